using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Stickbrawl.Engine.Physics;

// A body's shapes, mass and body type, made again from its colliders and rigidbody.
public sealed partial class PhysicsWorld
{
    readonly List<Fixture> scratchFixtures = new();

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
            foreach (var f in c.fixtures)
            {
                if (!MirrorSymmetric(f.Shape))
                    return false;
            }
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

    /// <summary>
    /// Gives a body the shapes of the out-of-plane turn it has just taken: the ones kept from its last flip when
    /// they were built for this very turn and nothing changed since, else built anew, keeping the ones it leaves.
    /// </summary>
    internal void FlipShapes(PhysicsBody o, Quaternion from)
    {
        if (stepping || world.IsLocked || o.body is not { } b || o.dirty || o.hasForeignColliderNodes)
        {
            RebuildNow(o);
            return;
        }
        bool kept = o.colliders.Count > 0;
        foreach (var c in o.colliders)
        {
            kept &= c.turnedOn == b && c.turned.Count > 0 && c.turnedScale == c.Node.LossyScale && c.builtScale == c.Node.LossyScale
                && SameTurn(c.turnedBasis, o.basis);
        }
        foreach (var c in o.colliders)
        {
            foreach (var f in c.fixtures)
                b.Remove(f);
        }
        if (!kept)
        {
            foreach (var c in o.colliders)
            {
                c.turned.Clear();
                c.turned.AddRange(c.fixtures);
                c.fixtures.Clear();
                (c.turnedOn, c.turnedBasis, c.turnedScale) = (b, from, c.builtScale);
            }
            Rebuild(o);
            return;
        }
        foreach (var c in o.colliders)
        {
            // The shapes left behind are the ones for the turn it came from.
            SwapIn(b, c, c.turned);
            c.turnedBasis = from;
            ApplyFilter(c);
        }
        ApplyMass(o);
    }

    /// <summary>
    /// Gives a body whose node code rescaled the shapes of its new scale: the ones kept from its last rescale when
    /// they were built for this scale and turn and nothing changed since, else built anew, keeping the ones it
    /// leaves (a weapon is held at one scale and lies loose at another).
    /// </summary>
    internal void RescaleShapes(PhysicsBody o)
    {
        if (stepping || world.IsLocked || o.body is not { } b || o.dirty || o.hasForeignColliderNodes || o.colliders.Count == 0)
        {
            RebuildNow(o);
            return;
        }
        bool kept = true;
        foreach (var c in o.colliders)
        {
            kept &= c.scaledOn == b && c.scaled.Count > 0 && c.scaledScale == c.Node.LossyScale
                && SameTurn(c.scaledBasis, o.basis);
        }
        foreach (var c in o.colliders)
        {
            foreach (var f in c.fixtures)
                b.Remove(f);
        }
        if (!kept)
        {
            foreach (var c in o.colliders)
            {
                c.scaled.Clear();
                c.scaled.AddRange(c.fixtures);
                c.fixtures.Clear();
                (c.scaledOn, c.scaledBasis, c.scaledScale) = (b, o.basis, c.builtScale);
            }
            Rebuild(o);
            return;
        }
        foreach (var c in o.colliders)
        {
            // The shapes left behind are the ones for the scale it came from.
            SwapIn(b, c, c.scaled);
            (c.scaledScale, c.builtScale) = (c.builtScale, c.Node.LossyScale);
            ApplyFilter(c);
        }
        ApplyMass(o);
    }

    /// <summary>Puts a collider's kept shapes on the body in place of its current ones (already off it), keeping those instead.</summary>
    void SwapIn(Body b, Collider c, List<Fixture> kept)
    {
        for (int i = 0; i < kept.Count; i++)
            b.Add(kept[i]);
        scratchFixtures.Clear();
        scratchFixtures.AddRange(c.fixtures);
        c.fixtures.Clear();
        c.fixtures.AddRange(kept);
        kept.Clear();
        kept.AddRange(scratchFixtures);
        scratchFixtures.Clear();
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
