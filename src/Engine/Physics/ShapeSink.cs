using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Quaternion = System.Numerics.Quaternion;
using Vector3 = System.Numerics.Vector3;

namespace Stickbrawl.Engine.Physics;

/// <summary>
/// Turns a collider's 3D description into solver shapes in its body's plane frame. Colliders describe
/// themselves in their node's local space; the sink maps each point through the node to the world, then
/// into the body frame (its pose at build time, with the out-of-plane basis applied) and drops the x part.
/// </summary>
internal sealed class ShapeSink
{
    readonly List<AVec2> scratch = new();
    Vector3 bodyPosition;
    Quaternion toBodyPlane;

    public readonly List<Shape> Shapes = new();

    /// <summary>Where degenerate shapes are reported; a body rebuilt every step would otherwise say so every step.</summary>
    public RateLimitedLog? Log { get; set; }

    void Warn(string owner, string what)
    {
        if (Log is not null)
            Log.Warning(owner, owner, what);
        else
            Engine.Log.Warning($"{owner}: {what}");
    }

    public void Begin(PhysicsBody owner)
    {
        Shapes.Clear();
        bodyPosition = owner.node.Position;
        // basis · (node rotation)⁻¹: a world offset seen from the body, before the plane angle.
        toBodyPlane = Quaternion.Normalize(owner.basis * Quaternion.Conjugate(owner.node.Rotation));
    }

    /// <summary>A world point in the body's plane frame.</summary>
    public AVec2 ToBody(Vector3 world)
    {
        var v = Vector3.Transform(world - bodyPosition, toBodyPlane);
        return new AVec2(-v.Z, v.Y);
    }

    public void Circle(AVec2 centre, float radius)
    {
        if (!(radius > 1e-5f) || !PlaneMath.Finite(centre))
            return;
        Shapes.Add(new CircleShape(radius, 1f) { Position = centre });
    }

    /// <summary>The convex hull of the points as one polygon (a fan of polygons past the solver's vertex limit).</summary>
    public void ConvexHull(List<AVec2> points, string owner)
    {
        var hull = Hull(points);
        if (hull.Count < 3 || Area(hull) < 1e-7f)
        {
            Warn(owner, "the collider has no area in the play plane and is left out");
            return;
        }
        int max = nkast.Aether.Physics2D.Settings.MaxPolygonVertices;
        if (hull.Count <= max)
        {
            Shapes.Add(new PolygonShape(new Vertices(hull), 1f));
            return;
        }
        // Fan from vertex 0: pieces of up to max vertices sharing their first and last vertices.
        int start = 1;
        while (start < hull.Count - 1)
        {
            int end = Math.Min(start + max - 2, hull.Count - 1);
            var piece = new Vertices(max) { hull[0] };
            for (int i = start; i <= end; i++)
                piece.Add(hull[i]);
            Shapes.Add(new PolygonShape(piece, 1f));
            start = end;
        }
    }

    /// <summary>A simple polygon, convex or not (decomposed into convex pieces).</summary>
    public void Polygon(List<AVec2> points, string owner)
    {
        var verts = new Vertices(points);
        if (verts.Count < 3 || MathF.Abs(verts.GetSignedArea()) < 1e-7f)
        {
            Warn(owner, "the polygon has no area in the play plane and is left out");
            return;
        }
        verts.ForceCounterClockWise();
        if (verts.IsConvex())
        {
            ConvexHull(points, owner);
            return;
        }
        var parts = nkast.Aether.Physics2D.Common.Decomposition.Triangulate.ConvexPartition(
            verts, nkast.Aether.Physics2D.Common.Decomposition.TriangulationAlgorithm.Bayazit, true, 0.001f, true);
        foreach (var part in parts)
        {
            scratch.Clear();
            scratch.AddRange(part);
            ConvexHull(scratch, owner);
        }
    }

    public void Chain(List<AVec2> points)
    {
        if (points.Count < 2)
            return;
        if (points.Count == 2)
        {
            Shapes.Add(new EdgeShape(points[0], points[1]));
            return;
        }
        Shapes.Add(new ChainShape(new Vertices(points), false));
    }

    public void Capsule(AVec2 a, AVec2 b, float radius, string owner)
    {
        if (!(radius > 1e-5f))
            return;
        var d = new AVec2(b.X - a.X, b.Y - a.Y);
        float len = MathF.Sqrt(PlaneMath.LengthSquared(d));
        if (len < 1e-4f)
        {
            Circle(new AVec2((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f), radius);
            return;
        }
        var n = new AVec2(-d.Y / len * radius, d.X / len * radius);
        scratch.Clear();
        scratch.Add(new AVec2(a.X + n.X, a.Y + n.Y));
        scratch.Add(new AVec2(a.X - n.X, a.Y - n.Y));
        scratch.Add(new AVec2(b.X - n.X, b.Y - n.Y));
        scratch.Add(new AVec2(b.X + n.X, b.Y + n.Y));
        ConvexHull(scratch, owner);
        Circle(a, radius);
        Circle(b, radius);
    }

    static float Area(List<AVec2> ccw)
    {
        float a = 0f;
        for (int i = 0; i < ccw.Count; i++)
            a += PlaneMath.Cross(ccw[i], ccw[(i + 1) % ccw.Count]);
        return a * 0.5f;
    }

    /// <summary>Monotone-chain hull, counter-clockwise, without duplicate or collinear points.</summary>
    static List<AVec2> Hull(List<AVec2> input)
    {
        var pts = new List<AVec2>(input.Count);
        foreach (var p in input)
        {
            if (PlaneMath.Finite(p))
                pts.Add(p);
        }
        pts.Sort((p, q) => p.X != q.X ? p.X.CompareTo(q.X) : p.Y.CompareTo(q.Y));
        var hull = new List<AVec2>(pts.Count + 1);
        if (pts.Count < 3)
            return hull;
        const float eps = 1e-9f;
        for (int pass = 0; pass < 2; pass++)
        {
            int floor = hull.Count;
            for (int k = 0; k < pts.Count; k++)
            {
                var p = pass == 0 ? pts[k] : pts[pts.Count - 1 - k];
                while (hull.Count >= floor + 2 && Turn(hull[^2], hull[^1], p) <= eps)
                    hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        // Drop points closer than the solver can tell apart.
        for (int i = hull.Count - 1; i >= 0 && hull.Count > 0; i--)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Count];
            if (PlaneMath.LengthSquared(new AVec2(a.X - b.X, a.Y - b.Y)) < 1e-8f)
                hull.RemoveAt(i);
        }
        return hull;
    }

    static float Turn(AVec2 o, AVec2 a, AVec2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
