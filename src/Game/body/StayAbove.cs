using System.Numerics;
using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>
/// Keeps its node upright at a fixed height above a body of the fighter, in the camera's side view, so
/// what it carries (the health bar) follows the fighter without tumbling with it.
/// </summary>
public sealed class StayAbove : Component
{
    // Local +x along screen right (world −z), local +y up: the camera's side view.
    static readonly Quaternion SideView = Rotations.Euler(0f, 90f, 0f);

    public Node? target;
    public float height;

    protected override void OnLateFrame()
    {
        if (!target.IsPresent())
            return;
        var p = target.Position;
        Node.SetPositionAndRotation(new Vector3(0f, p.Y + height, p.Z), SideView);
    }
}
