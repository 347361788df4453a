using System.Numerics;

namespace Stickbrawl.Engine;

/// <summary>
/// A scene object and its transform. World frame: y up, the play plane is x = 0, z its horizontal axis.
/// A node built with <c>new Node(...)</c> outside a scene is a template until it is instantiated or added.
/// </summary>
public sealed class Node : EngineObject
{
    public const string Untagged = "Untagged";

    readonly List<Node> children = new();
    internal readonly List<Component> components = new();

    Node? parent;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;
    bool worldDirty = true;
    int layer;
    bool activeSelf = true;

    internal bool activeInHierarchy = true;
    internal bool persistent;

    /// <summary>The pooled copy this node belongs to (its root or a part of it), or none.</summary>
    internal NodePool.Copy? poolCopy;

    internal bool pooled => poolCopy is not null;

    /// <summary>Set when code (not the physics) moved this node or an ancestor; the physics clears it when it syncs.</summary>
    internal bool movedByCode;

    public Node(string name, Node? parent = null)
    {
        Name = name;
        if (parent is not null)
            SetParent(parent, worldPositionStays: false);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>The scene this node lives in; null for a template.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsLive => Scene is not null && !destroyed;

    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0-31");
            if (layer == value)
                return;
            layer = value;
            Scene?.NotifyLayerChanged(this);
        }
    }

    /// <summary>Sets the layer of this node and every node below it.</summary>
    public void SetLayerRecursively(int value)
    {
        Layer = value;
        foreach (var c in children)
            c.SetLayerRecursively(value);
    }

    public Node? Parent => parent;

    public IReadOnlyList<Node> Children => children;

    public IReadOnlyList<Component> Components => components;

    public Node Root
    {
        get
        {
            var n = this;
            while (n.parent is not null)
                n = n.parent;
            return n;
        }
    }

    // ---- activation ----

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Recomputes the active flags of a subtree that is not live yet, without hooks.</summary>
    internal void RefreshActiveFromParent()
    {
        activeInHierarchy = activeSelf && (parent is null || parent.activeInHierarchy);
        foreach (var c in children)
            c.RefreshActiveFromParent();
    }

    internal void RefreshActive()
    {
        bool now = activeSelf && (parent is null || parent.activeInHierarchy);
        if (now == activeInHierarchy)
            return;
        activeInHierarchy = now;
        if (Scene is not null && !destroyed)
        {
            if (now)
                Scene.OnNodeActivated(this);
            else
                Scene.OnNodeDeactivated(this);
        }
        int count = children.Count;
        for (int i = 0; i < count && i < children.Count; i++)
            children[i].RefreshActive();
    }

    // ---- hierarchy ----

    /// <summary>Moves this node under another (or to the top). With <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Node? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
            return;
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        }

        Vector3 pos = default;
        Quaternion rot = default;
        Vector3 scale = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        var oldScene = Scene;
        parent?.children.Remove(this);
        if (parent is null)
            oldScene?.RemoveRoot(this);
        parent = newParent;
        if (newParent is not null)
            newParent.children.Add(this);

        var newScene = newParent is null ? oldScene : newParent.Scene;
        if (newParent is null)
            newScene?.AddRoot(this);

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            if (parent is not null)
            {
                var ps = parent.LossyScale;
                localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
            else
            {
                localScale = scale;
            }
        }
        MarkMoved();

        if (newScene != oldScene)
        {
            if (oldScene is not null)
                throw new InvalidOperationException($"'{Name}' cannot move between scenes");
            newScene!.Adopt(this);
        }
        else
        {
            RefreshActive();
        }
    }

    static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>The direct child with this name, or a slash-separated path of names.</summary>
    public Node? Find(string path)
    {
        // Walked part by part over the path itself: splitting it made an array on every call.
        Node current = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Node? next = null;
            foreach (var c in current.children)
            {
                if (!c.destroyed && part.SequenceEqual(c.Name))
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
            if (slash < 0)
                return current;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>The first node of this subtree (itself included) with the name.</summary>
    public Node? FindDeep(string name)
    {
        if (Name == name)
            return this;
        foreach (var c in children)
        {
            var hit = c.FindDeep(name);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    public bool IsChildOf(Node other)
    {
        for (var p = this; p is not null; p = p.parent)
        {
            if (p == other)
                return true;
        }
        return false;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.node is not null)
            throw new InvalidOperationException("a component belongs to one node");
        component.node = this;
        components.Add(component);
        Scene?.RegisterComponent(component);
        return component;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
                return t;
        }
        return null;
    }

    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? result) where T : class
    {
        result = Get<T>();
        return result is not null;
    }

    /// <summary>The first component of the type on this node or below it, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && Scene is not null)
            return null;
        var own = Get<T>();
        if (own is not null)
            return own;
        foreach (var c in children)
        {
            var hit = c.GetInChildren<T>(includeInactive);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    /// <summary>The first component of the type on this node or an ancestor.</summary>
    public T? GetInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n.parent)
        {
            var hit = n.Get<T>();
            if (hit is not null)
                return hit;
        }
        return null;
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !activeInHierarchy && Scene is not null)
            return;
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
                into.Add(t);
        }
        foreach (var c in children)
            c.CollectInChildren(into, includeInactive);
    }

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkMoved();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkMoved();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkMoved();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return worldPosition;
        }
        set
        {
            SetWorldPositionRaw(value);
            MarkMoved();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return worldRotation;
        }
        set
        {
            SetWorldRotationRaw(value);
            MarkMoved();
        }
    }

    /// <summary>World scale as the product of the scales above (no shear).</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return worldScale;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        SetWorldPositionRaw(position);
        SetWorldRotationRaw(rotation);
        MarkMoved();
    }

    /// <summary>Turns the node so that its forward axis points along <paramref name="forward"/>.</summary>
    public void LookAlong(Vector3 forward, Vector3 up) => Rotation = Rotations.LookRotation(forward, up);

    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        return worldPosition + Vector3.Transform(local * worldScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        var v = Vector3.Transform(world - worldPosition, Quaternion.Conjugate(worldRotation));
        return new Vector3(SafeDiv(v.X, worldScale.X), SafeDiv(v.Y, worldScale.Y), SafeDiv(v.Z, worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(Rotation));

    /// <summary>The physics writes a body's pose without marking it as moved by code.</summary>
    internal void SetWorldPoseFromPhysics(Vector3 position, Quaternion rotation)
    {
        SetWorldPositionRaw(position);
        SetWorldRotationRaw(rotation);
        InvalidateWorld(byCode: false);
    }

    /// <summary>Sets the local turn and scale without marking the node moved by code: the physics trying a pose it then undoes.</summary>
    internal void SetLocalTurnAndScaleQuietly(Quaternion rotation, Vector3 scale)
    {
        localRotation = rotation;
        localScale = scale;
        InvalidateWorld(byCode: false);
    }

    void SetWorldPositionRaw(Vector3 value)
    {
        if (parent is null)
        {
            localPosition = value;
        }
        else
        {
            parent.UpdateWorld();
            var v = Vector3.Transform(value - parent.worldPosition, Quaternion.Conjugate(parent.worldRotation));
            var s = parent.worldScale;
            localPosition = new Vector3(SafeDiv(v.X, s.X), SafeDiv(v.Y, s.Y), SafeDiv(v.Z, s.Z));
        }
    }

    void SetWorldRotationRaw(Quaternion value)
    {
        value = Quaternion.Normalize(value);
        if (parent is null)
        {
            localRotation = value;
        }
        else
        {
            localRotation = Quaternion.Normalize(Quaternion.Conjugate(parent.Rotation) * value);
        }
    }

    void MarkMoved() => InvalidateWorld(byCode: true);

    // A move by code walks the whole subtree every time: the moved flags below a node may have been cleared by
    // the physics sync. A node whose world pose is already stale has a stale subtree (a node is brought up to
    // date only after its parent), so the physics writing one ragdoll part after another stops there.
    void InvalidateWorld(bool byCode)
    {
        if (!byCode && worldDirty)
            return;
        worldDirty = true;
        if (byCode)
            movedByCode = true;
        foreach (var c in children)
            c.InvalidateWorld(byCode);
    }

    void UpdateWorld()
    {
        if (!worldDirty)
            return;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            parent.UpdateWorld();
            worldRotation = parent.worldRotation * localRotation;
            worldScale = parent.worldScale * localScale;
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parent.worldScale, parent.worldRotation);
        }
        worldDirty = false;
    }

    internal void ClearChildrenForDestroy() => children.Clear();

    internal void DetachFromParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    public override string ToString() => $"Node '{Name}'";
}
