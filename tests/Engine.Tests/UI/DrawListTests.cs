/*
 * Checks what UIPanel.CollectDrawList puts in the draw list: the order of the items, their colour
 * and alpha, their corners and their clip rectangle. The tests build a small node tree with a
 * UIFixture, collect from its root panel and compare the items, with no rendering involved. Draw
 * collects into a new list, while the allocation test keeps one list across calls to show that it
 * can be reused. The expected positions are in the root panel's own space, not the world's.
 */
using System.Numerics;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Engine.Tests.UI;

public class DrawListTests
{
    static List<UIDrawItem> Draw(UIFixture f)
    {
        var items = new List<UIDrawItem>();
        f.root.CollectDrawList(items);
        return items;
    }

    static string Names(List<UIDrawItem> items) => string.Join(" ", items.Select(i => i.widget.Node.Name));

    [Fact]
    public void Panels_draw_by_depth_then_widgets_by_depth_then_hierarchy_and_touches_find_the_top_one()
    {
        var f = new UIFixture();
        var high = f.Node("high");
        high.AddComponent<UIPanel>().depth = 1;
        var low = f.Node("low");
        low.AddComponent<UIPanel>().depth = 0;
        f.Touchable("a_top", high, w: 50, h: 50, depth: 5);
        f.Touchable("a_low", high, w: 50, h: 50, depth: 0);
        f.Touchable("b1", low, w: 50, h: 50);
        f.Touchable("b2", low, w: 50, h: 50);
        f.Touchable("bg", w: 50, h: 50, depth: 100); // the root's own layer comes first whatever its depth

        // The list runs from back to front, so the last name is the widget on top. b1 and b2 share
        // a depth and keep their order in the hierarchy.
        Assert.Equal("bg b1 b2 a_low a_top", Names(Draw(f)));
        // HitTest takes window coordinates, hence the conversion by f.Window. Its answer must
        // agree with the end of the draw list, or touches would land on something other than what
        // is seen.
        Assert.Equal("a_top", f.ui.HitTest(f.scene, f.Window(0f, 0f))?.Node.Name);
    }

    [Fact]
    public void The_colour_carries_the_alpha_of_every_panel_above_and_invisible_widgets_are_left_out()
    {
        var f = new UIFixture();
        var outer = f.Node("outer");
        outer.AddComponent<UIPanel>().alpha = 0.5f;
        var inner = f.Node("inner", outer);
        inner.AddComponent<UIPanel>().alpha = 0.5f;
        var bar = f.Widget<UISprite>("bar", inner);
        bar.color = new Color(1f, 0f, 0f, 0.8f);
        // Four ways to be left out: zero alpha, a disabled component, an inactive node, and a
        // label without text. Only bar remains.
        f.Widget<UISprite>("hidden", inner).alpha = 0f;
        f.Widget<UISprite>("off", inner).Enabled = false;
        f.Node("inactive", inner).AddComponent<UISprite>().Node.SetActive(false);
        f.Widget<UILabel>("empty label", inner);

        var item = Assert.Single(Draw(f));
        // Alphas multiply down the tree: 0.8 for the sprite times 0.5 for inner times 0.5 for
        // outer gives 0.2.
        Assert.Equal(new Color(1f, 0f, 0f, 0.2f), item.color);
        Assert.Equal(0.2f, item.alpha, 5);
        Assert.Equal(0.2f, bar.FinalAlpha, 5);
        Assert.Equal(UIDrawKind.Sprite, item.kind);
        Assert.Same(bar, item.sprite);

        outer.Get<UIPanel>()!.alpha = 0f;
        Assert.Empty(Draw(f));
    }

    [Fact]
    public void Corners_follow_the_nodes_position_rotation_and_scale_relative_to_the_root()
    {
        var f = new UIFixture();
        f.root.Node.LocalPosition = new Vector3(5000f, 0f, 0f); // where the root sits in the world does not matter
        var group = f.Node("group", x: 200f, y: 100f);
        group.LocalScale = new Vector3(2f, 2f, 1f);
        var sprite = f.Widget<UISprite>("bar", group, w: 100, h: 50);
        sprite.pivot = UIPivot.BottomLeft;
        // The bottom left corner is the pivot, so it stays at 200, 100. The bottom right corner at
        // local 100, 0 turns to 0, 100, doubles to 0, 200 and lands on 200, 300. The top left at
        // local 0, 50 turns to -50, 0, doubles to -100, 0 and lands on 100, 100.
        sprite.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        var item = Assert.Single(Draw(f));
        AssertNear(new Vector2(200f, 100f), item.bottomLeft);
        AssertNear(new Vector2(200f, 300f), item.bottomRight); // the 100-wide side now points up, doubled
        AssertNear(new Vector2(100f, 300f), item.topRight);
        AssertNear(new Vector2(100f, 100f), item.topLeft);
        AssertNear(new Vector2(100f, 100f), sprite.WorldRect.min);
        // The item's transform takes a point in the widget's local units to the root's space, so
        // it must agree with the corners above.
        AssertNear(new Vector2(200f, 300f), Vector2.Transform(new Vector2(100f, 0f), item.transform));
    }

    [Fact]
    public void Clipped_widgets_carry_the_panels_clip_and_those_wholly_outside_it_are_left_out()
    {
        var f = new UIFixture();
        var view = f.Node("view", x: 100f);
        var panel = view.AddComponent<UIPanel>();
        panel.clipping = true;
        panel.clipRegion = new Rect(-50f, -50f, 100f, 100f);
        var inner = f.Node("inner", view);
        var innerPanel = inner.AddComponent<UIPanel>();
        innerPanel.clipping = true;
        innerPanel.clipRegion = new Rect(0f, -100f, 200f, 200f);
        f.Widget<UISprite>("inside", inner, w: 20, h: 20);
        f.Widget<UISprite>("outside", inner, x: 0f, y: 200f, w: 20, h: 20);

        var item = Assert.Single(Draw(f));
        Assert.Equal("inside", item.widget.Node.Name);
        Assert.True(item.clipped);
        // The view is shifted by 100, so its clip spans x 50 to 150 and y -50 to 50. The inner
        // clip spans x 100 to 300 and y -100 to 100. The overlap is x 100 to 150 and y -50 to 50.
        Assert.Equal(new Rect(100f, -50f, 50f, 100f), item.clipRect); // both clips at once
    }

    [Fact]
    public void Collecting_again_reuses_the_list_and_allocates_nothing()
    {
        var f = new UIFixture();
        for (int i = 0; i < 20; i++)
        {
            var panel = f.Node($"panel{i}");
            // Depths fall as the panels are created, so the draw order is the reverse of the
            // hierarchy and the sorting has real work to do.
            panel.AddComponent<UIPanel>().depth = 20 - i;
            f.Widget<UISprite>($"s{i}", panel, x: i * 10f, depth: i % 3).spriteName = "bt";
            var label = f.Widget<UILabel>($"l{i}", panel, w: 80);
            label.overflow = UILabelOverflow.Wrap;
            label.text = $"[FFEA00FF]+{i * 100}[-] coins";
        }
        var items = new List<UIDrawItem>();
        // The first collection runs before the measurement, so that the list can grow and text can
        // be laid out without being counted.
        f.root.CollectDrawList(items);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            f.root.CollectDrawList(items);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Twenty panels with one sprite and one label each make 40. After eleven collections that
        // number also proves the list is emptied each time, not appended to.
        Assert.Equal(40, items.Count);
    }

    /// <summary>
    /// Compares with a tolerance because a quarter turn in floating point does not give exact zeros
    /// and ones.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
