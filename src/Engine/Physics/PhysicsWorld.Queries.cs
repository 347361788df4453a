using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Stickbrawl.Engine.Physics;

// Ray casts and circle overlaps in the play plane. The solver callbacks are cached delegates that keep
// their state in fields, so a query allocates nothing.
public sealed partial class PhysicsWorld
{
    /// <summary>Rays longer than this are cut here (the solver needs an end point).</summary>
    public const float MaxRayLength = 10000f;

    BroadPhaseRayCastCallback rayCallback = null!;
    QueryReportFixtureDelegate overlapCallback = null!;

    int rayMask;
    float rayBest;
    Fixture? rayFixture;
    AVec2 rayPoint;
    AVec2 rayNormal;

    int overlapMask;
    AVec2 overlapCentre;
    float overlapRadius;
    int overlapStamp;
    List<Collider>? overlapList;
    Collider[]? overlapArray;
    int overlapCount;

    /// <summary>Whether ray casts and overlaps report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    void InitQueries()
    {
        rayCallback = OnRayProxy;
        overlapCallback = OnOverlapCandidate;
    }

    /// <summary>The nearest collider on a layer in <paramref name="layerMask"/> along the ray; colliders that contain the origin are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!PlaneMath.Finite(origin) || !PlaneMath.Finite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f)
            return false;
        var d = PlaneMath.ToPlane(direction);
        float len = MathF.Sqrt(PlaneMath.LengthSquared(d));
        if (len < 1e-9f)
            return false;
        Flush();
        float reach = Math.Min(maxDistance, MaxRayLength);
        var p1 = PlaneMath.ToPlane(origin);
        var p2 = p1 + d * (reach / len);
        rayMask = layerMask;
        rayBest = float.MaxValue;
        rayFixture = null;
        var input = new RayCastInput { Point1 = p1, Point2 = p2, MaxFraction = 1f };
        broadPhase.RayCast(rayCallback, ref input);
        var f = rayFixture;
        rayFixture = null;
        if (f?.Tag is not Collider c)
            return false;
        hit.point = PlaneMath.ToWorld(rayPoint, origin.X);
        hit.normal = PlaneMath.DirToWorld(rayNormal);
        hit.distance = rayBest * reach;
        hit.collider = c;
        hit.node = c.Node;
        hit.rigidbody = c.attachedRigidbody;
        return true;
    }

    // The tree's walk as the solver's own ray cast makes it, with the layer test before the shape test:
    // a ray through a crowd passes the boxes of many limbs on layers it does not look for.
    float OnRayProxy(ref RayCastInput input, int proxyId)
    {
        var proxy = broadPhase.GetProxy(proxyId);
        var fixture = proxy.Fixture;
        if (!Accepts(fixture, rayMask) || !fixture.RayCast(out var output, ref input, proxy.ChildIndex))
            return input.MaxFraction;
        float fraction = output.Fraction;
        if (fraction < rayBest)
        {
            rayBest = fraction;
            rayFixture = fixture;
            rayPoint = (1f - fraction) * input.Point1 + fraction * input.Point2;
            rayNormal = output.Normal;
        }
        return fraction;
    }

    bool Accepts(Fixture f, int mask)
    {
        if (f.Tag is not Collider c)
            return false;
        if ((mask & (1 << c.Node.Layer)) == 0)
            return false;
        return QueriesHitTriggers || !f.IsSensor;
    }

    /// <summary>Every collider on a layer in <paramref name="layerMask"/> that overlaps the circle (allocates the array).</summary>
    public Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = -1)
    {
        var list = new List<Collider>();
        OverlapSphere(centre, radius, list, layerMask);
        return list.ToArray();
    }

    /// <summary>Clears <paramref name="results"/> and fills it with the overlapping colliders; returns their number.</summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = -1)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        overlapList = results;
        try
        {
            return Overlap(centre, radius, layerMask);
        }
        finally
        {
            overlapList = null;
        }
    }

    /// <summary>Fills <paramref name="results"/> with up to its length of overlapping colliders; returns how many it wrote.</summary>
    public int OverlapSphereNonAlloc(Vector3 centre, float radius, Collider[] results, int layerMask = -1)
    {
        ArgumentNullException.ThrowIfNull(results);
        overlapArray = results;
        try
        {
            return Overlap(centre, radius, layerMask);
        }
        finally
        {
            overlapArray = null;
        }
    }

    int Overlap(Vector3 centre, float radius, int layerMask)
    {
        overlapCount = 0;
        if (!PlaneMath.Finite(centre) || !(radius >= 0f) || float.IsInfinity(radius))
            return 0;
        Flush();
        overlapMask = layerMask;
        overlapCentre = PlaneMath.ToPlane(centre);
        overlapRadius = radius;
        overlapStamp++;
        var aabb = new AABB(overlapCentre - new AVec2(radius, radius), overlapCentre + new AVec2(radius, radius));
        world.QueryAABB(overlapCallback, ref aabb);
        return overlapCount;
    }

    bool OnOverlapCandidate(Fixture f)
    {
        if (!Accepts(f, overlapMask))
            return true;
        var c = (Collider)f.Tag;
        if (c.queryStamp == overlapStamp)
            return true;
        if (DistanceTo(f, overlapCentre) > overlapRadius)
            return true;
        c.queryStamp = overlapStamp;
        if (overlapList is not null)
        {
            overlapList.Add(c);
            overlapCount++;
            return true;
        }
        if (overlapArray is not null && overlapCount < overlapArray.Length)
        {
            overlapArray[overlapCount++] = c;
            return overlapCount < overlapArray.Length;
        }
        return false;
    }

    /// <summary>Distance from a world point to the fixture's shape (0 inside).</summary>
    static float DistanceTo(Fixture f, AVec2 worldPoint)
    {
        f.Body.GetTransform(out var xf);
        var p = Transform.Divide(ref worldPoint, ref xf);
        switch (f.Shape)
        {
            case CircleShape circle:
                return Math.Max(0f, MathF.Sqrt(PlaneMath.LengthSquared(p - circle.Position)) - circle.Radius);
            case PolygonShape poly:
                return Math.Max(0f, PolygonDistance(poly.Vertices, poly.Normals, p) - poly.Radius);
            case EdgeShape edge:
                return Math.Max(0f, SegmentDistance(edge.Vertex1, edge.Vertex2, p) - edge.Radius);
            case ChainShape chain:
                {
                    float best = float.MaxValue;
                    var v = chain.Vertices;
                    for (int i = 0; i + 1 < v.Count; i++)
                        best = Math.Min(best, SegmentDistance(v[i], v[i + 1], p));
                    return best;
                }
            default:
                return float.MaxValue;
        }
    }

    static float PolygonDistance(Vertices v, Vertices normals, AVec2 p)
    {
        float separation = float.MinValue;
        for (int i = 0; i < v.Count; i++)
            separation = Math.Max(separation, PlaneMath.Dot(normals[i], p - v[i]));
        if (separation <= 0f)
            return 0f;
        float best = float.MaxValue;
        for (int i = 0; i < v.Count; i++)
            best = Math.Min(best, SegmentDistance(v[i], v[(i + 1) % v.Count], p));
        return best;
    }

    static float SegmentDistance(AVec2 a, AVec2 b, AVec2 p)
    {
        var ab = b - a;
        float len2 = PlaneMath.LengthSquared(ab);
        float t = len2 > 0f ? Math.Clamp(PlaneMath.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        var closest = a + ab * t;
        return MathF.Sqrt(PlaneMath.LengthSquared(p - closest));
    }
}
