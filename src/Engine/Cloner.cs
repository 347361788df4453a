using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;

namespace Stickbrawl.Engine;

/// <summary>Marks a component field that <see cref="Scene.Instantiate(Node, System.Numerics.Vector3, System.Numerics.Quaternion, Node?)"/> leaves at its default in the copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}

/// <summary>
/// Marks an array field that only its component holds (it never hands the array out or keeps one handed in):
/// a copy writes the template's elements into the array it already has when the lengths match, so a pooled
/// copy taken again allocates none.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OwnArrayAttribute : Attribute
{
}

/// <summary>
/// The copy code that the build generates for each component type (see src/Generators), registered when its
/// assembly loads; the template copy uses it instead of compiling a plan at run time. Not for hand-written code.
/// </summary>
[System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
public static class GeneratedCopy
{
    internal static readonly Dictionary<Type, (Func<Component> create, Action<Component, Component, Dictionary<EngineObject, EngineObject>> copy, Action<Component>? clearEvents)> plans = new();

    public static void Register(Type type, Func<Component> create, Action<Component, Component, Dictionary<EngineObject, EngineObject>> copy,
        Action<Component>? clearEvents = null)
    {
        lock (plans)
            plans[type] = (create, copy, clearEvents);
    }

    /// <summary>Whether the build generated the copy code of <paramref name="type"/>.</summary>
    public static bool IsRegistered(Type type)
    {
        lock (plans)
            return plans.ContainsKey(type);
    }

    public static EngineObject? Remap(EngineObject? value, Dictionary<EngineObject, EngineObject> map)
        => value is not null && map.TryGetValue(value, out var mapped) ? mapped : value;

    public static T[]? CopyArray<T>(T[]? source, Dictionary<EngineObject, EngineObject> map)
    {
        if (source is null)
            return null;
        var result = (T[])source.Clone();
        if (typeof(EngineObject).IsAssignableFrom(typeof(T)))
        {
            for (int i = 0; i < result.Length; i++)
                result[i] = (T)(object?)Remap(result[i] as EngineObject, map)!;
        }
        return result;
    }

    /// <summary>Like <see cref="CopyArray{T}"/>, into <paramref name="own"/> when it is the component's own array of the same length.</summary>
    public static T[]? CopyArrayInto<T>(T[]? source, T[]? own, Dictionary<EngineObject, EngineObject> map)
    {
        if (source is null || own is null || own.Length != source.Length || ReferenceEquals(own, source) || source.Length == 0)
            return CopyArray(source, map);
        Array.Copy(source, own, source.Length);
        if (typeof(EngineObject).IsAssignableFrom(typeof(T)))
        {
            for (int i = 0; i < own.Length; i++)
                own[i] = (T)(object?)Remap(own[i] as EngineObject, map)!;
        }
        return own;
    }

    public static List<T>? CopyList<T>(List<T>? source, Dictionary<EngineObject, EngineObject> map)
    {
        if (source is null)
            return null;
        var result = new List<T>(source);
        if (typeof(EngineObject).IsAssignableFrom(typeof(T)))
        {
            for (int i = 0; i < result.Count; i++)
                result[i] = (T)(object?)Remap(result[i] as EngineObject, map)!;
        }
        return result;
    }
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

    /// <summary>Copies the tree and leaves in <paramref name="keep"/> each template object with its copy (a pool resets copies with it).</summary>
    public Node Clone(Node template, Dictionary<EngineObject, EngineObject> keep)
    {
        map.Clear();
        pairs.Clear();
        var root = CopyNode(template, null);
        foreach (var (src, dst) in pairs)
            FieldPlan.For(src.GetType()).Copy(src, dst, map);
        foreach (var (k, v) in map)
            keep[k] = v;
        map.Clear();
        pairs.Clear();
        return root;
    }

    /// <summary>Writes a template component's copied fields onto its copy again (references re-pointed through <paramref name="copies"/>).</summary>
    public static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> copies)
        => FieldPlan.For(src.GetType()).Copy(src, dst, copies);

    /// <summary>Empties a component's field-like events, as a new copy has them (the copy leaves them out).</summary>
    public static void ClearEvents(Component c) => FieldPlan.For(c.GetType()).ClearEvents(c);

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

    /// <summary>How to copy the fields of one component type, compiled once per type.</summary>
    sealed class FieldPlan
    {
        static readonly Dictionary<Type, FieldPlan> cache = new();
        static readonly MethodInfo remapMethod = typeof(GeneratedCopy).GetMethod(nameof(GeneratedCopy.Remap), BindingFlags.Static | BindingFlags.Public)!;
        static readonly MethodInfo arrayMethod = typeof(GeneratedCopy).GetMethod(nameof(GeneratedCopy.CopyArray), BindingFlags.Static | BindingFlags.Public)!;
        static readonly MethodInfo arrayIntoMethod = typeof(GeneratedCopy).GetMethod(nameof(GeneratedCopy.CopyArrayInto), BindingFlags.Static | BindingFlags.Public)!;
        static readonly MethodInfo listMethod = typeof(GeneratedCopy).GetMethod(nameof(GeneratedCopy.CopyList), BindingFlags.Static | BindingFlags.Public)!;

        readonly Func<Component> factory;
        readonly Action<Component, Component, Dictionary<EngineObject, EngineObject>> copy;
        readonly Action<Component>? clearEvents;

        FieldPlan(Func<Component> factory, Action<Component, Component, Dictionary<EngineObject, EngineObject>> copy, Action<Component>? clearEvents)
        {
            this.factory = factory;
            this.copy = copy;
            this.clearEvents = clearEvents;
        }

        [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base class walked here derives from Component, whose annotation keeps the fields of every component type.")]
        FieldPlan([DynamicallyAccessedMembers(Component.Reflected)] Type t)
        {
            var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new InvalidOperationException($"{t.Name} needs a parameterless constructor to be copied");
            factory = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();

            var srcParam = Expression.Parameter(typeof(Component), "s");
            var dstParam = Expression.Parameter(typeof(Component), "d");
            var mapParam = Expression.Parameter(typeof(Dictionary<EngineObject, EngineObject>), "map");
            var src = Expression.Variable(t, "src");
            var dst = Expression.Variable(t, "dst");
            var body = new List<Expression>
            {
                Expression.Assign(src, Expression.Convert(srcParam, t)),
                Expression.Assign(dst, Expression.Convert(dstParam, t)),
            };
            var readonlyFields = new List<FieldInfo>();
            var eventFields = new List<FieldInfo>();
            for (var b = t; b is not null && b != typeof(Component); b = b.BaseType)
            {
                foreach (var e in b.GetEvents(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A field-like event keeps its subscribers in a field of its own name.
                    if (b.GetField(e.Name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is { } backing
                        && typeof(Delegate).IsAssignableFrom(backing.FieldType))
                        eventFields.Add(backing);
                }
                foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.GetCustomAttribute<NotCopiedAttribute>() is not null || typeof(Delegate).IsAssignableFrom(f.FieldType))
                        continue;
                    var value = f.GetCustomAttribute<OwnArrayAttribute>() is not null && f.FieldType.IsArray && f.FieldType.GetArrayRank() == 1
                        ? Expression.Call(OwnArrayCopy(f.FieldType.GetElementType()!), Expression.Field(src, f), Expression.Field(dst, f), mapParam)
                        : CopiedValue(f.FieldType, Expression.Field(src, f), mapParam);
                    if (f.IsInitOnly)
                    {
                        // Expressions cannot assign readonly fields; those go through reflection.
                        readonlyFields.Add(f);
                        continue;
                    }
                    body.Add(Expression.Assign(Expression.Field(dst, f), value));
                }
            }
            var compiled = Expression.Lambda<Action<Component, Component, Dictionary<EngineObject, EngineObject>>>(
                Expression.Block([src, dst], body), srcParam, dstParam, mapParam).Compile();
            if (eventFields.Count > 0)
            {
                var events = eventFields.ToArray();
                clearEvents = c =>
                {
                    foreach (var f in events)
                        f.SetValue(c, null);
                };
            }
            if (readonlyFields.Count == 0)
            {
                copy = compiled;
            }
            else
            {
                var slow = readonlyFields.ToArray();
                copy = (s, d, map) =>
                {
                    compiled(s, d, map);
                    foreach (var f in slow)
                        f.SetValue(d, CopyBoxed(f.FieldType, f.GetValue(s), map));
                };
            }
        }

        [UnconditionalSuppressMessage("Trimming", "IL2060", Justification = "CopyArrayInto puts no requirements on its type parameter.")]
        static MethodInfo OwnArrayCopy(Type element) => arrayIntoMethod.MakeGenericMethod(element);

        [UnconditionalSuppressMessage("Trimming", "IL2060", Justification = "CopyArray and CopyList put no requirements on their type parameter.")]
        static Expression CopiedValue(Type ft, Expression value, ParameterExpression map)
        {
            if (typeof(EngineObject).IsAssignableFrom(ft))
                return Expression.Convert(Expression.Call(remapMethod, value, map), ft);
            if (ft.IsArray && ft.GetArrayRank() == 1)
                return Expression.Call(arrayMethod.MakeGenericMethod(ft.GetElementType()!), value, map);
            if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                return Expression.Call(listMethod.MakeGenericMethod(ft.GetGenericArguments()[0]), value, map);
            return value;
        }

        [UnconditionalSuppressMessage("Trimming", "IL2060", Justification = "CopyArray and CopyList put no requirements on their type parameter.")]
        static object? CopyBoxed(Type ft, object? value, Dictionary<EngineObject, EngineObject> map)
        {
            if (typeof(EngineObject).IsAssignableFrom(ft))
                return GeneratedCopy.Remap(value as EngineObject, map);
            if (ft.IsArray && ft.GetArrayRank() == 1)
                return arrayMethod.MakeGenericMethod(ft.GetElementType()!).Invoke(null, [value, map]);
            if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                return listMethod.MakeGenericMethod(ft.GetGenericArguments()[0]).Invoke(null, [value, map]);
            return value;
        }

        public static FieldPlan For([DynamicallyAccessedMembers(Component.Reflected)] Type t)
        {
            lock (cache)
            {
                if (!cache.TryGetValue(t, out var plan))
                {
                    // Generated at build time for the game's own types; compiled here for any other (tests).
                    bool generated;
                    (Func<Component> create, Action<Component, Component, Dictionary<EngineObject, EngineObject>> copy, Action<Component>? clearEvents) code;
                    lock (GeneratedCopy.plans)
                        generated = GeneratedCopy.plans.TryGetValue(t, out code);
                    plan = generated ? new FieldPlan(code.create, code.copy, code.clearEvents) : new FieldPlan(t);
                    cache[t] = plan;
                }
                return plan;
            }
        }

        public Component Create() => factory();

        public void Copy(Component src, Component dst, Dictionary<EngineObject, EngineObject> map) => copy(src, dst, map);

        public void ClearEvents(Component c) => clearEvents?.Invoke(c);
    }
}
