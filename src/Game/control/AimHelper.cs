using System.Numerics;
using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>
/// The aim point inside a fighter. The controllers move <see cref="aimTarget"/>; punches and shots go along
/// <see cref="Value"/>, from this node toward it.
/// </summary>
public sealed class AimHelper : Component
{
    /// <summary>The point aimed at.</summary>
    public Node? aimTarget;

    /// <summary>A fixed point of the fighter: origin of the fallback aim, the hold point and the recoil shake.</summary>
    public Node? aimPosition;

    /// <summary>Radius of <see cref="JoystickAim"/>.</summary>
    public float aimAccuracy = 10f;

    /// <summary>Unit direction from this node to <see cref="aimTarget"/>; zero when they coincide.</summary>
    public Vector3 Value
    {
        get
        {
            if (!aimTarget.IsPresent())
                return Vector3.Zero;
            var d = aimTarget.Position - Node.Position;
            float len = d.Length();
            return len > 1e-6f && float.IsFinite(len) ? d / len : Vector3.Zero;
        }
    }

    /// <summary>Puts the aim point at a world position.</summary>
    public void TargetAim(Vector3 position)
    {
        if (aimTarget.IsPresent())
            aimTarget.Position = position;
    }

    /// <summary>Puts the aim point at the stick's direction (x along the screen, y up), <see cref="aimAccuracy"/> out.</summary>
    public void JoystickAim(Vector2 v)
    {
        if (!aimTarget.IsPresent())
            return;
        var local = new Vector3(0f, v.Y, -v.X);
        float len = local.Length();
        if (len > 1e-6f)
            aimTarget.LocalPosition = local / len * aimAccuracy;
    }
}
