using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Stickbrawl.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- parking (hidden nodes and pooled copies keep their solver bodies and shapes while they wait) ----

    /// <summary>Takes a hidden or pooled rigidbody's body out of the simulation, keeping it and its shapes for the next use.</summary>
    internal void Park(Rigidbody rb)
    {
        var o = rb.pb;
        if (o is null)
        {
            // Never built: nothing to keep.
            RemoveRigidbody(rb);
            return;
        }
        o.parked = true;
        o.hasMoveTarget = false;
        // Pushes given since the last step wait in the solver body: they must not reach its next use.
        o.body!.ResetDynamics();
        // Joints to it are made again once it is back, as for a body built anew.
        DropJointsOf(o.body!);
        SwitchEnabled(o);
    }

    /// <summary>Brings a parked body back at its node's pose, with the settings and held velocity of its rigidbody (none: at rest).</summary>
    internal void Unpark(Rigidbody rb)
    {
        var o = rb.pb;
        if (o is null || !o.parked)
            return;
        o.parked = false;
        var b = o.body!;
        var pos = o.node.Position;
        var rot = o.node.Rotation;
        if (!PlaneMath.Finite(pos) || !PlaneMath.Finite(rot))
        {
            pos = Vector3.Zero;
            rot = System.Numerics.Quaternion.Identity;
        }
        PlaneMath.Split(rot, out float angle, out var basis);
        bool sameBasis = System.Numerics.Quaternion.Dot(basis, o.basis) is > 0.9999f or < -0.9999f;
        o.basis = basis;
        o.planeX = pos.X;
        o.node.movedByCode = false;
        if (stepping || world.IsLocked)
        {
            // Built at the next flush, teleport included.
            o.node.movedByCode = true;
        }
        else
        {
            b.SetTransform(PlaneMath.ToPlane(pos), angle);
        }
        // With the velocity the component held while parked (none, unless code set one), as a new body would.
        rb.Configure(b);
        ApplyBodyType(o);
        o.goodPosition = PlaneMath.ToPlane(pos);
        o.goodAngle = angle;
        // Shapes built for another out-of-plane turn come out mirrored, unless they are round and centred.
        if (!sameBasis && !CentredCircles(o))
            MarkDirty(o);
        SwitchEnabled(o);
    }

    /// <summary>Takes hidden scenery's static body out of the world, keeping it and its shapes for when its node is shown.</summary>
    internal void ParkStatic(PhysicsBody s)
    {
        if (s.parked)
            return;
        s.parked = true;
        SwitchEnabled(s);
    }

    /// <summary>Brings parked scenery back where its node is now; a collider switched off meanwhile leaves it.</summary>
    internal void UnparkStatic(PhysicsBody s)
    {
        if (!s.parked)
            return;
        s.parked = false;
        for (int i = s.colliders.Count - 1; i >= 0; i--)
        {
            if (!s.colliders[i].IsRunning)
                RemoveCollider(s.colliders[i]);
        }
        if (s.body is null)
            return;
        var rot = s.node.Rotation;
        if (PlaneMath.Finite(rot))
        {
            PlaneMath.Split(rot, out _, out var basis);
            if (System.Numerics.Quaternion.Dot(basis, s.basis) is not (> 0.9999f or < -0.9999f))
            {
                s.basis = basis;
                if (!CentredCircles(s))
                    MarkDirty(s);
            }
        }
        if (stepping || world.IsLocked)
        {
            s.node.movedByCode = true;
        }
        else
        {
            s.node.movedByCode = false;
            TeleportToNode(s);
            CheckColliderNodes(s, moved: true);
        }
        SwitchEnabled(s);
    }

    static bool CentredCircles(PhysicsBody o)
    {
        foreach (var c in o.colliders)
        {
            foreach (var f in c.fixtures)
            {
                if (f.Shape is not CircleShape circle || circle.Position.LengthSquared() > 1e-8f)
                    return false;
            }
        }
        return true;
    }

    /// <summary>Applies a body's collision switch now, or at the next flush while the solver is busy.</summary>
    internal void SwitchEnabled(PhysicsBody o)
    {
        if (stepping || world.IsLocked)
        {
            if (!pendingSwitches.Contains(o))
                pendingSwitches.Add(o);
            return;
        }
        ApplyEnabled(o);
    }

    static void ApplyEnabled(PhysicsBody o)
    {
        if (o.body is not { } b)
            return;
        bool on = !o.parked && (o.rigidbody is not { } rb || rb.detectCollisions);
        if (b.Enabled != on)
            b.Enabled = on;
    }
}
