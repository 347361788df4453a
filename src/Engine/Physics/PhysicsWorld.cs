using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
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
public sealed partial class PhysicsWorld : IPhysicsSystem
{
    public const int LayerCount = 32;

    /// <summary>Layers 9–12 are the fighters' own: a fighter's parts, held weapon and bullets never touch each other.</summary>
    public const int FirstFighterLayer = 9;
    public const int LastFighterLayer = 12;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    static readonly Comparison<PhysicsBody> ParentsFirst = (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.order.CompareTo(b.order);

    internal readonly AWorld world;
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

    // The walls around the play plane, in world z (left is +z) and y.
    float wallLeft = DefaultWallDistance, wallRight = -DefaultWallDistance, wallTop = DefaultWallDistance, wallBottom = -DefaultWallDistance;
    readonly List<(PhysicsBody body, WorldWall wall)> wallHits = new();
    readonly List<PhysicsBody> repaired = new();
    readonly RateLimitedLog repairLog;

    PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        repairLog = new RateLimitedLog(() => scene.Time.realtimeSinceStartup);
        sink.Log = repairLog;
        world = new AWorld(PlaneMath.ToPlane(gravityValue));
        for (int i = 0; i < LayerCount; i++)
            layerMasks[i] = uint.MaxValue;
        for (int i = FirstFighterLayer; i <= LastFighterLayer; i++)
            layerMasks[i] &= ~(1u << i);
        InitContacts();
        InitQueries();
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

    // ---- the world's walls and speed ----

    /// <summary>Where the walls stand until <see cref="SetWalls"/> moves them: no world is without walls.</summary>
    public const float DefaultWallDistance = 10_000f;

    /// <summary>
    /// The most the solver moves a body in one step. Every body's speed is held to this per step, so a velocity
    /// the solver would not carry out anyway never reaches a contact or a joint.
    /// </summary>
    public static float MaxTravelPerStep => nkast.Aether.Physics2D.Settings.MaxTranslation;

    /// <summary>How many times the solver threw a body at many times the speed cap (its joints were then re-made).</summary>
    public int Runaways { get; private set; }

    /// <summary>How many times a body was stopped at a wall.</summary>
    public int WallHits { get; private set; }

    /// <summary>The walls as world z of the left (+z) and right (−z) ones and y of the top and bottom ones.</summary>
    public (float left, float right, float top, float bottom) Walls => (wallLeft, wallRight, wallTop, wallBottom);

    /// <summary>
    /// Puts the walls around the play plane: after each step a body past one is put back on its inner side, its
    /// outward motion stopped, and the <see cref="IWorldWallHandler"/> of its node or an ancestor is told.
    /// </summary>
    public void SetWalls(float left, float right, float top, float bottom)
    {
        if (!float.IsFinite(left) || !float.IsFinite(right) || !float.IsFinite(top) || !float.IsFinite(bottom) || !(left > right) || !(top > bottom))
            throw new ArgumentException($"walls need left > right and top > bottom, all finite (got {left}, {right}, {top}, {bottom})");
        (wallLeft, wallRight, wallTop, wallBottom) = (left, right, top, bottom);
    }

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

    // ---- registration ----

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.registered)
            return;
        rb.world = this;
        rb.registered = true;
        pendingBodies.Add(rb);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (!rb.registered)
            return;
        rb.registered = false;
        pendingBodies.Remove(rb);
        var o = rb.pb;
        if (o is null)
            return;
        DropJointsOf(o.body!);
        foreach (var c in o.colliders)
        {
            c.fixtures.Clear();
            c.owner = null;
            if (c.registered)
                pendingColliders.Add(c);
        }
        o.colliders.Clear();
        world.Remove(o.body!);
        o.body = null;
        rb.pb = null;
        bodies.Remove(o);
    }

    // ---- parking (pooled copies keep their solver bodies and shapes while they wait) ----

    /// <summary>Takes a pooled rigidbody's body out of the simulation, keeping it and its shapes for the next use.</summary>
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
        SwitchEnabled(o);
    }

    /// <summary>Brings a parked body back at its node's pose, at rest, with the settings of its rigidbody.</summary>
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
        rb.Configure(b);
        b.LinearVelocity = AVec2.Zero;
        b.AngularVelocity = 0f;
        ApplyBodyType(o);
        o.goodPosition = PlaneMath.ToPlane(pos);
        o.goodAngle = angle;
        // Shapes built for another out-of-plane turn come out mirrored, unless they are round and centred.
        if (!sameBasis && !CentredCircles(o))
            MarkDirty(o);
        SwitchEnabled(o);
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
        if (o.body is not { } b || o.rigidbody is not { } rb)
            return;
        bool on = !o.parked && rb.detectCollisions;
        if (b.Enabled != on)
            b.Enabled = on;
    }

    internal void AddCollider(Collider c)
    {
        if (c.registered)
            return;
        c.world = this;
        c.registered = true;
        if (c.id == 0)
            c.id = ++nextColliderId;
        pendingColliders.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.registered)
            return;
        c.registered = false;
        pendingColliders.Remove(c);
        Detach(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.owner is not null)
            MarkDirty(c.owner);
    }

    internal void MarkDirty(PhysicsBody o)
    {
        if (o.dirty)
            return;
        o.dirty = true;
        dirtyOwners.Add(o);
    }

    internal void AddJoint(Joint j)
    {
        if (j.registered)
            return;
        j.world = this;
        j.registered = true;
        joints.Add(j);
        pendingJoints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (!j.registered)
            return;
        j.registered = false;
        j.hasFrame = false;
        joints.Remove(j);
        pendingJoints.Remove(j);
        DestroySolverJoint(j);
    }

    /// <summary>Rebuilds a joint from its current settings before the next step.</summary>
    internal void ResetJoint(Joint j)
    {
        j.hasFrame = false;
        if (!j.registered)
            return;
        DestroySolverJoint(j);
        if (!pendingJoints.Contains(j))
            pendingJoints.Add(j);
    }

    void DestroySolverJoint(Joint j)
    {
        if (j.solver is null)
            return;
        if (j.solver.World == world)
            world.Remove(j.solver);
        j.solver = null;
    }

    void DropJointsOf(Body b)
    {
        foreach (var j in joints)
        {
            if (j.solver is not null && (j.solver.BodyA == b || j.solver.BodyB == b))
            {
                DestroySolverJoint(j);
                if (!pendingJoints.Contains(j))
                    pendingJoints.Add(j);
            }
        }
    }

    // ---- building ----

    /// <summary>Brings pending bodies and colliders into the solver and rebuilds changed shapes.</summary>
    internal void Flush()
    {
        if (stepping || world.IsLocked)
            return;
        if (pendingBodies.Count > 0)
        {
            for (int i = 0; i < pendingBodies.Count; i++)
            {
                var rb = pendingBodies[i];
                if (rb.registered && rb.pb is null)
                    CreateBody(rb);
            }
            pendingBodies.Clear();
        }
        if (pendingColliders.Count > 0)
        {
            for (int i = 0; i < pendingColliders.Count; i++)
            {
                var c = pendingColliders[i];
                if (c.registered)
                    Home(c);
            }
            pendingColliders.Clear();
        }
        if (pendingSwitches.Count > 0)
        {
            for (int i = 0; i < pendingSwitches.Count; i++)
                ApplyEnabled(pendingSwitches[i]);
            pendingSwitches.Clear();
        }
        if (dirtyOwners.Count > 0)
        {
            for (int i = 0; i < dirtyOwners.Count; i++)
            {
                var o = dirtyOwners[i];
                o.dirty = false;
                if (o.body is not null)
                    Rebuild(o);
            }
            dirtyOwners.Clear();
        }
    }

    void CreateBody(Rigidbody rb)
    {
        var node = rb.Node;
        var pos = node.Position;
        var rot = node.Rotation;
        if (!PlaneMath.Finite(pos) || !PlaneMath.Finite(rot))
        {
            Log.Warning($"physics: '{node.Name}' has a non-finite pose; its body starts at the origin");
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
        }
        PlaneMath.Split(rot, out float angle, out var basis);
        var o = new PhysicsBody(node, rb) { basis = basis, planeX = pos.X, order = nextOrder++ };
        var b = world.CreateBody(PlaneMath.ToPlane(pos), angle, rb.isKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        b.Tag = o;
        o.body = b;
        rb.pb = o;
        rb.Configure(b);
        b.IgnoreCCD = rb.isKinematic;
        o.goodPosition = b.Position;
        o.goodAngle = angle;
        bodies.Add(o);
        orderDirty = true;

        scratchColliders.Clear();
        CollectColliders(node, rb, scratchColliders);
        foreach (var c in scratchColliders)
        {
            if (c.registered)
                Home(c);
        }
        scratchColliders.Clear();
        MarkDirty(o);
    }

    static void CollectColliders(Node n, Rigidbody rb, List<Collider> into)
    {
        var comps = n.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && !c.destroyed)
                into.Add(c);
        }
        foreach (var child in n.Children)
        {
            if (!HasOwnBody(child, rb))
                CollectColliders(child, rb, into);
        }
    }

    static bool HasOwnBody(Node n, Rigidbody except)
    {
        foreach (var c in n.components)
        {
            if (c is Rigidbody r && r != except && r.registered)
                return true;
        }
        return false;
    }

    /// <summary>Gives a collider to the nearest rigidbody up the tree, or to its node's static body.</summary>
    void Home(Collider c)
    {
        var owner = FindOwner(c.Node);
        if (c.owner == owner)
        {
            if (c.fixtures.Count == 0)
                MarkDirty(owner);
            return;
        }
        Detach(c);
        c.owner = owner;
        owner.colliders.Add(c);
        MarkDirty(owner);
    }

    PhysicsBody FindOwner(Node n)
    {
        for (var p = n; p is not null; p = p.Parent)
        {
            foreach (var comp in p.components)
            {
                if (comp is Rigidbody r && r.registered && r.world == this)
                {
                    if (r.pb is null)
                        CreateBody(r);
                    return r.pb!;
                }
            }
        }
        return GetOrCreateStatic(n);
    }

    PhysicsBody GetOrCreateStatic(Node n)
    {
        if (staticByNode.TryGetValue(n, out var s))
            return s;
        var pos = n.Position;
        var rot = n.Rotation;
        if (!PlaneMath.Finite(pos) || !PlaneMath.Finite(rot))
        {
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
        }
        PlaneMath.Split(rot, out float angle, out var basis);
        s = new PhysicsBody(n, null) { basis = basis, planeX = pos.X, order = nextOrder++ };
        var b = world.CreateBody(PlaneMath.ToPlane(pos), angle, BodyType.Static);
        b.Tag = s;
        // No continuous collision against scenery: it allocates per contact, and bullets keep theirs.
        b.IgnoreCCD = true;
        s.body = b;
        statics.Add(s);
        staticByNode[n] = s;
        return s;
    }

    void Detach(Collider c)
    {
        var o = c.owner;
        if (o is null)
            return;
        if (o.body is not null)
        {
            foreach (var f in c.fixtures)
                o.body.Remove(f);
        }
        c.fixtures.Clear();
        o.colliders.Remove(c);
        c.owner = null;
        if (o.rigidbody is null)
        {
            if (o.colliders.Count == 0)
                DestroyStatic(o);
        }
        else
        {
            MarkDirty(o);
        }
    }

    void DestroyStatic(PhysicsBody s)
    {
        if (s.body is not null)
            world.Remove(s.body);
        s.body = null;
        statics.Remove(s);
        staticByNode.Remove(s.node);
    }

    /// <summary>Rebuilds a body's shapes at once (queued until the next flush when the solver is busy).</summary>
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

    Body AnchorBody()
    {
        if (anchorBody is null)
        {
            anchorBody = world.CreateBody(AVec2.Zero, 0f, BodyType.Static);
            anchorBody.IgnoreCCD = true;
        }
        return anchorBody;
    }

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
            j.BeforeStep();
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
            if (!s.node.movedByCode)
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
        var cur = b.Position;
        if (PlaneMath.LengthSquared(target - cur) < 1e-12f && MathF.Abs(angle - b.Rotation) < 1e-6f)
            return false;
        b.SetTransformIgnoreContacts(ref target, angle);
        o.goodPosition = target;
        o.goodAngle = angle;
        return true;
    }

    /// <summary>Rebuilds a body's shapes when code moved a collider node below it or rescaled one.</summary>
    void CheckColliderNodes(PhysicsBody o, bool moved)
    {
        bool rebuild = false;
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
                rebuild = true;
            }
        }
        if (rebuild)
            Rebuild(o);
    }

    void CreatePendingJoints()
    {
        if (pendingJoints.Count == 0)
            return;
        int keep = 0;
        for (int i = 0; i < pendingJoints.Count; i++)
        {
            var j = pendingJoints[i];
            if (j.registered && !TryCreateJoint(j))
                pendingJoints[keep++] = j;
        }
        pendingJoints.RemoveRange(keep, pendingJoints.Count - keep);
    }

    bool TryCreateJoint(Joint j)
    {
        var own = j.Node.Get<Rigidbody>();
        if (own is null || !own.registered || own.pb?.body is not { } bodyB)
            return false;
        Body bodyA;
        if (j.connectedBody is { } other)
        {
            if (!other.IsPresent() || !other.registered || other.world != this || other.pb?.body is not { } ob)
                return false;
            bodyA = ob;
        }
        else
        {
            bodyA = AnchorBody();
        }
        if (bodyA == bodyB)
        {
            Log.Warning($"physics: {j.GetType().Name} on '{j.Node.Name}' connects a body to itself and is ignored");
            return true;
        }
        RevoluteJoint rj;
        if (j.hasFrame && j.frameOwn == own && j.frameOther == j.connectedBody)
        {
            rj = new RevoluteJoint(bodyA, bodyB, j.frameAnchorA, j.frameAnchorB, false) { CollideConnected = j.enableCollision, ReferenceAngle = j.frameAngle };
        }
        else
        {
            var anchor = PlaneMath.ToPlane(j.Node.TransformPoint(j.anchor));
            rj = new RevoluteJoint(bodyA, bodyB, anchor, true) { CollideConnected = j.enableCollision };
            (j.hasFrame, j.frameOwn, j.frameOther) = (true, own, j.connectedBody);
            (j.frameAnchorA, j.frameAnchorB, j.frameAngle) = (rj.LocalAnchorA, rj.LocalAnchorB, rj.ReferenceAngle);
        }
        world.Add(rj);
        j.solver = rj;
        j.Configure();
        return true;
    }

    static bool Healthy(Body b)
    {
        var p = b.Position;
        var v = b.LinearVelocity;
        return PlaneMath.Finite(p) && float.IsFinite(b.Rotation) && PlaneMath.Finite(v) && float.IsFinite(b.AngularVelocity);
    }

    /// <summary>Holds the body's speed to <paramref name="max"/>; returns how many times faster it was (1 or less when it was not).</summary>
    static float CapSpeed(Body b, float max)
    {
        var v = b.LinearVelocity;
        // In doubles: the square of a huge finite speed overflows a float.
        double speedSquared = (double)v.X * v.X + (double)v.Y * v.Y;
        if (!(speedSquared > (double)max * max))
            return 1f;
        double speed = Math.Sqrt(speedSquared);
        b.LinearVelocity = new AVec2((float)(v.X * (max / speed)), (float)(v.Y * (max / speed)));
        return (float)Math.Min(speed / max, float.MaxValue);
    }

    /// <summary>
    /// A hit may set a light part going faster than the solver moves it (a punch: 375 u/s on a hand), and the joints
    /// share that with the whole body; more than this many times the cap is no hit, and is cut down before the step.
    /// </summary>
    const float MaxHitFactor = 4f;

    /// <summary>Post-solve speeds this many times the cap are a solver blow-up, not a hit.</summary>
    const float RunawayFactor = 4f;

    /// <summary>Puts a body past a wall back on its inner side with its outward motion stopped; true when it was past one.</summary>
    bool HoldInsideWalls(PhysicsBody o)
    {
        var b = o.body!;
        var p = b.Position;
        float z = -p.X, y = p.Y;
        float overZ = z > wallLeft ? z - wallLeft : z < wallRight ? wallRight - z : 0f;
        float overY = y > wallTop ? y - wallTop : y < wallBottom ? wallBottom - y : 0f;
        if (overZ == 0f && overY == 0f)
            return false;
        var wall = overZ >= overY ? (z > wallLeft ? WorldWall.Left : WorldWall.Right) : (y > wallTop ? WorldWall.Top : WorldWall.Bottom);
        var inside = new AVec2(-Math.Clamp(z, wallRight, wallLeft), Math.Clamp(y, wallBottom, wallTop));
        b.SetTransformIgnoreContacts(ref inside, b.Rotation);
        var v = b.LinearVelocity;
        // Plane X is −z: moving toward +z is a negative X.
        if ((z > wallLeft && v.X < 0f) || (z < wallRight && v.X > 0f))
            v.X = 0f;
        if ((y > wallTop && v.Y > 0f) || (y < wallBottom && v.Y < 0f))
            v.Y = 0f;
        b.LinearVelocity = v;
        WallHits++;
        wallHits.Add((o, wall));
        return true;
    }

    /// <summary>Tells the bodies' handlers about walls reached and repairs made in this step, now that the step is over.</summary>
    void RaiseBodyEvents()
    {
        for (int i = 0; i < wallHits.Count; i++)
        {
            var (o, wall) = wallHits[i];
            if (o.rigidbody is { } rb && rb.IsPresent() && Handler<IWorldWallHandler>(o.node) is { } h)
                Guard(() => h.OnWorldWall(rb, wall), "a wall handler");
        }
        wallHits.Clear();
        for (int i = 0; i < repaired.Count; i++)
        {
            var o = repaired[i];
            if (o.rigidbody is { } rb && rb.IsPresent() && Handler<IBodyRepairHandler>(o.node) is { } h)
                Guard(() => h.OnBodyRepaired(rb), "a repair handler");
        }
        repaired.Clear();
    }

    static T? Handler<T>(Node node) where T : class
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var comps = n.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T t && comps[i].IsPresent())
                    return t;
            }
        }
        return null;
    }

    static void Guard(Action call, string what)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"physics: {what}");
        }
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

    void RemakeStatic(PhysicsBody s)
    {
        world.Remove(s.body!);
        foreach (var c in s.colliders)
            c.fixtures.Clear();
        var pos = s.node.Position;
        var b = world.CreateBody(PlaneMath.ToPlane(pos), PlaneMath.AngleFor(s.node.Rotation, s.basis, 0f), BodyType.Static);
        b.Tag = s;
        b.IgnoreCCD = true;
        s.body = b;
        s.planeX = pos.X;
        Rebuild(s);
        CountRepair(s);
    }

    void CountRepair(PhysicsBody? o)
    {
        NanRepairs++;
        // A storm repairs the same body every step: once a second per body is enough to see it.
        object key = o ?? (object)repairLog;
        repairLog.Warning(key, $"physics: '{o?.node.Name ?? "a joint anchor"}'", "went non-finite; it was put back at its last good pose");
        if (o?.rigidbody is not null && !repaired.Contains(o))
            repaired.Add(o);
    }

    void Repair(PhysicsBody o)
    {
        var b = o.body!;
        var p = o.goodPosition;
        b.SetTransformIgnoreContacts(ref p, o.goodAngle);
        b.LinearVelocity = AVec2.Zero;
        b.AngularVelocity = 0f;
        // The solver keeps impulses in contacts and joints for warm starting: remake them so none stays poisoned.
        Rebuild(o);
        DropJointsOf(b);
        CountRepair(o);
    }
}
