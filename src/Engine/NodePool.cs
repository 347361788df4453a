using System.Numerics;

namespace Stickbrawl.Engine;

/// <summary>
/// Copies of one template, made once and handed out again: a copy that is destroyed goes back here instead
/// of being removed, and is reset to the template's authored state when it is taken next (its nodes' names,
/// tags, layers, poses, active flags and parents, its components' copied fields and switches). Its
/// rigidbodies keep their solver bodies and shapes while they wait, so a shot costs no allocation once the
/// pool holds as many copies as fly at once.
/// <para>
/// Parts of a copy may be detached while it is out (a blast or a spark left where a projectile died); the
/// copy comes back once its root and every detached part have been destroyed. A copy that is given back reads
/// as missing (<see cref="EngineObjectExtensions.IsPresent"/>) until it is handed out again; a delayed
/// destroy from one use never reaches the next. Each use runs <c>OnStart</c> again; <c>OnCreate</c> runs
/// once per copy.
/// </para>
/// <para>
/// What a new copy never has, a copy handed out again has not either: its components' events have no
/// subscribers (a component that listens to its own copy subscribes in <c>OnEnabled</c>), the routines and
/// delayed calls of its last use are gone, and whatever was added to it from outside (a component such as a
/// hand's grip on a weapon, a node put under it) is removed as the copy goes back, as it would have been
/// destroyed with it. Fields the copy code skips (<see cref="NotCopiedAttribute"/>) are kept from use to
/// use: they are for what a copy works out about itself once.
/// </para>
/// </summary>
public sealed class NodePool
{
    /// <summary>One copy of the template and what resetting it needs.</summary>
    internal sealed class Copy
    {
        public readonly NodePool pool;
        public readonly Node root;
        public readonly Node[] nodes;
        public readonly Node[] sources;
        public readonly Node?[] parents;
        public readonly Component[] components;
        public readonly Component[] componentSources;
        public readonly Dictionary<EngineObject, EngineObject> map;

        // How many components each node had as copied: any after them were added from outside.
        public readonly int[] ownComponents;
        public int generation;
        public bool free;

        public Copy(NodePool pool, Node root, List<Node> nodes, List<Node> sources, List<Component> components,
            List<Component> componentSources, Dictionary<EngineObject, EngineObject> map)
        {
            this.pool = pool;
            this.root = root;
            this.nodes = nodes.ToArray();
            this.sources = sources.ToArray();
            parents = new Node?[this.nodes.Length];
            ownComponents = new int[this.nodes.Length];
            for (int i = 0; i < this.nodes.Length; i++)
            {
                parents[i] = this.nodes[i].Parent;
                ownComponents[i] = this.nodes[i].components.Count;
            }
            this.components = components.ToArray();
            this.componentSources = componentSources.ToArray();
            this.map = map;
        }
    }

    readonly Scene scene;
    readonly Node template;
    readonly Cloner cloner = new();
    readonly Stack<Copy> free = new();
    readonly Node holder;
    int created;

    internal NodePool(Scene scene, Node template)
    {
        this.scene = scene;
        this.template = template;
        // Copies wait under an inactive root that a scene load keeps; it is never found by name.
        holder = scene.CreateNode("pool " + template.Name);
        holder.SetActive(false);
        holder.inPool = true;
        scene.KeepAcrossLoads(holder);
    }

    /// <summary>Copies made so far.</summary>
    public int Count => created;

    /// <summary>Copies waiting to be handed out.</summary>
    public int FreeCount => free.Count;

    /// <summary>Copies waiting, made now as needed (at a moment when allocating is fine: a level's start).</summary>
    public void Reserve(int copies)
    {
        while (free.Count < copies)
        {
            var c = Create();
            c.free = true;
            free.Push(c);
        }
    }

    internal Copy Take(Vector3 position, Quaternion rotation)
    {
        Copy? c = null;
        while (free.Count > 0 && c is null)
        {
            c = free.Pop();
            // Something removed a part for good: that copy cannot be made whole again.
            if (Broken(c))
                c = null;
        }
        c ??= Create();
        scene.Changes.poolTakes++;
        c.free = false;
        c.generation++;
        Reset(c);
        // The holder sits at the origin unturned, so these local values are the world pose.
        c.root.LocalPosition = position;
        c.root.LocalRotation = rotation;
        c.root.SetParent(null, worldPositionStays: false);
        return c;
    }

