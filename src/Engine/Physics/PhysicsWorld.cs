using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Stickbrawl.Engine.Physics;

/// <summary>
/// The scene's planar physics: keeps one solver body per rigidbody (and per node of static scenery),
/// pushes node changes to bodies before each step, pulls poses back after it, reports contacts and
/// answers queries. Install it with <see cref="Install"/>; a rigidbody or collider entering a scene
/// without physics installs it too.
/// <para>
/// Changes made while contacts are being reported (creating, removing, enabling, re-layering, switching
/// bodies) are safe: new bodies and colliders join before the next step or query, removals leave the
/// solver at once and the pairs they end are reported at the next step.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem, IFrameEndStage
{
    public const int LayerCount = 32;

    /// <summary>Layers 9–12 are the fighters' own: a fighter's parts, held weapon and bullets never touch each other.</summary>
    public const int FirstFighterLayer = 9;
    public const int LastFighterLayer = 12;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    static readonly Comparison<PhysicsBody> ParentsFirst = (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.order.CompareTo(b.order);

    internal readonly AWorld world;
    readonly RenewableBroadPhase broadPhase = new();
    readonly Scene scene;
    readonly uint[] layerMasks = new uint[LayerCount];
    readonly ShapeSink sink = new();
    Vector3 gravityValue = DefaultGravity;

    // Bodies of rigidbodies, parents before children so poses are written top-down.
    readonly List<PhysicsBody> bodies = new();
    readonly List<PhysicsBody> statics = new();
    readonly Dictionary<Node, PhysicsBody> staticByNode = new(ReferenceEqualityComparer.Instance);
    readonly List<Rigidbody> pendingBodies = new();
    readonly List<Collider> pendingColliders = new();
    readonly List<PhysicsBody> dirtyOwners = new();
    readonly List<Joint> joints = new();
    readonly List<Joint> pendingJoints = new();
    readonly List<Collider> scratchColliders = new();
    readonly List<PhysicsBody> pendingSwitches = new();
    Body? anchorBody;
    bool orderDirty;
    bool stepping;
    float lastDt = 1f / 60f;
    int nextColliderId;
    int nextOrder;


    PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        repairLog = new RateLimitedLog(() => scene.Time.realtimeSinceStartup);
        sink.Log = repairLog;
        world = new AWorld(broadPhase) { Gravity = PlaneMath.ToPlane(gravityValue) };
        ReserveSolver();
        for (int i = 0; i < LayerCount; i++)
            layerMasks[i] = uint.MaxValue;
        for (int i = FirstFighterLayer; i <= LastFighterLayer; i++)
            layerMasks[i] &= ~(1u << i);
        InitContacts();
        InitTriggers();
        InitSweeps();
        InitQueries();
    }

    // The solver grows its buffers when a step first meets more bodies or touching contacts than any before,
    // which in a fight is a frame where nothing else happens. Its island is sized directly with every world;
    // its contact constraints and pool of contact records only by a step with that many contacts, which a
    // fight's world asks for (ReserveContacts).
    const int ReservedBodies = 512;
    const int ReservedContacts = 1024;
    const int ReservedJoints = 512;
    const int WarmPile = 32;

    void ReserveSolver() => world.Island.Reset(ReservedBodies, ReservedContacts, ReservedJoints, world.ContactManager);

    /// <summary>
    /// Sizes the solver's contact buffers for a crowded fight (496 pairs touching in one heap) and its search
    /// stack for 544 bodies by stepping a throwaway pile of circles on top of each other, with bodies that have
    /// no shapes beside it, once, so the first crowded moment of a fight grows none.
    /// The broadphase tree the pile leaves is swapped for a new one: the world then solves as a new one would.
    /// Does nothing, and returns false, once anything is in the solver. It costs about half a megabyte.
    /// </summary>
    public bool ReserveContacts()
    {
        if (world.BodyList.Count > 0 || stepping || world.IsLocked)
            return false;
        var pile = new Body[WarmPile + ReservedBodies];
        for (int i = 0; i < WarmPile; i++)
            pile[i] = world.CreateCircle(0.5f, 1f, new AVec2(i * 1e-3f, 0f), BodyType.Dynamic);
        // Bodies without shapes, which touch nothing: the step's search stack is sized by the world's bodies.
        for (int i = WarmPile; i < pile.Length; i++)
            pile[i] = world.CreateBody(AVec2.Zero, 0f, BodyType.Static);
        world.Step(1f / 60f);
        foreach (var b in pile)
            world.Remove(b);
        broadPhase.Renew();
        ReserveSolver();
        return true;
    }

    /// <summary>The scene's physics world, installed now if it has none.</summary>
    public static PhysicsWorld Install(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.Physics is PhysicsWorld w)
            return w;
        if (scene.Physics is not null)
            throw new InvalidOperationException("the scene already runs another physics system");
        w = new PhysicsWorld(scene);
        scene.Physics = w;
        scene.AddFrameEndStage(w);
        return w;
    }

    /// <summary>The scene's physics world, or null when none is installed.</summary>
    public static PhysicsWorld? Of(Scene? scene) => scene?.Physics as PhysicsWorld;

    public Scene Scene => scene;

    /// <summary>Gravity as a world vector; its x part has no effect.</summary>
    public Vector3 Gravity
    {
        get => gravityValue;
        set
        {
            if (!PlaneMath.Finite(value))
                return;
            gravityValue = new Vector3(0f, value.Y, value.Z);
            world.Gravity = PlaneMath.ToPlane(value);
        }
    }

    /// <summary>Steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>How often a body's pose or velocity went non-finite and was put back to its last good pose.</summary>
    public int NanRepairs { get; private set; }

    public int BodyCount => bodies.Count;

    public int StaticBodyCount => statics.Count;

    // ---- layers ----

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            layerMasks[layerA] &= ~(1u << layerB);
            layerMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerMasks[layerA] |= 1u << layerB;
            layerMasks[layerB] |= 1u << layerA;
        }
        foreach (var o in bodies)
            RefreshFilters(o);
        foreach (var o in statics)
            RefreshFilters(o);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerMasks[layerA] & (1u << layerB)) == 0;
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0-31");
    }

    void IPhysicsSystem.OnLayerChanged(Node node)
    {
        var comps = node.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && c.owner is not null)
                ApplyFilter(c);
        }
    }

    void RefreshFilters(PhysicsBody o)
    {
        foreach (var c in o.colliders)
            ApplyFilter(c);
    }

    void ApplyFilter(Collider c)
    {
        int layer = c.Node.Layer;
        var category = (Category)(1 << layer);
        var mask = (Category)(int)layerMasks[layer];
        foreach (var f in c.fixtures)
        {
            if (f.CollisionCategories != category)
                f.CollisionCategories = category;
            if (f.CollidesWith != mask)
                f.CollidesWith = mask;
        }
    }
}
