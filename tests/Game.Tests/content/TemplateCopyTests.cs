/*
 * Clones each template through the engine and compares the result with its source by reflection.
 * Pair first walks both trees side by side and records which copy stands for which node or
 * component. AssertCopied then uses that map to decide whether a reference must point at a copy or
 * still at the same object. The map has to be complete before the first field is compared, because
 * a field may refer to anything in the tree.
 */
using System.Collections;
using System.Reflection;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests;

/// <summary>
/// The copy code generated at build time copies the game's templates as the engine promises: every field,
/// references into the tree re-pointed to the copies, the rest kept, arrays and lists copied, delegates and
/// [NotCopied] fields left out.
/// </summary>
public class TemplateCopyTests
{
    public static TheoryData<string> Templates => new() { "fighter", "weapons", "arenas", "crate" };

    static IEnumerable<Node> Build(string which) => which switch
    {
        "fighter" => [FighterTemplate.Build()],
        "weapons" => WeaponTemplates.Build().Select(w => w.Node),
        "arenas" => ArenaTemplates.Build() is var set ? set.arenas.Select(a => a.Node).Append(set.demo.Node) : [],
        _ => [CrateTemplate.Build(false)],
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_copy_holds_every_field_of_its_template_with_inner_references_re_pointed(string which)
    {
        int fields = 0;
        foreach (var template in Build(which))
        {
            var copy = Scene.CloneTemplate(template);
            // Keys are matched by identity, so two objects that compare equal still get separate
            // entries.
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            Pair(template, copy, map);
            foreach (var (src, dst) in map.Where(kv => kv.Key is Component).Select(kv => ((Component)kv.Key, (Component)kv.Value)))
            {
                Assert.True(GeneratedCopy.IsRegistered(src.GetType()), $"{src.GetType().Name} has generated copy code");
                // Reflection on a derived type leaves out the private fields of its bases, so each
                // level is asked for its own fields. The walk stops before Component, whose own
                // fields are not compared.
                for (var t = src.GetType(); t != typeof(Component); t = t.BaseType!)
                {
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        var a = f.GetValue(src);
                        var b = f.GetValue(dst);
                        var where = $"{which}: {t.Name}.{f.Name} on '{src.Node.Name}'";
                        // Left as the copy's constructor made them.
                        if (f.GetCustomAttribute<NotCopiedAttribute>() is not null || typeof(Delegate).IsAssignableFrom(f.FieldType))
                            continue;
                        fields++;
                        AssertCopied(a, b, map, where);
                    }
                }
            }
        }
        // Guards against a test that passes because it compared nothing; the count runs over the
        // whole set of templates.
        Assert.True(fields > 20, $"{fields} fields compared");
    }

    static void AssertCopied(object? a, object? b, Dictionary<object, object> map, string where)
    {
        if (a is EngineObject eo)
        {
            // A target found in the map must be replaced by its copy; one outside the tree must
            // stay the very same object.
            Assert.Same(map.TryGetValue(eo, out var inner) ? inner : eo, b);
            return;
        }
        // Other collection types fall through to Equals at the end, which for a class without its
        // own Equals demands the same reference.
        if (a is IList list && (a is Array || a.GetType().IsGenericType && a.GetType().GetGenericTypeDefinition() == typeof(List<>)))
        {
            var other = Assert.IsAssignableFrom<IList>(b);
            // A shared list would let a change made through the copy reach the template.
            Assert.False(ReferenceEquals(a, b), where + " is a copy, not the template's own");
            Assert.Equal(list.Count, other.Count);
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is EngineObject e)
                    Assert.Same(map.TryGetValue(e, out var inner) ? inner : e, other[i]);
                else
                    Assert.Equal(list[i], other[i]);
            }
            return;
        }
        Assert.True(Equals(a, b), $"{where}: {a} in the template, {b} in the copy");
    }

    /// <summary>
    /// Pairs by position, so the copy must keep the order of components and children. Destroyed
    /// ones are skipped on the template's side because the copy must not contain them, and the
    /// counts are asserted before indexing.
    /// </summary>
    static void Pair(Node template, Node copy, Dictionary<object, object> map)
    {
        map[template] = copy;
        var tc = template.Components.Where(c => !c.IsDestroyed).ToArray();
        Assert.Equal(tc.Length, copy.Components.Count);
        for (int i = 0; i < tc.Length; i++)
            map[tc[i]] = copy.Components[i];
        var children = template.Children.Where(c => !c.IsDestroyed).ToArray();
        Assert.Equal(children.Length, copy.Children.Count);
        for (int i = 0; i < children.Length; i++)
            Pair(children[i], copy.Children[i], map);
    }
}
