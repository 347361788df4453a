/*
 * Checks how Scene.Instantiate copies a node tree that belongs to no scene. References within the
 * tree must lead to the copies, references out of it must stay as they are, and the template must
 * never become live. BuildTemplate makes a tree holding both kinds, and the tests then inspect the
 * copy, the template and what the scene has registered. A second class covers components that add
 * more components and children while they are being created.
 */
using System.Numerics;

namespace Stickbrawl.Engine.Tests.Core;

public class InstantiateTests
{
    sealed class Part : Component
    {
        public float strength;
        public Part? partner;
        public Node? target;
        public Part[] chain = [];
        public List<Node> nodes = new();
        public Shared? shared;
        public Action? onHit;
        /// <summary>
        /// Counts OnCreate calls on this one instance: 1 on a live copy, and 0 on the template or
        /// on a copy still inactive.
        /// </summary>
        public int creations;

        protected internal override void OnCreate() => creations++;
    }

    sealed class Shared
    {
        public int value;
    }

    /// <summary>A template root with two parts that point at each other, at a child, and at an outside node.</summary>
    static (Node template, Node outside, Shared shared) BuildTemplate()
    {
        // Has no parent in the template's tree, so references to it must come through the copying
        // unchanged.
        var outside = new Node("outside");
        var shared = new Shared { value = 7 };
        var root = new Node("root");
        var arm = new Node("arm", root) { LocalPosition = new Vector3(0, 1, 0) };
        var hand = new Node("hand", arm) { LocalPosition = new Vector3(0, 0.5f, 0), Layer = 9, Tag = "Hand" };
        var a = root.AddComponent<Part>();
        var b = hand.AddComponent<Part>();
        a.strength = 3;
        a.partner = b;
        a.target = hand;
        // An array and a list are both filled, because references inside collections have to be
        // redirected too. The list mixes an inner node with the outer one.
        a.chain = [a, b];
        a.nodes = [arm, outside];
        a.shared = shared;
        a.onHit = () => { };
        b.partner = a;
        b.target = outside;
        return (root, outside, shared);
    }

    [Fact]
    public void InnerReferencesPointAtTheCopiesAndOuterOnesAreKept()
    {
        var scene = new Scene();
        var (template, outside, shared) = BuildTemplate();

        var copy = scene.Instantiate(template, new Vector3(0, 2, -3), Quaternion.Identity);

        var a = copy.Get<Part>()!;
        var hand = copy.Find("arm/hand")!;
        var b = hand.Get<Part>()!;
        Assert.NotSame(template, copy);
        Assert.Same(b, a.partner);
        Assert.Same(a, b.partner);
        Assert.Same(hand, a.target);
        Assert.Same(outside, b.target);
        Assert.Equal(new Component[] { a, b }, a.chain);
        Assert.Same(copy.Find("arm"), a.nodes[0]);
        Assert.Same(outside, a.nodes[1]);
        // A plain object is neither a node nor a component, so the copy shares the same instance.
        Assert.Same(shared, a.shared);
        // The template's handler is set, yet the copy's is null: delegates are not carried over.
        Assert.Null(a.onHit);
        Assert.Equal(3, a.strength);
        Assert.Equal(9, hand.Layer);
        Assert.Equal("Hand", hand.Tag);
        // World height adds up along the tree: 2 for the root, 1 for the arm and 0.5 for the hand
        // make 3.5.
        Assert.Equal(new Vector3(0, 3.5f, -3), hand.Position);
        Assert.Equal(1, a.creations);
        Assert.Same(scene, hand.Scene);
    }

    [Fact]
    public void TheTemplateIsUntouchedAndNeverLive()
    {
        var scene = new Scene();
        var (template, _, _) = BuildTemplate();
        var ta = template.Get<Part>()!;
        var tb = template.Find("arm/hand")!.Get<Part>()!;
        var chainBefore = ta.chain;

        var copy = scene.Instantiate(template, Vector3.One, Quaternion.Identity);
        var ca = copy.Get<Part>()!;
        // Writes into the copy's array and list. Had the copy shared them with the template, the
        // checks below would see the changes there.
        ca.chain[1] = ca;
        ca.nodes.Clear();
        ca.strength = 99;

        Assert.Same(chainBefore, ta.chain);
        Assert.Same(tb, ta.chain[1]);
        Assert.Equal(2, ta.nodes.Count);
        Assert.Equal(3, ta.strength);
        Assert.Equal(0, ta.creations);
        Assert.Null(template.Scene);
        Assert.Equal(Vector3.Zero, template.Position);
        Assert.DoesNotContain(ta, scene.FindAll<Part>());
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheCopysComponentUnderAParent()
    {
        var scene = new Scene();
        var (template, _, _) = BuildTemplate();
        var parent = scene.CreateNode("parent");
        parent.LocalPosition = new Vector3(0, 10, 0);
        var tb = template.Find("arm/hand")!.Get<Part>()!;

        // The given component sits two levels down, yet the whole tree is copied from its root,
        // and the result is the matching component in the copy.
        var cb = scene.Instantiate(tb, new Vector3(0, 1, 1), Quaternion.Identity, parent);

        Assert.NotSame(tb, cb);
        Assert.Equal("hand", cb.Node.Name);
        var copyRoot = parent.Find("root")!;
        Assert.Same(cb.Node, copyRoot.Find("arm/hand"));
        // The given position is the world position of the copy's root, not of the hand. Under a
        // parent at height 10, the local height is 1 − 10 = −9.
        Assert.Equal(new Vector3(0, 1, 1), copyRoot.Position);
        Assert.Equal(new Vector3(0, -9, 1), copyRoot.LocalPosition);
        Assert.Equal(2, scene.FindAll<Part>().Count);
    }

    [Fact]
    public void InactiveNodesOfACopyAreCreatedOnlyWhenActivated()
    {
        var scene = new Scene();
        var (template, _, _) = BuildTemplate();
        // Switching off the arm makes the hand below it inactive too, so of the two parts only the
        // root's is created at first.
        template.Find("arm")!.SetActive(false);

        var copy = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var b = copy.Find("arm/hand")!.Get<Part>()!;
        Assert.Equal(0, b.creations);
        Assert.Single(scene.FindAll<Part>());

        copy.Find("arm")!.SetActive(true);
        Assert.Equal(1, b.creations);
        Assert.Equal(2, scene.FindAll<Part>().Count);
    }
}

public class HooksThatGrowTheTreeTests
{
    sealed class Grower : Component
    {
        protected internal override void OnCreate()
        {
            // Both additions happen while the copy's tree is being brought to life. New parts must
            // be neither missed nor registered a second time.
            Node.AddComponent<Leaf>();
            _ = new Node("grown", Node).AddComponent<Leaf>();
        }
    }

    sealed class Leaf : Component
    {
        public int creations;

        protected internal override void OnCreate() => creations++;
    }

    [Fact]
    public void AComponentThatAddsComponentsAndChildrenWhileCreatedRegistersEachOnce()
    {
        var scene = new Scene();
        var template = new Node("root");
        template.AddComponent<Grower>();
        _ = new Node("child", template).AddComponent<Grower>();

        var copy = scene.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);

        var leaves = scene.FindAll<Leaf>();
        // The root and its child each hold a Grower, and each Grower adds two leaves: one on its
        // own node and one on a new child.
        Assert.Equal(4, leaves.Count);
        Assert.All(leaves, l => Assert.Equal(1, l.creations));
        Assert.NotNull(copy.Find("child/grown"));
    }
}
