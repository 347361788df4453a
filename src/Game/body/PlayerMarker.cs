using System.Numerics;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;

namespace Stickbrawl;

/// <summary>
/// A chevron in the slot colour over the player's own fighter, so it can be told from the other three: shown
/// until the controls come on and for the first seconds after (every wave), whenever the fighter is off screen
/// (then held at the screen's edge, pointing at it) and whenever another fighter is close enough to bury it in
/// a tangle. The director switches it on for slot 0 only.
/// </summary>
public sealed class PlayerMarker : Component
{
    /// <summary>Seconds the marker stays after the controls come on.</summary>
    public const float ShowAfterStart = 3f;

    /// <summary>Another fighter's main body this near makes a tangle.</summary>
    public const float TangleDistance = 1.6f;

    /// <summary>Height of the chevron's tip over the head (above the health bar).</summary>
    public const float Lift = 1.05f;

    /// <summary>How far inside the screen's edge an off-screen marker is held.</summary>
    public const float EdgeMargin = 0.8f;

    const float ArmLength = 0.42f;
    const float ArmSpread = 0.34f;

    public CharacterInformation? info;
    public LineRenderer? line;
    public Controller? controller;

    /// <summary>What the camera sees of the play plane: centre and half extents.</summary>
    public Vector2 viewCentre = new(ArenaTemplates.CameraLookAt.Z, ArenaTemplates.CameraLookAt.Y);

    public Vector2 viewHalf = ViewHalf();

    float sinceControl;
    bool hadControl;

    /// <summary>True while the marker is drawn.</summary>
    public bool Showing => line.IsPresent() && line.Enabled;

    public static Vector2 ViewHalf()
    {
        float h = -ArenaTemplates.CameraPosition.X * MathF.Tan(ArenaTemplates.CameraFieldOfView * MathF.PI / 360f);
        return new Vector2(h * VirtualScreen.Aspect, h);
    }

    public void Show(Color color, Controller? control)
    {
        controller = control;
        if (line.IsPresent())
        {
            line.startColor = color;
            line.endColor = color;
        }
        Enabled = true;
    }

    protected override void OnDisabled()
    {
        if (line.IsPresent())
            line.Enabled = false;
    }

    protected override void OnLateFrame()
    {
        if (!line.IsPresent())
            return;
        bool control = controller.IsPresent() && controller.canControl;
        if (control && !hadControl)
            sinceControl = 0f;
        hadControl = control;
        sinceControl += Time.deltaTime;
        if (!info.IsPresent() || !info.isAlive || !info.headTransform.IsPresent() || !info.mainRig.IsPresent())
        {
            line.Enabled = false;
            return;
        }
        var head = info.headTransform.Position;
        var tip = new Vector2(head.Z, head.Y + Lift);
        var clamped = Vector2.Clamp(tip, viewCentre - viewHalf + new Vector2(EdgeMargin), viewCentre + viewHalf - new Vector2(EdgeMargin));
        bool offScreen = clamped != tip;
        bool show = !control || sinceControl < ShowAfterStart || offScreen || Tangled();
        line.Enabled = show;
        if (!show)
            return;
        // Pointing down at the head, or from the screen's edge toward the fighter out of view.
        var toward = offScreen ? Vector2.Normalize(new Vector2(head.Z, head.Y) - clamped) : new Vector2(0f, -1f);
        if (!float.IsFinite(toward.X))
            toward = new Vector2(0f, -1f);
        var side = new Vector2(-toward.Y, toward.X);
        var back = clamped - toward * ArmLength;
        line.SetPosition(0, World(back + side * ArmSpread));
        line.SetPosition(1, World(clamped));
        line.SetPosition(2, World(back - side * ArmSpread));
    }

    static Vector3 World(Vector2 zy) => new(0f, zy.Y, zy.X);

    bool Tangled()
    {
        var me = info!.mainRig!.position;
        var all = LiveScene.FindAll<CharacterInformation>();
        for (int i = 0; i < all.Count; i++)
        {
            var other = all[i];
            if (other == info || !other.IsPresent() || other.isDemo || !other.mainRig.IsPresent())
                continue;
            if (Vector3.Distance(other.mainRig.position, me) < TangleDistance)
                return true;
        }
        return false;
    }
}
