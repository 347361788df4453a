using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Stickbrawl.Engine.Physics;

// A body's shapes, mass and body type, made again from its colliders and rigidbody.
public sealed partial class PhysicsWorld
{
    readonly List<Fixture> scratchFixtures = new();
    int keptCount;

    /// <summary>
    /// Whether a turn to face the other way leaves every built shape of the body as it is: a facing flip
    /// mirrors the body's plane frame left to right, so shapes symmetric about its vertical axis come out the same.
    /// </summary>
    internal static bool FacingFlipKeepsShapes(PhysicsBody o)
    {
        if (o.body is null || o.dirty)
            return false;
        foreach (var c in o.colliders)
        {
            if (!AllMirrorSymmetric(c.fixtures))
                return false;
        }
        return true;
    }

    static bool AllMirrorSymmetric(List<Fixture> fixtures)
    {
        foreach (var f in fixtures)
        {
            if (!MirrorSymmetric(f.Shape))
                return false;
        }
        return true;
    }

    static bool MirrorSymmetric(Shape shape)
    {
        const float eps = 1e-4f;
        switch (shape)
        {
            case CircleShape circle:
                return MathF.Abs(circle.Position.X) < eps;
            case PolygonShape polygon:
                var v = polygon.Vertices;
                for (int i = 0; i < v.Count; i++)
                {
                    bool mirrored = false;
                    for (int j = 0; j < v.Count && !mirrored; j++)
                        mirrored = MathF.Abs(v[j].X + v[i].X) < eps && MathF.Abs(v[j].Y - v[i].Y) < eps;
                    if (!mirrored)
                        return false;
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>How many shape sets a collider keeps besides the one on its body: two turns at two scales.</summary>
    internal const int KeptSetsPerCollider = 3;

    /// <summary>
    /// Gives a body the shapes of the out-of-plane turn it has just taken (its shapes were built for
    /// <paramref name="from"/>): a kept set when one was built for this turn and scale, else built anew.
    /// </summary>
    internal void FlipShapes(PhysicsBody o, Quaternion from) => SwapShapes(o, from);

    /// <summary>
    /// Gives a body whose node code rescaled the shapes of its new scale: a kept set when one was built for this
    /// scale and turn, else built anew (a weapon is held at one scale and lies loose at another).
    /// </summary>
    internal void RescaleShapes(PhysicsBody o) => SwapShapes(o, o.basis);

    /// <summary>
    /// Puts on the body, for each collider, the shapes kept for its turn now and its node's scale now, keeping
    /// the ones it takes off (built for <paramref name="from"/> at the collider's built scale) in their place;
    /// when a collider has no such set, builds all anew, still keeping the ones it leaves.
    /// </summary>
    void SwapShapes(PhysicsBody o, Quaternion from)
    {
        if (stepping || world.IsLocked || o.body is not { } b || o.dirty || o.hasForeignColliderNodes || o.colliders.Count == 0)
        {
            RebuildNow(o);
            return;
        }
        bool found = true;
        foreach (var c in o.colliders)
            found &= FindKept(c, b, o.basis, c.Node.LossyScale) is not null;
        foreach (var c in o.colliders)
        {
            foreach (var f in c.fixtures)
                b.Remove(f);
        }
        if (!found)
        {
            foreach (var c in o.colliders)
            {
                Keep(b, c.fixtures, from, c.builtScale, SlotFor(c, b, from, c.builtScale));
                c.fixtures.Clear();
            }
            Rebuild(o);
            return;
        }
        foreach (var c in o.colliders)
        {
            var k = FindKept(c, b, o.basis, c.Node.LossyScale)!;
            scratchFixtures.Clear();
            scratchFixtures.AddRange(k.fixtures);
            // The shapes taken off go into the slot the kept ones leave.
            Keep(b, c.fixtures, from, c.builtScale, k);
            c.fixtures.Clear();
            foreach (var f in scratchFixtures)
            {
                b.Add(f);
                c.fixtures.Add(f);
            }
            scratchFixtures.Clear();
            c.builtScale = c.Node.LossyScale;
            ApplyFilter(c);
        }
        ApplyMass(o);
    }

    /// <summary>
    /// Builds and keeps, off the body, the shapes its rigidbody's <see cref="Rigidbody.otherScale"/> asks for: rolled
    /// about the barrel at the scale it has, and both ways up at the other. The node is put in each pose without
    /// being marked moved and put back as it was, so nothing the solver sees changes.
    /// </summary>
    internal void PrepareShapes(PhysicsBody o)
    {
        if (o.rigidbody?.otherScale is not { } other || stepping || world.IsLocked || o.body is not { } b || o.dirty
            || o.hasForeignColliderNodes || o.colliders.Count == 0 || o.node.LocalScale == other)
            return;
        var n = o.node;
        var basis = o.basis;
        var turn = n.LocalRotation;
        var scale = n.LocalScale;
        var rolled = Quaternion.Normalize(basis * HalfTurnAboutX);
        // A roll turns the node about its own x axis: its local turn rolls the same way whatever is above it.
        var rolledTurn = Quaternion.Normalize(turn * HalfTurnAboutX);
        try
        {
            PrepareSet(o, b, rolled, rolledTurn, scale);
            PrepareSet(o, b, basis, turn, other);
            PrepareSet(o, b, rolled, rolledTurn, other);
        }
        finally
        {
            o.basis = basis;
            n.SetLocalTurnAndScaleQuietly(turn, scale);
        }
    }

    void PrepareSet(PhysicsBody o, Body b, Quaternion basis, Quaternion localTurn, Vector3 localScale)
    {
        o.basis = basis;
        o.node.SetLocalTurnAndScaleQuietly(localTurn, localScale);
        foreach (var c in o.colliders)
        {
            var scale = c.Node.LossyScale;
            if (FindKept(c, b, basis, scale) is not null)
                continue;
            try
            {
                sink.Begin(o);
                c.BuildShapes(sink);
                scratchFixtures.Clear();
                foreach (var shape in sink.Shapes)
                {
                    var f = new Fixture(shape) { Tag = c, Friction = c.friction, Restitution = c.bounciness, IsSensor = c.isTrigger };
                    OutlinesOf(f);
                    scratchFixtures.Add(f);
                }
                Keep(b, scratchFixtures, basis, scale, SlotFor(c, b, basis, scale));
            }
            catch (Exception e)
            {
                Log.Exception(e, $"physics: building {c.Describe()}");
            }
            finally
            {
                scratchFixtures.Clear();
                sink.Shapes.Clear();
            }
        }
    }

    /// <summary>The collider's kept set built on <paramref name="b"/> for this turn and scale, or null.</summary>
    static KeptShapes? FindKept(Collider c, Body b, Quaternion basis, Vector3 scale)
    {
        if (c.kept is null)
            return null;
        foreach (var k in c.kept)
        {
            if (k.on == b && k.fixtures.Count > 0 && k.scale == scale && SameTurn(k.basis, basis))
                return k;
        }
        return null;
    }

    /// <summary>Where to keep a set: the slot of the same turn and scale, else a free one, else the one kept longest ago.</summary>
    KeptShapes SlotFor(Collider c, Body b, Quaternion basis, Vector3 scale)
    {
        if (c.kept is null)
        {
            c.kept = new KeptShapes[KeptSetsPerCollider];
            for (int i = 0; i < c.kept.Length; i++)
                c.kept[i] = new KeptShapes();
        }
        var same = FindKept(c, b, basis, scale);
        if (same is not null)
            return same;
        KeptShapes oldest = c.kept[0];
        foreach (var k in c.kept)
        {
            if (k.on != b || k.fixtures.Count == 0)
                return k;
            if (k.keptAt < oldest.keptAt)
                oldest = k;
        }
        return oldest;
    }

    /// <summary>Copies <paramref name="fixtures"/> (already off the body) into <paramref name="slot"/> as the set for this turn and scale.</summary>
    void Keep(Body b, List<Fixture> fixtures, Quaternion basis, Vector3 scale, KeptShapes slot)
    {
        slot.fixtures.Clear();
        slot.fixtures.AddRange(fixtures);
        slot.on = fixtures.Count > 0 ? b : null;
        slot.basis = basis;
        slot.scale = scale;
        slot.keptAt = ++keptCount;
    }

    /// <summary>Rebuilds a body's shapes at once (queued until the next flush when the solver is busy).</summary>
    internal void RebuildNow(PhysicsBody o)
    {
        if (stepping || world.IsLocked || o.body is null)
            MarkDirty(o);
        else
            Rebuild(o);
    }

    void Rebuild(PhysicsBody o)
    {
        var b = o.body!;
        foreach (var c in o.colliders)
        {
            foreach (var f in c.fixtures)
                b.Remove(f);
            c.fixtures.Clear();
        }
        o.hasForeignColliderNodes = false;
        foreach (var c in o.colliders)
        {
            try
            {
                sink.Begin(o);
                c.BuildShapes(sink);
                foreach (var shape in sink.Shapes)
                {
                    var f = b.CreateFixture(shape);
                    f.Tag = c;
                    f.Friction = c.friction;
                    f.Restitution = c.bounciness;
                    f.IsSensor = c.isTrigger;
                    c.fixtures.Add(f);
                    // Made with the shape, so the first sweep or trigger test that meets it costs nothing.
                    OutlinesOf(f);
                }
                ApplyFilter(c);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"physics: building {c.Describe()}");
            }
            c.builtScale = c.Node.LossyScale;
            if (c.Node != o.node)
                o.hasForeignColliderNodes = true;
        }
        sink.Shapes.Clear();
        ApplyMass(o);
    }

    /// <summary>Spreads the body's mass over its solid colliders as a density, so inertia follows the shapes.</summary>
    internal static void ApplyMass(PhysicsBody o)
    {
        var b = o.body;
        var rb = o.rigidbody;
        if (b is null || rb is null)
            return;
        float area = 0f;
        foreach (var c in o.colliders)
        {
            if (c.isTrigger)
                continue;
            foreach (var f in c.fixtures)
                area += f.Shape.MassData.Area;
        }
        float density = area > 1e-9f ? rb.mass / area : 0f;
        foreach (var c in o.colliders)
        {
            foreach (var f in c.fixtures)
                f.Shape.Density = c.isTrigger ? 0f : density;
        }
        b.ResetMassData();
        if (density == 0f && b.BodyType == BodyType.Dynamic)
        {
            // Nothing to spread the mass over: a point mass with a small inertia.
            b.Mass = rb.mass;
            if (!b.FixedRotation)
                b.Inertia = rb.mass * 0.1f;
        }
    }

    internal static void ApplyBodyType(PhysicsBody o)
    {
        var b = o.body!;
        var rb = o.rigidbody!;
        o.hasMoveTarget = false;
        if (rb.isKinematic)
        {
            b.BodyType = BodyType.Kinematic;
            // The solver would keep moving a kinematic body at its last velocity.
            b.LinearVelocity = AVec2.Zero;
            b.AngularVelocity = 0f;
            b.IgnoreCCD = true;
        }
        else
        {
            b.BodyType = BodyType.Dynamic;
            b.IgnoreCCD = false;
            b.SleepingAllowed = false;
            ApplyMass(o);
            b.Awake = true;
        }
    }
}
