using System.Collections;
using System.Reflection;

namespace Stickbrawl.Engine;

/// <summary>Marks a component field that <see cref="Scene.Instantiate(Node, System.Numerics.Vector3, System.Numerics.Quaternion, Node?)"/> leaves at its default in the copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}

/// <summary>
/// Deep-copies a node tree with its components. References into the copied tree are re-pointed to the
/// copies, references outside it are kept, arrays and lists are copied, delegates (events) are not.
/// </summary>
sealed class Cloner
{
    readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);
    readonly List<(Component src, Component dst)> pairs = new();

    public Node Clone(Node template) => Clone(template, null, out _);

    /// <summary>Copies the tree; <paramref name="found"/> is the copy of <paramref name="find"/> when it is inside the tree.</summary>
    public Node Clone(Node template, EngineObject? find, out EngineObject? found)
    {
        map.Clear();
        pairs.Clear();
        var root = CopyNode(template, null);
        foreach (var (src, dst) in pairs)
            FieldPlan.For(src.GetType()).Copy(src, dst, map);
        found = find is not null && map.TryGetValue(find, out var hit) ? hit : null;
        map.Clear();
        pairs.Clear();
        return root;
    }

    Node CopyNode(Node src, Node? parent)
    {
        var dst = new Node(src.Name, parent)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        if (!src.ActiveSelf)
            dst.SetActive(false);
        dst.LocalPosition = src.LocalPosition;
        dst.LocalRotation = src.LocalRotation;
        dst.LocalScale = src.LocalScale;
        map[src] = dst;
        foreach (var c in src.components)
        {
            if (c.destroyed)
                continue;
            var copy = FieldPlan.For(c.GetType()).Create();
            copy.node = dst;
            copy.Enabled = c.Enabled;
            dst.components.Add(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Children)
        {
            if (!child.destroyed)
                CopyNode(child, dst);
        }
        return dst;
    }

    /// <summary>How to copy the fields of one component type, worked out once per type.</summary>
    sealed class FieldPlan
    {
        static readonly Dictionary<Type, FieldPlan> cache = new();

        readonly Func<Component> factory;
        readonly FieldInfo[] plain;
        readonly FieldInfo[] refs;
        readonly FieldInfo[] arrays;
        readonly FieldInfo[] lists;

        FieldPlan(Type t)
        {
            var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new InvalidOperationException($"{t.Name} needs a parameterless constructor to be copied");
            factory = () => (Component)ctor.Invoke(null);
            var plainList = new List<FieldInfo>();
            var refList = new List<FieldInfo>();
            var arrayList = new List<FieldInfo>();
            var listList = new List<FieldInfo>();
            for (var b = t; b is not null && b != typeof(Component); b = b.BaseType)
            {
                foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.GetCustomAttribute<NotCopiedAttribute>() is not null)
                        continue;
                    var ft = f.FieldType;
                    if (typeof(Delegate).IsAssignableFrom(ft))
                        continue;
                    if (typeof(EngineObject).IsAssignableFrom(ft))
                        refList.Add(f);
                    else if (ft.IsArray)
                        arrayList.Add(f);
                    else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                        listList.Add(f);
                    else
                        plainList.Add(f);
                }
            }
            plain = plainList.ToArray();
            refs = refList.ToArray();
            arrays = arrayList.ToArray();
            lists = listList.ToArray();
        }

        public static FieldPlan For(Type t)
        {
            lock (cache)
            {
                if (!cache.TryGetValue(t, out var plan))
                {
                    plan = new FieldPlan(t);
                    cache[t] = plan;
                }
                return plan;
            }
        }

        public Component Create() => factory();

        public void Copy(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
        {
            foreach (var f in plain)
                f.SetValue(dst, f.GetValue(src));
            foreach (var f in refs)
                f.SetValue(dst, Remap(f.GetValue(src), map));
            foreach (var f in arrays)
            {
                if (f.GetValue(src) is not Array a)
                {
                    f.SetValue(dst, null);
                    continue;
                }
                var copy = (Array)a.Clone();
                if (typeof(EngineObject).IsAssignableFrom(a.GetType().GetElementType()))
                {
                    for (int i = 0; i < copy.Length; i++)
                        copy.SetValue(Remap(copy.GetValue(i), map), i);
                }
                f.SetValue(dst, copy);
            }
            foreach (var f in lists)
            {
                if (f.GetValue(src) is not IList l)
                {
                    f.SetValue(dst, null);
                    continue;
                }
                var copy = (IList)Activator.CreateInstance(l.GetType(), l.Count)!;
                bool remap = typeof(EngineObject).IsAssignableFrom(l.GetType().GetGenericArguments()[0]);
                foreach (var item in l)
                    copy.Add(remap ? Remap(item, map) : item);
                f.SetValue(dst, copy);
            }
        }

        static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
        {
            if (value is EngineObject eo && map.TryGetValue(eo, out var mapped))
                return mapped;
            return value;
        }
    }
}