    Copy Create()
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = cloner.Clone(template, map);
        var nodes = new List<Node>();
        var sources = new List<Node>();
        var components = new List<Component>();
        var componentSources = new List<Component>();
        Collect(template, map, nodes, sources, components, componentSources);
        var c = new Copy(this, root, nodes, sources, components, componentSources, map);
        foreach (var n in c.nodes)
            n.poolCopy = c;
        root.SetParent(holder, worldPositionStays: false);
        created++;
        return c;
    }

    static void Collect(Node src, Dictionary<EngineObject, EngineObject> map, List<Node> nodes, List<Node> sources,
        List<Component> components, List<Component> componentSources)
    {
        if (src.destroyed || !map.TryGetValue(src, out var copy))
            return;
        nodes.Add((Node)copy);
        sources.Add(src);
        foreach (var comp in src.components)
        {
            if (map.TryGetValue(comp, out var cc))
            {
                components.Add((Component)cc);
                componentSources.Add(comp);
            }
        }
        foreach (var child in src.Children)
            Collect(child, map, nodes, sources, components, componentSources);
    }

    static bool Broken(Copy c)
    {
        foreach (var n in c.nodes)
        {
            if (n.destroyed)
                return true;
        }
        foreach (var comp in c.components)
        {
            if (comp.destroyed)
                return true;
        }
        return false;
    }

    /// <summary>Back to the template's authored state, still inactive under the holder.</summary>
    static void Reset(Copy c)
    {
        var nodes = c.nodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            var src = c.sources[i];
            n.inPool = false;
            n.destroyQueued = false;
            n.Name = src.Name;
            n.Tag = src.Tag;
            n.Layer = src.Layer;
            n.LocalPosition = src.LocalPosition;
            n.LocalRotation = src.LocalRotation;
            n.LocalScale = src.LocalScale;
            if (n.ActiveSelf != src.ActiveSelf)
                n.SetActive(src.ActiveSelf);
        }
        var comps = c.components;
        for (int i = 0; i < comps.Length; i++)
        {
            var comp = comps[i];
            var src = c.componentSources[i];
            comp.inPool = false;
            comp.destroyQueued = false;
            Cloner.CopyFields(src, comp, c.map);
            Cloner.ClearEvents(comp);
            comp.Enabled = src.Enabled;
            // Each use starts like a new copy's first frame.
            comp.started = false;
        }
    }

    /// <summary>A node of a copy was destroyed: it waits, and the copy comes back once nothing of it is out.</summary>
    internal void Release(Node n)
    {
        var c = n.poolCopy!;
        n.destroyQueued = false;
        if (c.free || n.inPool)
            return;
        MarkWaiting(n, c, scene);
        if (n.ActiveSelf)
            n.SetActive(false);
        foreach (var part in c.nodes)
        {
            // A part still out on its own (a spark playing where its bullet died) holds the copy back.
            if (part.Parent is null && !part.inPool)
                return;
            // Moved under something that is not the copy: it cannot come back whole.
            if (part.Parent is { } p && p.poolCopy != c && p != holder)
                return;
        }
        for (int i = 1; i < c.nodes.Length; i++)
        {
            var part = c.nodes[i];
            if (part.Parent != c.parents[i])
                part.SetParent(c.parents[i], worldPositionStays: false);
        }
        c.root.SetParent(holder, worldPositionStays: false);
        c.free = true;
        free.Push(c);
    }

    static void MarkWaiting(Node n, Copy c, Scene scene)
    {
        if (n.poolCopy != c)
            return;
        // What came from outside goes at once, as if the copy had been destroyed with it: the copy may be taken
        // again in this frame. A pooled copy of another template is given back to its own pool.
        int own = c.ownComponents[Array.IndexOf(c.nodes, n)];
        for (int i = n.components.Count - 1; i >= own; i--)
            scene.RemoveNow(n.components[i]);
        var children = n.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (child.poolCopy == c)
                continue;
            if (child.pooled)
            {
                child.SetParent(null, worldPositionStays: true);
                scene.Destroy(child);
            }
            else
            {
                scene.RemoveNow(child);
            }
        }
        n.inPool = true;
        var routines = scene.Routines;
        foreach (var comp in n.components)
        {
            comp.inPool = true;
            routines.StopAll(comp);
            routines.CancelInvokes(comp);
        }
        for (int i = 0; i < children.Count; i++)
            MarkWaiting(children[i], c, scene);
    }

    /// <summary>
    /// The use a pooled node is in now (0 for a node not from a pool): a reference kept across frames compares
    /// it with the use it saw, since the same copy handed out again is another object. A delayed destroy made in
    /// another use is dropped.
    /// </summary>
    public static int GenerationOf(EngineObject obj) => obj is Node { poolCopy: { } c } ? c.generation : 0;
}
