using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Stickbrawl.Engine;

/// <summary>The physics world as the scene drives it (src/Engine/Physics provides it).</summary>
public interface IPhysicsSystem
{
    /// <summary>One step: push node changes to bodies, step the world, pull poses, report contacts.</summary>
    void Step(float dt);

    void OnLayerChanged(Node node);
}

/// <summary>Something that reads the frame's input before any game code runs (the UI toolkit).</summary>
public interface IInputStage
{
    void ProcessInput(Scene scene);
}

/// <summary>Something that runs once at the end of every frame, after removals (the settings flush).</summary>
public interface IFrameEndStage
{
    void OnFrameEnd(Scene scene);
}

/// <summary>
/// The live scene: nodes, components, time, routines and the order of one frame.
/// Single-threaded; everything happens inside <see cref="Tick"/>.
/// </summary>
public sealed class Scene
{
    [ThreadStatic]
    static Scene? current;

    readonly List<Node> roots = new();
    readonly Dictionary<Type, System.Collections.IList> byType = new();
    readonly List<Component> frameList = new();
    readonly List<Component> lateFrameList = new();
    readonly List<Component> physicsList = new();
    readonly List<Component> pendingStart = new();
    readonly List<EngineObject> destroyQueue = new();
    readonly List<(EngineObject obj, double due, int generation)> delayedDestroys = new();
    readonly Dictionary<Node, NodePool> pools = new(ReferenceEqualityComparer.Instance);
    readonly List<IInputStage> inputStages = new();
    readonly List<IFrameEndStage> frameEndStages = new();
    readonly Dictionary<Type, object> singletons = new();
    readonly Cloner cloner = new();

    static readonly Predicate<Component> IsDestroyedComponent = c => c.destroyed;

    public Scene(int seed = 0)
    {
        Seed = seed;
        Time = new Time();
        Random = new GameRandom(seed);
        Input = new Input();
        Clock = new Clock();
        Routines = new RoutineScheduler(this);
        current = this;
    }

    /// <summary>The scene this thread is running (the last one created or ticked here).</summary>
    public static Scene? Current => current;

    public Time Time { get; }

    /// <summary>The seed the scene's random generator started from (for side streams that must not shift it).</summary>
    public int Seed { get; }
    public GameRandom Random { get; }
    public Input Input { get; }
    public Clock Clock { get; }
    public RoutineScheduler Routines { get; }

    public IPhysicsSystem? Physics { get; set; }

    /// <summary>True between the start and the end of <see cref="Tick"/>.</summary>
    public bool InFrame { get; private set; }

    public IReadOnlyList<Node> Roots => roots;

    /// <summary>Makes this scene the thread's current one (tests that hold two scenes switch with it).</summary>
    public void MakeCurrent() => current = this;

    public void AddInputStage(IInputStage stage) => inputStages.Add(stage);

    public void AddFrameEndStage(IFrameEndStage stage) => frameEndStages.Add(stage);

    // ---- singletons ----

    public void SetSingleton<T>(T value) where T : class => singletons[typeof(T)] = value;

    public T? GetSingleton<T>() where T : class => singletons.TryGetValue(typeof(T), out var v) ? (T)v : null;

    public void ClearSingleton<T>(T value) where T : class
    {
        if (singletons.TryGetValue(typeof(T), out var v) && ReferenceEquals(v, value))
            singletons.Remove(typeof(T));
    }

    // ---- creating ----

