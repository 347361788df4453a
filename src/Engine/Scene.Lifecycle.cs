using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Stickbrawl.Engine;

// How components come alive and go quiet: registration, activation, the start queue, the type sets and
// the hooks that are called on the way.
public sealed partial class Scene
{
    /// <summary>Makes a detached subtree live in this scene.</summary>
    internal void Adopt(Node node)
    {
        Changes.nodesAdded++;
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
        Changes.componentsAdded++;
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
        Changes.nodesShown++;
        int count = node.components.Count;
        for (int i = 0; i < count && i < node.components.Count; i++)
            Activate(node.components[i]);
    }

    internal void OnNodeDeactivated(Node node)
    {
        Changes.nodesHidden++;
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
