using System.Numerics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Stickbrawl.Engine.Physics;

/// <summary>
/// A flat polygon in the node's local plane. Each point is (X, Y) as the camera sees it: X along the
/// node's local −z (screen right when unturned), Y along local y. Concave outlines are split into convex pieces.
/// </summary>
public sealed class PolygonCollider : Collider
{
    Vector2[] pointsValue = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    public Vector2[] points
    {
        get => pointsValue;
        set
        {
            pointsValue = value ?? [];
            Changed();
        }
    }

    internal override void BuildShapes(ShapeSink sink)
    {
        var n = Node;
        var list = new List<AVec2>(pointsValue.Length);
        foreach (var p in pointsValue)
            list.Add(sink.ToBody(n.TransformPoint(center + new Vector3(0f, p.Y, -p.X))));
        sink.Polygon(list, Describe());
    }
}
