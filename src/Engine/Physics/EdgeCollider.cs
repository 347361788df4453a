using System.Numerics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Stickbrawl.Engine.Physics;

/// <summary>
/// An open polyline for terrain, collided from either side. Points are (X, Y) as the camera sees them:
/// X along the node's local −z, Y along local y.
/// </summary>
public sealed class EdgeCollider : Collider
{
    Vector2[] pointsValue = [new(-0.5f, 0f), new(0.5f, 0f)];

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
        {
            var q = sink.ToBody(n.TransformPoint(center + new Vector3(0f, p.Y, -p.X)));
            // The solver rejects coincident neighbours.
            if (list.Count > 0 && PlaneMath.LengthSquared(new AVec2(q.X - list[^1].X, q.Y - list[^1].Y)) < 1e-8f)
                continue;
            list.Add(q);
        }
        sink.Chain(list);
    }
}
