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
        // Joints to it are made again once it is back, as for a body built anew; a pooled copy keeps its own.
        DropJointsOf(o.body!, parking: true);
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
            rot = Quaternion.Identity;
        }
        PlaneMath.Split(rot, out float angle, out var basis);
        var from = o.basis;
        bool sameBasis = SameTurn(basis, from);
        if (!sameBasis)
        {
            // A half turn out of the plane leaves the plane angle undefined in the split, which then folds some
            // of it into the basis: a node still turned as its body was keeps the body's basis.
            float a = PlaneMath.AngleFor(rot, from, angle);
            if (SameTurn(PlaneMath.Rx(a) * from, rot))
                (basis, angle, sameBasis) = (from, a, true);
        }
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
        // Shapes built for another out-of-plane turn come out mirrored, unless they are round and centred or,
        // for a turn to face the other way, their own mirror image. A body that has turned before swaps back to
        // the shapes it kept (the menu's demonstration fighters come back facing the way they were built).
        if (!sameBasis && !CentredCircles(o))
        {
            if (stepping || world.IsLocked || o.dirty)
                MarkDirty(o);
            else if (!SameTurn(basis, HalfTurnAboutY * from) || !FacingFlipKeepsShapes(o))
                FlipShapes(o, from);
        }
        SwitchEnabled(o);
    }

    static readonly Quaternion HalfTurnAboutY = new(0f, 1f, 0f, 0f);
    static readonly Quaternion HalfTurnAboutX = new(1f, 0f, 0f, 0f);

    static bool SameTurn(Quaternion a, Quaternion b) => Quaternion.Dot(a, b) is > 0.9999f or < -0.9999f;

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

    // ---- hidden scenery ----

    /// <summary>
    /// Keeps the static body of a hidden node's collider switched off instead of removing it, when the collider
    /// is the node's only one: shown again (the menu's yard after every level, a pooled copy taken again) it is
    /// switched back on where its node is, with the shapes it had.
    /// </summary>
    internal bool ParkStatic(Collider c)
    {
        if (!c.registered || c.owner is not { rigidbody: null, body: not null } s || s.colliders.Count != 1 || c.fixtures.Count == 0)
            return false;
        foreach (var comp in c.Node.components)
        {
            if (comp is Collider other && other != c)
                return false;
        }
        s.parked = true;
        SwitchEnabled(s);
        return true;
    }

    /// <summary>
    /// Switches parked scenery back on where its node is now: at once, so a query before the next step finds it
    /// there (an arena taken from its pool), or at the next step while the solver is busy.
    /// </summary>
    internal void UnparkStatic(PhysicsBody s)
    {
        s.parked = false;
        var rot = s.node.Rotation;
        if (PlaneMath.Finite(rot))
        {
            // Turned out of the plane while hidden: shapes built for the old turn would come out mirrored.
            PlaneMath.Split(rot, out _, out var basis);
            if (!SameTurn(basis, s.basis))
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

    /// <summary>Another collider joins a hidden node's parked scenery: the parked one leaves, as it did before parking.</summary>
    void DropParkedStatic(PhysicsBody s)
    {
        for (int i = s.colliders.Count - 1; i >= 0; i--)
        {
            var c = s.colliders[i];
            c.registered = false;
            Detach(c);
        }
        if (s.body is not null)
            DestroyStatic(s);
    }

    // ---- parked joints ----

    /// <summary>Keeps a pooled joint's solver joint for the copy's next use (false: it has none to keep).</summary>
    internal bool ParkJoint(Joint j)
    {
        if (!j.registered || j.solver is null)
            return false;
        j.parked = true;
        pendingJoints.Remove(j);
        return true;
    }

    /// <summary>
    /// Brings a parked joint back as if just made in the placement it was first made in: its settings applied
    /// again and nothing of its last use's pushes kept (the solver would start its first step with them).
    /// </summary>
    void UnparkJoint(Joint j)
    {
        j.parked = false;
        var rj = j.solver;
        var own = j.Node.Get<Rigidbody>();
        var other = j.connectedBody;
        bool sameBodies = rj is not null && rj.World == world && own?.pb?.body == rj.BodyB
            && (other is null ? rj.BodyA != null : other.pb?.body == rj.BodyA);
        if (!sameBodies)
        {
            DestroySolverJoint(j);
            if (!pendingJoints.Contains(j))
                pendingJoints.Add(j);
            return;
        }
        SolverImpulse(rj!) = default;
        SolverMotorImpulse(rj!) = 0f;
        rj!.CollideConnected = j.enableCollision;
        j.Configure();
    }

    // What the solver carries from step to step for warm starting; a new joint starts with none.
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_impulse")]
    static extern ref nkast.Aether.Physics2D.Common.Vector3 SolverImpulse(nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint joint);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_motorImpulse")]
    static extern ref float SolverMotorImpulse(nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint joint);
}
