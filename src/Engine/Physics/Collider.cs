using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Stickbrawl.Engine.Physics;

/// <summary>
/// Base of every collider shape. A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its
/// node or an ancestor; without one it is static scenery that follows its node. Its physics layer is its
/// node's layer. Shapes are described in the node's local space and flattened onto the play plane.
/// </summary>
public abstract class Collider : Component
{
    float frictionValue = 0.6f;
    float bouncinessValue;
    bool triggerValue;
    Vector3 centerValue;

    [NotCopied] internal PhysicsWorld? world;
    [NotCopied] internal PhysicsBody? owner;
    [NotCopied] internal readonly List<Fixture> fixtures = new();
    [NotCopied] internal bool registered;
    [NotCopied] internal int id;
    [NotCopied] internal Vector3 builtScale;
    [NotCopied] internal readonly ContactListeners listeners = new();
    [NotCopied] internal PhysicsWorld.ContactPair? pairHead;
    [NotCopied] internal int pairCount;
    [NotCopied] internal int queryStamp;
    // The shapes of a collider switched off on a live body, put back as they are when it is switched on again
    // (a frozen fighter's colliders go off and on with every wave).
    [NotCopied] internal readonly List<Fixture> shelved = new();
    [NotCopied] internal Body? shelvedOn;
    [NotCopied] internal Quaternion shelvedBasis;
    // The shapes of the turns and scales the body left (a held weapon turns with its fighter, and is held at one
    // scale and lies loose at another), each with the body, basis and scale it was built for; made on first use.
    [NotCopied] internal KeptShapes[]? kept;

    /// <summary>Friction coefficient; a touching pair uses the square root of the product of both.</summary>
    public float friction
    {
        get => frictionValue;
        set
        {
            frictionValue = Math.Max(0f, value);
            Changed();
        }
    }

    /// <summary>Restitution; a touching pair uses the larger of both.</summary>
    public float bounciness
    {
        get => bouncinessValue;
        set
        {
            bouncinessValue = Math.Clamp(value, 0f, 1f);
            Changed();
        }
    }

    /// <summary>A trigger reports contacts (without points) but pushes nothing and adds no mass.</summary>
    public bool isTrigger
    {
        get => triggerValue;
        set
        {
            triggerValue = value;
            Changed();
        }
    }

    /// <summary>Centre of the shape in the node's local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            Changed();
        }
    }

    /// <summary>The body this collider belongs to, or null for static scenery (or before the first step).</summary>
    public Rigidbody? attachedRigidbody => owner?.rigidbody;

    protected internal override void OnEnabled() => PhysicsWorld.Install(LiveScene).AddCollider(this);

    protected internal override void OnDisabled()
    {
        // A pooled copy going back to its pool, or a hidden node, keeps its shapes on its parked body.
        if ((Node.pooled || !Node.activeInHierarchy) && owner is { parked: true })
            return;
        // Hidden scenery keeps its static body, switched off.
        if (!Node.activeInHierarchy && world is not null && world.ParkStatic(this))
            return;
        world?.RemoveCollider(this);
    }

    protected internal override void OnDestroyed() => world?.RemoveCollider(this);

    /// <summary>Tells the world the shape changed; it is rebuilt before the next step or query.</summary>
    protected void Changed()
    {
        shelvedOn = null;
        shelved.Clear();
        if (kept is not null)
        {
            foreach (var k in kept)
                k.Forget();
        }
        world?.MarkDirty(this);
    }

    internal abstract void BuildShapes(ShapeSink sink);

    internal string Describe() => $"{GetType().Name} on '{node?.Name}'";
}

/// <summary>One set of a collider's shapes off its body, with the body, out-of-plane turn and scale it was built for.</summary>
internal sealed class KeptShapes
{
    public readonly List<Fixture> fixtures = new();
    public Body? on;
    public Quaternion basis;
    public Vector3 scale;
    public int keptAt;

    public void Forget()
    {
        on = null;
        fixtures.Clear();
    }
}
