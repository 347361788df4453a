using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;

namespace Stickbrawl;

/// <summary>Draws one limb: a polyline through its joints, flattened onto the play plane.</summary>
public sealed class PartRenderer : Component
{
    public Node[] transforms = [];
    public LineRenderer? line;

    // The engine's strokes carry no material, so there is no starting material to remember.

    protected override void OnStart()
    {
        line = Get<LineRenderer>();
        if (line is null)
            return;
        line.positionCount = transforms.Length;
        Draw();
    }

    protected override void OnFrame() => Draw();

    void Draw()
    {
        if (!line.IsPresent() || line.positionCount != transforms.Length)
            return;
        for (int i = 0; i < transforms.Length; i++)
        {
            var joint = transforms[i];
            if (!joint.IsPresent())
                continue;
            var p = joint.Position;
            line.SetPosition(i, new Vector3(0f, p.Y, p.Z));
        }
        line.Enabled = true;
    }
}
