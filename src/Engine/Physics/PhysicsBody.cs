using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Stickbrawl.Engine.Physics;

/// <summary>One solver body: a rigidbody's, or the static body of a node that carries scenery colliders.</summary>
internal sealed class PhysicsBody
{
    public readonly Node node;
    public readonly Rigidbody? rigidbody;
    public readonly List<Collider> colliders = new();
    public Body? body;

    /// <summary>The out-of-plane part of the pose: world rotation = Rx(angle) · basis.</summary>
    public Quaternion basis = Quaternion.Identity;

    /// <summary>World x the node keeps while the body moves in the plane.</summary>
    public float planeX;

    public int order;
    public int depth;
    public bool dirty;
    public bool hasForeignColliderNodes;

    /// <summary>Waiting in a pool: out of the simulation, its shapes kept.</summary>
    public bool parked;

    // Velocities at the start of the step, for the relative velocity of new contacts.
    public AVec2 preVelocity;
    public float preAngular;
    public AVec2 preCenter;

    // Last finite pose, restored when the solver produces a non-finite one.
    public AVec2 goodPosition;
    public float goodAngle;
    public bool nanLogged;

    // A kinematic move requested for the coming step.
    public bool hasMoveTarget;
    public AVec2 movePosition;
    public float moveAngle;

    public PhysicsBody(Node node, Rigidbody? rigidbody)
    {
        this.node = node;
        this.rigidbody = rigidbody;
    }

    public bool IsDynamic => rigidbody is not null && !rigidbody.isKinematic;

    public Quaternion RotationFor(float angle) => PlaneMath.Rx(angle) * basis;

    /// <summary>Writes the solver pose into the node without marking it as moved by code.</summary>
    public void WriteNode()
    {
        var b = body!;
        node.SetWorldPoseFromPhysics(PlaneMath.ToWorld(b.Position, planeX), RotationFor(b.Rotation));
    }
}
