using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Stickbrawl.Engine.Physics;

/// <summary>
/// A pin joint between the rigidbody on this node and <see cref="connectedBody"/> (or a fixed point in the
/// world when that is null), at <see cref="anchor"/> in this node's local space. The bodies keep the
/// placement they have when the joint is made; it is made before the first step in which both bodies exist.
/// Re-made after a body was repaired or rebuilt, it keeps that first placement; a new <see cref="anchor"/> or
/// <see cref="connectedBody"/>, or a joint switched off and on, takes the placement of the moment. A joint
/// going back to a pool with its copy is kept as it is and comes back as if just made.
/// </summary>
public abstract class Joint : Component
{
    Rigidbody? connectedValue;
    Vector3 anchorValue;
    bool collisionValue;

    [NotCopied] internal PhysicsWorld? world;
    [NotCopied] internal RevoluteJoint? solver;
    [NotCopied] internal bool registered;

    // Waiting in a pool: its solver joint is kept, and the solver leaves it alone while its bodies are parked.
    [NotCopied] internal bool parked;

    // The placement the bodies had when the joint was first made. A joint re-made because a body was repaired
    // or rebuilt keeps it, so it pulls the bodies back into place instead of holding them wherever they were.
    [NotCopied] internal bool hasFrame;
    [NotCopied] internal Rigidbody? frameOwn;
    [NotCopied] internal Rigidbody? frameOther;
    [NotCopied] internal nkast.Aether.Physics2D.Common.Vector2 frameAnchorA;
    [NotCopied] internal nkast.Aether.Physics2D.Common.Vector2 frameAnchorB;
    [NotCopied] internal float frameAngle;

    public Rigidbody? connectedBody
    {
        get => connectedValue;
        set
        {
            connectedValue = value;
            world?.ResetJoint(this);
        }
    }

    public Vector3 anchor
    {
        get => anchorValue;
        set
        {
            anchorValue = value;
            world?.ResetJoint(this);
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool enableCollision
    {
        get => collisionValue;
        set
        {
            collisionValue = value;
            if (solver is not null)
                solver.CollideConnected = value;
        }
    }

    /// <summary>True once the joint holds its bodies in the solver.</summary>
    public bool IsConnected => solver is not null;

    protected internal override void OnEnabled() => PhysicsWorld.Install(LiveScene).AddJoint(this);

    protected internal override void OnDisabled()
    {
        if (Node.inPool && world is not null && world.ParkJoint(this))
            return;
        world?.RemoveJoint(this);
    }

    protected internal override void OnDestroyed() => world?.RemoveJoint(this);

    /// <summary>Applies the joint's settings to the solver joint just made.</summary>
    internal virtual void Configure()
    {
    }

    /// <summary>Runs before every step while the joint exists.</summary>
    internal virtual void BeforeStep()
    {
    }
}
