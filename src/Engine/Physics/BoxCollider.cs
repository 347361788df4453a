using System.Numerics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Stickbrawl.Engine.Physics;

/// <summary>A box; in the plane it is the outline of the turned box as the camera sees it.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 sizeValue = Vector3.One;

    /// <summary>Edge lengths along the node's local x, y and z.</summary>
    public Vector3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = new Vector3(MathF.Abs(value.X), MathF.Abs(value.Y), MathF.Abs(value.Z));
            Changed();
        }
    }

    internal override void BuildShapes(ShapeSink sink)
    {
        var n = Node;
        var h = sizeValue * 0.5f;
        var corners = new List<AVec2>(8);
        for (int i = 0; i < 8; i++)
        {
            var local = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            corners.Add(sink.ToBody(n.TransformPoint(local)));
        }
        sink.ConvexHull(corners, Describe());
    }
}