    /// <summary>A new live node at the top of the scene or under <paramref name="parent"/>.</summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        if (parent is not null)
        {
            if (parent.Scene != this)
                throw new InvalidOperationException("the parent is not in this scene");
            return new Node(name, parent);
        }
        var node = new Node(name);
        Add(node);
        return node;
    }

    /// <summary>Brings a detached tree (built with <c>new Node</c>) into the scene as a root.</summary>
    public Node Add(Node root)
    {
        if (root.Scene is not null)
            throw new InvalidOperationException($"'{root.Name}' is already in a scene");
        if (root.Parent is not null)
            throw new InvalidOperationException($"'{root.Name}' is not a root");
        roots.Add(root);
        Adopt(root);
        return root;
    }

    /// <summary>Copies a template tree into the scene at a world position and rotation.</summary>
    public Node Instantiate(Node template, Vector3 position, Quaternion rotation, Node? parent = null)
    {
        var copy = cloner.Clone(template);
        copy.SetPositionAndRotation(position, rotation);
        if (parent is not null)
        {
            copy.SetParent(parent, worldPositionStays: true);
        }
        else
        {
            Add(copy);
        }
        return copy;
    }

    public Node Instantiate(Node template) => Instantiate(template, template.LocalPosition, template.LocalRotation);

    /// <summary>Copies the template that <paramref name="component"/> sits on and returns the copy's matching component.</summary>
    public T Instantiate<T>(T component, Vector3 position, Quaternion rotation, Node? parent = null) where T : Component
    {
        var templateRoot = component.Node.Root;
        var copy = cloner.Clone(templateRoot, component, out var found);
        var result = (T)found!;
        copy.SetPositionAndRotation(position, rotation);
        if (parent is not null)
            copy.SetParent(parent, worldPositionStays: true);
        else
            Add(copy);
        return result;
    }

    /// <summary>This scene's pool of copies of <paramref name="template"/> (made on first use).</summary>
    public NodePool Pool(Node template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!pools.TryGetValue(template, out var pool))
        {
            pool = new NodePool(this, template);
            pools[template] = pool;
        }
        return pool;
    }

    /// <summary>
    /// Like <see cref="Instantiate{T}(T, Vector3, Quaternion, Node?)"/>, but from the template's pool: a copy that
    /// was destroyed comes back reset instead of a new one being made. Returns the copy's matching component.
    /// </summary>
    public T Take<T>(T component, Vector3 position, Quaternion rotation) where T : Component
    {
        var root = component.Node.Root;
        var copy = Pool(root).Take(position, rotation);
        return (T)copy.map[component];
    }

    /// <summary>A detached copy of a tree, not in any scene (for building templates from templates).</summary>
    public static Node CloneTemplate(Node template) => new Cloner().Clone(template);

    internal void AddRoot(Node node)
    {
        if (!roots.Contains(node))
            roots.Add(node);
    }

    internal void RemoveRoot(Node node) => roots.Remove(node);

    /// <summary>Makes a detached subtree live in this scene.</summary>
    internal void Adopt(Node node)
    {
        SetSceneRecursive(node);
        node.RefreshActiveFromParent();
        // Register components top-down, then create and enable the active ones.
        RegisterTree(node);
    }

    void SetSceneRecursive(Node node)
    {
        node.Scene = this;
        foreach (var c in node.Children)
            SetSceneRecursive(c);
    }

    // By index up to the counts at entry: a hook may add components or children, which register themselves.
    void RegisterTree(Node node)
    {
        int components = node.components.Count;
        var children = node.Children;
        int childCount = children.Count;
        for (int i = 0; i < components; i++)
            RegisterComponent(node.components[i]);
        for (int i = 0; i < childCount && i < children.Count; i++)
            RegisterTree(children[i]);
    }

    internal void RegisterComponent(Component c)
    {
        var hooks = HookInfo.For(c.GetType());
        if ((hooks.mask & Hook.Frame) != 0)
            frameList.Add(c);
        if ((hooks.mask & Hook.LateFrame) != 0)
            lateFrameList.Add(c);
        if ((hooks.mask & Hook.PhysicsStep) != 0)
            physicsList.Add(c);
        if (c.node!.activeInHierarchy)
            Activate(c);
    }

    // ---- activation ----

    internal void OnNodeActivated(Node node)
    {
        int count = node.components.Count;
        for (int i = 0; i < count && i < node.components.Count; i++)
            Activate(node.components[i]);
    }

    internal void OnNodeDeactivated(Node node)
    {
        int count = node.components.Count;
        for (int i = 0; i < count && i < node.components.Count; i++)
            Deactivate(node.components[i]);
    }

    void Activate(Component c)
    {
        if (c.destroyed)
            return;
        AddToTypeSets(c);
        if (!c.hasCreated)
        {
            c.hasCreated = true;
            Call(c, Hook.Create);
            if (c.destroyed || !c.node!.activeInHierarchy)
                return;
        }
        if (c.Enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Call(c, Hook.Enabled);
        }
        if (c.Enabled)
            QueueStart(c);
    }

    void Deactivate(Component c)
    {
        c.activationEpoch++;
        RemoveFromTypeSets(c);
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Call(c, Hook.Disabled);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.destroyed || !c.hasCreated || !c.node!.activeInHierarchy)
            return;
        if (c.Enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Call(c, Hook.Enabled);
            QueueStart(c);
        }
        else if (!c.Enabled && c.enabledCalled)
        {
            c.enabledCalled = false;
            Call(c, Hook.Disabled);
        }
    }

    void QueueStart(Component c)
    {
        if (c.started || c.startQueued)
            return;
        c.startQueued = true;
        pendingStart.Add(c);
    }

    /// <summary>Components waiting for their <c>OnStart</c> (for tests: a parked one must not linger here).</summary>
    internal int PendingStartCount => pendingStart.Count;

    // Only components that are running wait here: one that is switched off or on an inactive node leaves the
    // queue and comes back when it is switched on or its node is shown (hidden panels park many of them).
    void RunPendingStarts()
    {
        int count = pendingStart.Count;
        if (count == 0)
            return;
        // Starts may queue more components; those wait for the next call, as before.
        for (int i = 0; i < count; i++)
        {
            var c = pendingStart[i];
            c.startQueued = false;
            if (c.destroyed || c.started || !c.IsRunning)
                continue;
            c.started = true;
            Call(c, Hook.Start);
        }
        pendingStart.RemoveRange(0, count);
    }

    // ---- type sets ----

    void AddToTypeSets(Component c)
    {
        foreach (var t in HookInfo.For(c.GetType()).types)
        {
            if (!byType.TryGetValue(t, out var list))
            {
                list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(t))!;
                byType[t] = list;
            }
            list.Add(c);
        }
    }

    void RemoveFromTypeSets(Component c)
    {
        foreach (var t in HookInfo.For(c.GetType()).types)
        {
            if (byType.TryGetValue(t, out var list))
                list.Remove(c);
        }
    }

    /// <summary>Every component of the type on an active node of the scene, in the order they became active.</summary>
    public IReadOnlyList<T> FindAll<T>() where T : class
    {
        if (!byType.TryGetValue(typeof(T), out var list))
        {
            list = new List<T>();
            byType[typeof(T)] = list;
        }
        return (List<T>)list;
    }

    /// <summary>The first live component of the type, or null.</summary>
    public T? FindFirst<T>() where T : class
    {
        var all = FindAll<T>();
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>The first live node with the name, searching the whole scene.</summary>
    public Node? Find(string name)
    {
        foreach (var r in roots)
        {
            if (r.destroyed || r.inPool)
                continue;
            var hit = r.FindDeep(name);
            if (hit is not null && !hit.destroyed)
                return hit;
        }
        return null;
    }

    // ---- removal ----

    /// <summary>Removes a node (with its subtree) or a component at the end of this frame, or after a delay of game time.</summary>
    public void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed || obj.inPool)
            return;
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, Time.GameTimeExact + delay, NodePool.GenerationOf(obj)));
            return;
        }
        if (obj.destroyQueued)
            return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Keeps a root node when <see cref="Clear"/> empties the scene.</summary>
    public void KeepAcrossLoads(Node node) => node.Root.persistent = true;

    /// <summary>Removes every root that was not kept across loads, at the end of the frame.</summary>
    public void Clear()
    {
        foreach (var r in roots)
        {
            if (!r.persistent)
                Destroy(r);
        }
    }

    void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Time.GameTimeExact;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due, generation) = delayedDestroys[i];
                if (now + 1e-5 >= due)
                {
                    delayedDestroys.RemoveAt(i);
                    // A pooled copy handed out again since is another object now.
                    if (NodePool.GenerationOf(obj) == generation)
                        Destroy(obj);
                }
            }
        }
        if (destroyQueue.Count == 0)
            return;
        // Removing can queue more removals (OnDestroyed handlers); loop until the queue is empty.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case Node { poolCopy: { } copy } n:
                    copy.pool.Release(n);
                    break;
                case Node n:
                    DestroyNode(n);
                    break;
                case Component c:
                    DestroyComponent(c, detach: true);
                    break;
            }
        }
        destroyQueue.Clear();
        frameList.RemoveAll(IsDestroyedComponent);
        lateFrameList.RemoveAll(IsDestroyedComponent);
        physicsList.RemoveAll(IsDestroyedComponent);
        pendingStart.RemoveAll(IsDestroyedComponent);
    }

    /// <summary>Removes objects queued for removal now, outside the frame (for tests and scene teardown).</summary>
    public void FlushDestroys() => ProcessDestroys();

    void DestroyNode(Node n)
    {
        if (n.destroyed)
            return;
        if (n.Parent is null)
            roots.Remove(n);
        else
            n.DetachFromParentForDestroy();
        DestroyTree(n);
    }

    void DestroyTree(Node n)
    {
        foreach (var child in n.Children)
            DestroyTree(child);
        for (int i = n.components.Count - 1; i >= 0; i--)
            DestroyComponent(n.components[i], detach: false);
        n.destroyed = true;
    }

    void DestroyComponent(Component c, bool detach)
    {
        if (c.destroyed)
            return;
        if (c.node!.activeInHierarchy && c.hasCreated)
            Deactivate(c);
        else
            RemoveFromTypeSets(c);
        c.destroyed = true;
        if (c.hasCreated)
            Call(c, Hook.Destroyed);
        if (detach)
            c.node.components.Remove(c);
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds in the documented order.</summary>
    public void Tick(float realDelta)
    {
        current = this;
        InFrame = true;
        try
        {
            Time.BeginFrame(realDelta);

            // 1. Input.
            Input.BeginFrame();
            foreach (var stage in inputStages)
                stage.ProcessInput(this);

            // 2. Physics steps.
            int steps = 0;
            while (Time.TryTakeStep(steps))
            {
                steps++;
                RunPendingStarts();
                Time.inPhysicsStep = true;
                try
                {
                    RunHook(physicsList, Hook.PhysicsStep);
                    Physics?.Step(Time.fixedDeltaTime);
                }
                finally
                {
                    Time.inPhysicsStep = false;
                }
                Routines.AfterPhysicsStep();
            }

            // 3. Start, then frame.
            RunPendingStarts();
            RunHook(frameList, Hook.Frame);

            // 4. Routines and delayed calls.
            Routines.AfterFrame();

            // 5. Late frame.
            RunHook(lateFrameList, Hook.LateFrame);

            // 6. Removal.
            ProcessDestroys();

            foreach (var stage in frameEndStages)
                stage.OnFrameEnd(this);
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Advances the scene by whole frames of 1/60 s (for tests and headless runs).</summary>
    public void Advance(float seconds)
    {
        int frames = (int)Math.Round(seconds * 60.0, MidpointRounding.ToEven);
        for (int i = 0; i < frames; i++)
            Tick(1f / 60f);
    }

    void RunHook(List<Component> list, Hook hook)
    {
        int count = list.Count;
        int i = 0;
        while (i < count)
        {
            // One try around the loop: a throwing hook is logged and the walk goes on after it.
            try
            {
                for (; i < count; i++)
                {
                    var c = list[i];
                    if (!c.started || !c.IsRunning)
                        continue;
                    switch (hook)
                    {
                        case Hook.Frame: c.OnFrame(); break;
                        case Hook.PhysicsStep: c.OnPhysicsStep(); break;
                        case Hook.LateFrame: c.OnLateFrame(); break;
                    }
                }
            }
            catch (Exception e)
            {
                var c = list[i];
                Log.Exception(e, $"{c.GetType().Name}.On{hook} on '{c.node?.Name}'");
                i++;
            }
        }
    }

    internal void NotifyLayerChanged(Node node) => Physics?.OnLayerChanged(node);

    /// <summary>Calls one hook; an exception is logged and does not stop the frame.</summary>
    static void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: c.OnCreate(); break;
                case Hook.Start: c.OnStart(); break;
                case Hook.Enabled: c.OnEnabled(); break;
                case Hook.Disabled: c.OnDisabled(); break;
                case Hook.Frame: c.OnFrame(); break;
                case Hook.PhysicsStep: c.OnPhysicsStep(); break;
                case Hook.LateFrame: c.OnLateFrame(); break;
                case Hook.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c.GetType().Name}.On{hook} on '{c.node?.Name}'");
        }
    }

    [Flags]
    internal enum Hook
    {
        None = 0,
        Create = 1,
        Start = 2,
        Enabled = 4,
        Disabled = 8,
        Frame = 16,
        PhysicsStep = 32,
        LateFrame = 64,
        Destroyed = 128,
    }

    /// <summary>Per component type: which hooks it overrides and which types it is found under.</summary>
    internal sealed class HookInfo
    {
        static readonly Dictionary<Type, HookInfo> cache = new();

        public Hook mask;
        public Type[] types = [];

        public static HookInfo For([DynamicallyAccessedMembers(Component.Reflected)] Type t)
        {
            lock (cache)
            {
                if (cache.TryGetValue(t, out var info))
                    return info;
                info = new HookInfo
                {
                    mask = (Overrides(t, nameof(Component.OnFrame)) ? Hook.Frame : 0)
                        | (Overrides(t, nameof(Component.OnLateFrame)) ? Hook.LateFrame : 0)
                        | (Overrides(t, nameof(Component.OnPhysicsStep)) ? Hook.PhysicsStep : 0),
                };
                var types = new List<Type>();
                for (var b = t; b is not null && b != typeof(Component); b = b.BaseType)
                    types.Add(b);
                foreach (var i in t.GetInterfaces())
                    types.Add(i);
                info.types = types.ToArray();
                cache[t] = info;
                return info;
            }
        }

        static bool Overrides([DynamicallyAccessedMembers(Component.Reflected)] Type t, string method)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}
