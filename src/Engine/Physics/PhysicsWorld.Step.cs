using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Stickbrawl.Engine.Physics;

// The step: node changes pushed to bodies, the solver, poses pulled back to nodes.
public sealed partial class PhysicsWorld
{
    // ---- the step ----

    /// <summary>One step: node changes to bodies, joints, the solver, poses to nodes, contact reports.</summary>
    public void Step(float dt)
    {
        // A callback cannot step the world it is being called from.
        if (!(dt > 0f) || !float.IsFinite(dt) || dispatching)
            return;
        Flush();
        if (orderDirty)
            SortBodies();
        Push(dt);
        CreatePendingJoints();
        foreach (var j in joints)
        {
            if (!j.parked)
                j.BeforeStep();
        }
        FindTriggerTouches();
        SweepProjectiles(dt);
        stepping = true;
        try
        {
            world.Step(dt);
        }
        finally
        {
            stepping = false;
        }
        lastDt = dt;
        Pull();
        RaiseBodyEvents();
        TrackContacts();
        Dispatch();
        StepCount++;
    }

    void SortBodies()
    {
        foreach (var o in bodies)
        {
            int d = 0;
            for (var p = o.node.Parent; p is not null; p = p.Parent)
                d++;
            o.depth = d;
        }
        bodies.Sort(ParentsFirst);
        orderDirty = false;
    }

    void Push(float dt)
    {
        PhysicsBody? lastMoved = null;
        for (int i = 0; i < bodies.Count; i++)
        {
            var o = bodies[i];
            var b = o.body;
            if (b is null || o.parked)
                continue;
            var n = o.node;
            if (n.movedByCode)
            {
                n.movedByCode = false;
                if (TeleportToNode(o))
                    lastMoved = o;
                CheckColliderNodes(o, moved: true);
            }
            else if (o.hasForeignColliderNodes)
            {
                CheckColliderNodes(o, moved: false);
            }
            if (o.hasMoveTarget)
            {
                float inv = 1f / dt;
                b.LinearVelocity = (o.movePosition - b.Position) * inv;
                b.AngularVelocity = (o.moveAngle - b.Rotation) * inv;
            }
            // A bad value must not reach the solver: it spreads through contacts, even into scenery.
            if (!Healthy(b))
                Repair(o);
            else if (o.IsDynamic)
                CapSpeed(b, MaxHitFactor * MaxTravelPerStep / dt);
            // Velocities at the start of the step, for the approach speed of new contacts.
            o.preVelocity = b.LinearVelocity;
            o.preAngular = b.AngularVelocity;
            o.preCenter = b.WorldCenter;
        }
        for (int i = 0; i < statics.Count; i++)
        {
            var s = statics[i];
            // Parked scenery takes its node's pose when it is shown again.
            if (s.parked || !s.node.movedByCode)
                continue;
            s.node.movedByCode = false;
            if (TeleportToNode(s))
                lastMoved = s;
            CheckColliderNodes(s, moved: true);
        }
        if (lastMoved?.body is { } last)
        {
            // One contact search for everything that moved (the other moves skipped it).
            var p = last.Position;
            last.SetTransform(ref p, last.Rotation);
        }
    }

    bool TeleportToNode(PhysicsBody o)
    {
        var b = o.body!;
        var n = o.node;
        var p = n.Position;
        var q = n.Rotation;
        if (!PlaneMath.Finite(p) || !PlaneMath.Finite(q))
        {
            if (!o.nanLogged)
            {
                o.nanLogged = true;
                Log.Warning($"physics: '{n.Name}' was given a non-finite pose; its body stays where it was");
            }
            o.WriteNode();
            return false;
        }
        o.planeX = p.X;
        var target = PlaneMath.ToPlane(p);
        float angle = PlaneMath.AngleFor(q, o.basis, b.Rotation);
        if (HasPose(b, target, angle))
            return false;
        b.SetTransformIgnoreContacts(ref target, angle);
        o.goodPosition = target;
        o.goodAngle = angle;
        return true;
    }

    // Closer than this to where its node puts it, a body is left where it is.
    static bool HasPose(nkast.Aether.Physics2D.Dynamics.Body b, AVec2 position, float angle)
        => PlaneMath.LengthSquared(position - b.Position) < 1e-12f && MathF.Abs(angle - b.Rotation) < 1e-6f;

    /// <summary>Rebuilds a body's shapes when code moved a collider node below it or rescaled one.</summary>
    void CheckColliderNodes(PhysicsBody o, bool moved)
    {
        bool rebuild = false, rescaled = false;
        foreach (var c in o.colliders)
        {
            var cn = c.Node;
            if (cn != o.node && cn.movedByCode)
            {
                cn.movedByCode = false;
                rebuild = true;
            }
            else if (moved && cn.LossyScale != c.builtScale)
            {
                rescaled = true;
            }
        }
        if (rebuild)
            Rebuild(o);
        else if (rescaled)
            RescaleShapes(o);
    }

    void Pull()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var o = bodies[i];
            var b = o.body;
            if (b is null || o.parked)
                continue;
            var rb = o.rigidbody!;
            if (!Healthy(b))
            {
                Repair(o);
                if (!rb.isKinematic)
                    o.WriteNode();
                continue;
            }
            if (rb.isKinematic)
            {
                if (o.hasMoveTarget)
                {
                    // Land exactly on the target whatever the solver's per-step travel cap did.
                    var t = o.movePosition;
                    b.SetTransformIgnoreContacts(ref t, o.moveAngle);
                    b.LinearVelocity = AVec2.Zero;
                    b.AngularVelocity = 0f;
                    o.hasMoveTarget = false;
                    o.WriteNode();
                }
                o.goodPosition = b.Position;
                o.goodAngle = b.Rotation;
                continue;
            }
            float w = b.AngularVelocity;
            float max = rb.maxAngularVelocity;
            if (w > max)
                b.AngularVelocity = max;
            else if (w < -max)
                b.AngularVelocity = -max;
            // A joint that keeps enormous impulses from a blow-up throws its bodies about at the cap for ever:
            // re-made (in the placement it was built with) it starts again from rest.
            if (CapSpeed(b, MaxTravelPerStep / lastDt) > RunawayFactor)
            {
                Runaways++;
                DropJointsOf(b);
            }
            HoldInsideWalls(o);
            o.goodPosition = b.Position;
            o.goodAngle = b.Rotation;
            o.WriteNode();
        }
        // Scenery has no mass, but a non-finite impulse still reaches it (0 · NaN), and a static body's
        // velocity cannot be written: remake the solver body where its node is.
        for (int i = 0; i < statics.Count; i++)
        {
            var s = statics[i];
            if (!Healthy(s.body!))
                RemakeStatic(s);
        }
        if (anchorBody is not null && !Healthy(anchorBody))
        {
            var old = anchorBody;
            anchorBody = null;
            DropJointsOf(old);
            world.Remove(old);
            CountRepair(null);
        }
    }
}
