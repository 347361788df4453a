using System.Numerics;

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
public sealed partial class Scene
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

    /// <summary>Running counts of the scene's changes (figures tell frames with an event from quiet ones).</summary>
    public SceneChanges Changes { get; } = new();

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
}
