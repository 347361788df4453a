/*
 * Builds small UI scenes and checks the vertices, indices, batches and scissors that
 * `UIFrameBuilder` makes of them, without a GPU. `UIDrawFixture` ties together a scene, a
 * layout-only atlas, the builder and `BoxGlyphs`, whose box-shaped characters give text positions
 * that can be worked out by hand. A test adds widgets, calls one of the `Build` methods, then
 * reads the result through `Quads` or the builder itself, because those read what the build left
 * behind. Widget positions count from the centre of the screen with y up, while the output counts
 * from the top left with y down: on the 1280 × 720 screen (x, y) becomes (640 + x, 360 − y).
 */
using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Stickbrawl.Desktop.Assets;
using Stickbrawl.Desktop.Rendering;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Desktop.Tests;

/// <summary>Stand-in glyphs: every character is a box half an em wide from 0.2 em to 1 em below the line's top, on one texture.</summary>
public sealed class BoxGlyphs : IGlyphSource
{
    /// <summary>
    /// One shared object, so a test can tell by reference that a batch draws with the glyph
    /// texture.
    /// </summary>
    public static readonly object Texture = new();

    /// <summary>The smallest and largest pixel size glyphs were asked for.</summary>
    public float MinSize = float.PositiveInfinity, MaxSize;

    /// <summary>
    /// At size 20 character i covers x from 10i to 10i + 10 and y from 4 to 20. The sizes asked for
    /// are recorded, so a test can see at which resolution text was rasterised.
    /// </summary>
    public void EmitGlyphs(ReadOnlySpan<char> text, float fontSize, IGlyphSink sink)
    {
        MinSize = MathF.Min(MinSize, fontSize);
        MaxSize = MathF.Max(MaxSize, fontSize);
        float w = fontSize * 0.5f;
        for (int i = 0; i < text.Length; i++)
            sink.Glyph(Texture, new Vector2(i * w, fontSize * 0.2f), new Vector2((i + 1) * w, fontSize), Vector2.Zero, Vector2.One);
    }
}

/// <summary>A UI root over a layout-only atlas (no pixels, no GPU), and the builder under test.</summary>
public sealed class UIDrawFixture
{
    public readonly Scene scene = new();
    public readonly UIRoot root;
    public readonly SpriteAtlas atlas = SpriteAtlas.Build(
    [
        new SpriteAtlas.Source("frame", 64, 64, null, UIBorder.Uniform(16f)),
        new SpriteAtlas.Source("icon", 32, 16, null),
        new SpriteAtlas.Source("bar", 64, 24, null, new UIBorder(12f, 0f, 12f, 0f)),
    ], withPixels: false);
    public readonly UIFrameBuilder builder;
    public readonly BoxGlyphs glyphs = new();

    /// <summary>
    /// The builder is made after the atlas is chosen, and the toolkit gets the same atlas as its
    /// `SpriteInfo`. With two different ones, borders and sizes would not match the regions being
    /// drawn.
    /// </summary>
    public UIDrawFixture(SpriteAtlas? atlas = null)
    {
        if (atlas is not null)
            this.atlas = atlas;
        builder = new UIFrameBuilder(this.atlas, glyphs);
        root = scene.CreateNode("UI Root").AddComponent<UIRoot>();
        UISystem.Of(scene).SpriteInfo = this.atlas;
    }

    /// <summary>
    /// Without a parent the node goes under the UI root; the position is local to the parent in
    /// either case.
    /// </summary>
    public Node Node(string name, Node? parent = null, float x = 0f, float y = 0f)
    {
        var n = scene.CreateNode(name, parent ?? root.Node);
        n.LocalPosition = new Vector3(x, y, 0f);
        return n;
    }

    public UISprite Sprite(string sprite, float x, float y, int w, int h, Node? parent = null, UISpriteType type = UISpriteType.Simple)
    {
        var s = Node(sprite, parent, x, y).AddComponent<UISprite>();
        s.spriteName = sprite;
        s.type = type;
        s.width = w;
        s.height = h;
        return s;
    }

    public void Build() => builder.Build(scene);

    /// <summary>Builds for a window of the given size, the virtual screen letterboxed into it.</summary>
    public UILetterbox Build(int width, int height)
    {
        var box = new UILetterbox(1280, 720, width, height);
        builder.Build(scene, box);
        return box;
    }

    public VertexPositionColorTexture V(int i) => builder.Vertices[i];

    /// <summary>The quads of a batch (four vertices each, in order) as screen bounds with their UV bounds.</summary>
    public List<(RectangleF screen, RectangleF uv, uint color)> Quads(int batch = 0)
    {
        // Valid only for batches made of quads: the vertices are cut into groups of four, so a
        // dial's fan would be split wrongly. The colour is taken from the first vertex of the
        // group.
        var b = builder.Batches[batch];
        var list = new List<(RectangleF, RectangleF, uint)>();
        for (int q = 0; q < b.VertexCount / 4; q++)
        {
            int v0 = b.VertexStart + q * 4;
            var vs = Enumerable.Range(v0, 4).Select(V).ToArray();
            list.Add((
                RectangleF.Of(vs.Select(v => new Vector2(v.Position.X, v.Position.Y))),
                RectangleF.Of(vs.Select(v => new Vector2(v.TextureCoordinate.X, v.TextureCoordinate.Y))),
                vs[0].Color.PackedValue));
        }
        return list;
    }

    /// <summary>
    /// Turns a rectangle in the sprite's own pixels, counted from its top left, into texture
    /// coordinates on its page. Expected values therefore hold wherever the packer put the sprite.
    /// </summary>
    public RectangleF Pixels(string sprite, float x0, float y0, float x1, float y1)
    {
        var r = atlas[sprite];
        var page = atlas.Pages[r.Page];
        return new RectangleF((r.X + x0) / page.Width, (r.Y + y0) / page.Height, (r.X + x1) / page.Width, (r.Y + y1) / page.Height);
    }
}

public readonly record struct RectangleF(float X0, float Y0, float X1, float Y1)
{
    /// <summary>
    /// The bounding box of the points, whatever their order; a turned quad gives its outer box. An
    /// empty sequence throws in `Min`.
    /// </summary>
    public static RectangleF Of(IEnumerable<Vector2> points)
    {
        var p = points.ToArray();
        return new RectangleF(p.Min(v => v.X), p.Min(v => v.Y), p.Max(v => v.X), p.Max(v => v.Y));
    }

    public float Width => X1 - X0;
    public float Height => Y1 - Y0;

    /// <summary>
    /// The four edges are compared one by one. Texture coordinates are usually checked with a
    /// tighter tolerance than the default, since 1e-3 of a page 1000 pixels wide is a whole pixel.
    /// </summary>
    public bool Near(RectangleF o, float tolerance = 1e-3f)
        => MathF.Abs(X0 - o.X0) <= tolerance && MathF.Abs(Y0 - o.Y0) <= tolerance && MathF.Abs(X1 - o.X1) <= tolerance && MathF.Abs(Y1 - o.Y1) <= tolerance;
}

/// <summary>
/// Shares a collection with the other log tests so that they run one after another; one test here
/// captures the log and counts its warnings.
/// </summary>
[Collection("Desktop log")]
public class UIFrameBuilderTests
{
    [Fact]
    public void A_simple_sprite_is_one_upright_quad_on_the_virtual_screen_with_y_down()
    {
        var f = new UIDrawFixture();
        f.Sprite("icon", 100f, 50f, 64, 32).color = new Color(1f, 0f, 0f, 0.5f);
        f.Build();

        var b = Assert.Single(f.builder.Batches.ToArray());
        Assert.Equal((f.atlas["icon"].Page, (object?)null, false), (b.Page, b.Glyphs, b.Clipped));
        var (screen, uv, color) = Assert.Single(f.Quads());
        // The centre is at (640 + 100, 360 − 50) = (740, 310), and half of 64 × 32 to either side
        // gives 708 to 772 and 294 to 326.
        Assert.True(screen.Near(new RectangleF(708f, 294f, 772f, 326f)), $"{screen}");
        Assert.True(uv.Near(f.Pixels("icon", 0, 0, 32, 16)), $"{uv}");
        // The colour is premultiplied: red 1 at alpha 0.5 becomes 128 in both the red and the
        // alpha byte.
        Assert.Equal(new Microsoft.Xna.Framework.Color(128, 0, 0, 128).PackedValue, color);
        // Upright: the vertex highest on the screen samples the top of the picture, the leftmost its left.
        var r = f.atlas["icon"];
        for (int i = 0; i < 4; i++)
        {
            var v = f.V(i);
            Assert.Equal(v.Position.Y < 310f ? r.V0 : r.V1, v.TextureCoordinate.Y, 5);
            Assert.Equal(v.Position.X < 740f ? r.U0 : r.U1, v.TextureCoordinate.X, 5);
        }
    }

    [Fact]
    public void A_sliced_frame_keeps_its_corners_at_pixel_size_and_stretches_only_the_middle()
    {
        var f = new UIDrawFixture();
        f.Sprite("frame", 0f, 0f, 200, 120, type: UISpriteType.Sliced);
        f.Build();

        var quads = f.Quads();
        Assert.Equal(9, quads.Count);
        // A 200 × 120 box around the screen's centre. The picture is 64 pixels a side with borders
        // of 16, so its far corner slices start at pixel 48.
        var box = new RectangleF(540f, 300f, 740f, 420f);
        // Each corner slice: 16 × 16 screen pixels showing the picture's own 16 × 16 corner.
        (float x, float y, float px, float py)[] corners = [(box.X0, box.Y0, 0, 0), (box.X1 - 16, box.Y0, 48, 0), (box.X0, box.Y1 - 16, 0, 48), (box.X1 - 16, box.Y1 - 16, 48, 48)];
        foreach (var (x, y, px, py) in corners)
        {
            var q = quads.Single(q => q.screen.Near(new RectangleF(x, y, x + 16, y + 16)));
            Assert.True(q.uv.Near(f.Pixels("frame", px, py, px + 16, py + 16), 1e-5f), $"corner at {x},{y}: {q.uv}");
        }
        // Between the corners 200 − 32 = 168 by 120 − 32 = 88 screen pixels are left, showing the
        // picture's inner 32 × 32.
        var middle = quads.Single(q => q.screen.Near(new RectangleF(556f, 316f, 724f, 404f)));
        Assert.True(middle.uv.Near(f.Pixels("frame", 16, 16, 48, 48), 1e-5f));
    }

    [Fact]
    public void A_bar_keeps_its_end_at_pixel_size_and_stops_at_the_fill_line()
    {
        var f = new UIDrawFixture();
        var bar = f.Sprite("bar", 0f, 0f, 200, 24, type: UISpriteType.Filled);
        bar.fillAmount = 0.5f;
        f.Build();

        // Sorted from left to right so that the checks do not depend on the order in which the
        // slices were emitted.
        var quads = f.Quads().OrderBy(q => q.screen.X0).ToList();
        Assert.Equal(2, quads.Count);
        Assert.True(quads[0].screen.Near(new RectangleF(540f, 348f, 552f, 372f)), $"{quads[0].screen}");
        Assert.True(quads[0].uv.Near(f.Pixels("bar", 0, 0, 12, 24), 1e-5f));
        // The stretched middle runs to the fill line at the centre, showing the picture up to the same line.
        Assert.True(quads[1].screen.Near(new RectangleF(552f, 348f, 640f, 372f)), $"{quads[1].screen}");
        // Unfilled, the middle would run from 552 to 728 and show picture pixels 12 to 52. The
        // fill line at 640 is halfway, so it shows 12 to 32; the right end lies beyond the line
        // and gives no quad.
        Assert.True(quads[1].uv.Near(f.Pixels("bar", 12, 0, 32, 24), 1e-5f), $"{quads[1].uv}");
    }

    [Fact]
    public void A_dial_is_a_triangle_fan_around_its_centre()
    {
        var f = new UIDrawFixture();
        var dial = f.Sprite("icon", -100f, 0f, 80, 80, type: UISpriteType.Filled);
        dial.fillDirection = UIFillDirection.Radial360;
        dial.fillAmount = 0.3f;
        f.Build();

        var b = Assert.Single(f.builder.Batches.ToArray());
        int n = b.VertexCount;
        Assert.InRange(n, 3, UISprite.MaxFillVertices);
        // A fan of n vertices has n − 2 triangles, and all of them start at vertex 0, the centre.
        // A dial of five vertices would have the triangles (0, 1, 2), (0, 2, 3) and (0, 3, 4).
        Assert.Equal(3 * (n - 2), b.IndexCount);
        for (int t = 0; t < n - 2; t++)
            Assert.Equal((0, t + 1, t + 2), (f.builder.Indices[t * 3], f.builder.Indices[t * 3 + 1], f.builder.Indices[t * 3 + 2]));
        var centre = f.V(0);
        Assert.Equal((540f, 360f), (centre.Position.X, centre.Position.Y));
        var r = f.atlas["icon"];
        Assert.Equal(((r.U0 + r.U1) / 2f, (r.V0 + r.V1) / 2f), (centre.TextureCoordinate.X, centre.TextureCoordinate.Y));
        // Clockwise from twelve: everything filled lies right of the centre at 30 %.
        for (int i = 0; i < n; i++)
            Assert.True(f.V(i).Position.X >= 540f - 1e-3f);
    }

    [Fact]
    public void A_plain_rectangle_samples_white_and_a_texture_shows_its_uv_rectangle()
    {
        var f = new UIDrawFixture();
        f.Sprite("", 0f, 0f, 10, 10);
        var tex = f.Node("bg").AddComponent<UITexture>();
        tex.textureName = "icon";
        tex.uvRect = new Rect(0.5f, 0f, 0.5f, 1f);
        tex.width = 20;
        tex.height = 20;
        f.Build();

        var quads = f.Quads();
        Assert.Equal(2, quads.Count);
        var white = f.atlas[SpriteAtlas.White];
        // A rectangle of no size: the four vertices sample the same point in the middle of the
        // white region, so filtering cannot reach its neighbours.
        var centre = new RectangleF((white.U0 + white.U1) / 2f, (white.V0 + white.V1) / 2f, (white.U0 + white.U1) / 2f, (white.V0 + white.V1) / 2f);
        Assert.True(quads[0].uv.Near(centre, 1e-6f));
        // The UV rectangle starts at half the width and is half as wide, which on the 32-pixel
        // icon is pixels 16 to 32. Both widgets use one atlas page, so both quads are in the first
        // batch.
        Assert.True(quads[1].uv.Near(f.Pixels("icon", 16, 0, 32, 16), 1e-5f), $"{quads[1].uv}");
    }

    [Fact]
    public void Turned_and_scaled_widgets_land_on_their_corners_and_a_smaller_reference_screen_is_scaled_up()
    {
        var f = new UIDrawFixture();
        f.root.referenceWidth = 640f;
        f.root.referenceHeight = 360f; // two virtual pixels per reference unit
        var group = f.Node("group", x: 50f, y: 0f);
        group.LocalScale = new Vector3(2f, 2f, 1f);
        var s = f.Sprite("icon", 0f, 0f, 20, 10, group);
        s.pivot = UIPivot.BottomLeft;
        // A quarter turn anticlockwise takes (x, y) to (−y, x), so the 20 × 10 box becomes x −10
        // to 0 and y 0 to 20. The group then doubles it and moves it 50 to the right.
        s.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        f.Build();

        // In reference units the box spans x 30…50 and y 0…40; on the virtual screen, twice that from the centre.
        var (screen, _, _) = Assert.Single(f.Quads());
        Assert.True(screen.Near(new RectangleF(700f, 280f, 740f, 360f)), $"{screen}");
        // Turned a quarter: the picture's left edge (u = U0) now runs along the bottom.
        var r = f.atlas["icon"];
        for (int i = 0; i < 4; i++)
        {
            var v = f.V(i);
            if (v.TextureCoordinate.X == r.U0)
                Assert.Equal(360f, v.Position.Y, 3);
        }
    }

    [Fact]
    public void Labels_draw_their_runs_with_the_outline_first_and_markup_colours_tinted_by_the_label()
    {
        var f = new UIDrawFixture();
        var label = f.Node("label", x: -600f, y: 300f).AddComponent<UILabel>();
        label.pivot = UIPivot.TopLeft;
        label.alignment = UITextAlignment.Left;
        label.overflow = UILabelOverflow.ResizeFreely;
        label.fontSize = 20;
        label.color = new Color(1f, 0f, 0f);
        label.outlineWidth = 2f;
        label.outlineColor = Color.Black;
        // The markup gives "ab" white at alpha 0x80, and `[-]` returns to the label's own colour
        // for "c". Multiplied by the red label, the first two become half-transparent red.
        label.text = "[FFFFFF80]ab[-]c";
        f.Build();

        var b = Assert.Single(f.builder.Batches.ToArray());
        Assert.Same(BoxGlyphs.Texture, b.Glyphs);
        var quads = f.Quads();
        // Eight outline copies of the three characters, then the three filled ones: 27 quads.
        Assert.Equal(8 * 3 + 3, quads.Count);
        // The fill comes last: 'a' and 'b' half-transparent red, 'c' red, each 10 px on from the one before.
        var fill = quads.TakeLast(3).ToArray();
        // The label's top left is at (640 − 600, 360 − 300) = (40, 60). At size 20 the first box
        // is 10 wide and runs from 4 to 20 below that, so y is 64 to 80.
        Assert.True(fill[0].screen.Near(new RectangleF(40f, 64f, 50f, 80f)), $"{fill[0].screen}");
        Assert.True(fill[2].screen.Near(new RectangleF(60f, 64f, 70f, 80f)), $"{fill[2].screen}");
        Assert.Equal(new Microsoft.Xna.Framework.Color(128, 0, 0, 128).PackedValue, fill[0].color);
        Assert.Equal(new Microsoft.Xna.Framework.Color(255, 0, 0, 255).PackedValue, fill[2].color);
        // Outline copies are black, as transparent as their run, and 2 px out in every direction.
        var outlineOfA = quads.Take(24).Where((_, i) => i % 3 == 0).ToArray();
        Assert.All(outlineOfA, q => Assert.Equal(new Microsoft.Xna.Framework.Color(0, 0, 0, 128).PackedValue, q.color));
        Assert.Equal(38f, outlineOfA.Min(q => q.screen.X0), 3);
        Assert.Equal(42f, outlineOfA.Max(q => q.screen.X0), 3);
        Assert.Equal(62f, outlineOfA.Min(q => q.screen.Y0), 3);
        Assert.Equal(66f, outlineOfA.Max(q => q.screen.Y0), 3);
    }

    [Fact]
    public void Centred_text_is_moved_onto_whole_pixels()
    {
        var f = new UIDrawFixture();
        // Three boxes of 10 centred at 640.3 would start at 625.3, between two pixels, so the
        // builder has to shift them for the rounding checks to hold.
        var label = f.Node("label", x: 0.3f, y: 0.4f).AddComponent<UILabel>();
        label.fontSize = 20;
        label.text = "abc";
        f.Build();
        foreach (var (screen, _, _) in f.Quads())
        {
            Assert.Equal(MathF.Round(screen.X0), screen.X0, 4);
            Assert.Equal(MathF.Round(screen.Y0), screen.Y0, 4);
        }
    }

    [Fact]
    public void In_a_window_twice_the_size_everything_is_twice_as_many_pixels_and_text_is_rasterised_at_that_size()
    {
        var f = new UIDrawFixture();
        f.Sprite("icon", 100f, 50f, 64, 32);
        // The depths fix the drawing order as icon, frame, label. The two sprites share batch 0,
        // with the icon as its first quad, and the text follows in batch 1.
        f.Sprite("frame", 0f, 0f, 200, 120, type: UISpriteType.Sliced).depth = 1;
        var label = f.Node("label", x: 0.3f, y: 200.4f).AddComponent<UILabel>();
        label.fontSize = 20;
        label.depth = 2;
        label.text = "abc";
        f.Build(2560, 1440);

        var quads = f.Quads();
        Assert.True(quads[0].screen.Near(new RectangleF(1416f, 588f, 1544f, 652f)), $"{quads[0].screen}");
        // A sliced frame's corners keep their size in virtual units: 16 of them are 32 device pixels.
        Assert.Contains(quads, q => q.screen.Near(new RectangleF(1080f, 600f, 1112f, 632f)) && q.uv.Near(f.Pixels("frame", 0, 0, 16, 16), 1e-5f));
        // Glyphs are asked for at 40 pixels and land on whole device pixels, each 20 wide (10 units).
        Assert.Equal((40f, 40f), (f.glyphs.MinSize, f.glyphs.MaxSize));
        var text = f.Quads(1);
        Assert.Equal(3, text.Count);
        Assert.All(text, q =>
        {
            Assert.Equal(20f, q.screen.Width, 3);
            Assert.Equal(MathF.Round(q.screen.X0), q.screen.X0, 3);
            Assert.Equal(MathF.Round(q.screen.Y0), q.screen.Y0, 3);
        });
    }

    [Fact]
    public void A_sliced_sprite_loaded_at_2x_keeps_its_corners_in_virtual_units_and_shows_twice_the_pixels()
    {
        var f = new UIDrawFixture(SpriteAtlas.Build([new SpriteAtlas.Source("frame", 128, 128, null, UIBorder.Uniform(16f), Density: 2)], withPixels: false));
        var s = f.Sprite("frame", 0f, 0f, 200, 120, type: UISpriteType.Sliced);
        // The border is stated in virtual units, so density does not halve it; it only decides how
        // many picture pixels those 16 units cover, here 32.
        Assert.True(s.EffectiveBorder.left == 16f);
        f.Build(2560, 1440);
        var quads = f.Quads();
        Assert.Equal(9, quads.Count);
        // The top-left corner: 16 virtual units (32 device pixels) showing the picture's own 32 × 32 corner.
        var corner = quads.Single(q => q.screen.Near(new RectangleF(1080f, 600f, 1112f, 632f)));
        Assert.True(corner.uv.Near(f.Pixels("frame", 0, 0, 32, 32), 1e-5f), $"{corner.uv}");
    }

    [Fact]
    public void In_a_letterboxed_window_scissors_stay_on_the_game_screen_in_device_pixels()
    {
        var f = new UIDrawFixture();
        f.Sprite("icon", 0f, 0f, 10, 10);
        var view = f.Node("view", x: 600f, y: 300f);
        var panel = view.AddComponent<UIPanel>();
        panel.depth = 1;
        panel.clipping = true;
        panel.clipRegion = new Rect(-100f, -100f, 200f, 200f);
        f.Sprite("icon", 0f, 0f, 40, 40, view);
        // 1920×1440: the 1280×720 screen at 1.5×, with bars of 180 pixels above and below.
        f.Build(1920, 1440);
        var batches = f.builder.Batches.ToArray();
        // A batch without clipping still gets a scissor, the game screen itself, so nothing is
        // drawn in the bars.
        Assert.Equal(new Microsoft.Xna.Framework.Rectangle(0, 180, 1920, 1080), batches[0].Scissor);
        // The region spans 1140 to 1340 by −40 to 160 on the virtual screen. Cut to the screen it
        // is 1140 to 1280 by 0 to 160; times 1.5 and 180 pixels down, that gives x 1710, y 180 and
        // 210 × 240.
        Assert.Equal(new Microsoft.Xna.Framework.Rectangle(1710, 180, 210, 240), batches[1].Scissor);
    }

    [Fact]
    public void A_clipping_panel_draws_under_its_scissor_and_leaves_out_what_lies_outside()
    {
        var f = new UIDrawFixture();
        f.Sprite("icon", -500f, 0f, 10, 10);
        var view = f.Node("view", x: 200f, y: 0f);
        var panel = view.AddComponent<UIPanel>();
        panel.depth = 1;
        panel.clipping = true;
        panel.clipRegion = new Rect(-100f, -50f, 200f, 100f);
        f.Sprite("icon", 0f, 0f, 40, 40, view);
        f.Sprite("icon", 90f, 0f, 40, 40, view); // sticks out on the right: drawn, cut by the scissor
        f.Sprite("icon", 400f, 0f, 40, 40, view); // wholly outside: left out
        var top = f.Node("top");
        top.AddComponent<UIPanel>().depth = 2;
        f.Sprite("icon", -400f, 0f, 10, 10, top);
        f.Build();

        var batches = f.builder.Batches.ToArray();
        // The sprites are on the same atlas page, so only the change of clipping splits them: the
        // root's sprite, the clipped view, then the panel above it.
        Assert.Equal([false, true, false], batches.Select(b => b.Clipped));
        // The view is 200 right of the centre, so its region covers x 740 to 940 and y 310 to 410.
        Assert.Equal(new Microsoft.Xna.Framework.Rectangle(740, 310, 200, 100), batches[1].Scissor);
        Assert.Equal(new Microsoft.Xna.Framework.Rectangle(0, 0, 1280, 720), batches[2].Scissor);
        // Two of the view's three sprites are drawn, hence eight vertices. The one at 90 reaches
        // from 70 to 110 and crosses the edge at 100; the one at 400 starts at 380.
        Assert.Equal([4, 8, 4], batches.Select(b => b.VertexCount));
    }

    [Fact]
    public void A_scissor_reaching_off_the_screen_is_kept_on_it()
    {
        var f = new UIDrawFixture();
        var view = f.Node("view", x: 600f, y: 300f);
        var panel = view.AddComponent<UIPanel>();
        panel.clipping = true;
        panel.clipRegion = new Rect(-100f, -100f, 200f, 200f);
        f.Sprite("icon", 0f, 0f, 40, 40, view);
        f.Build();
        // Unlimited, the region would be 1140 to 1340 by −40 to 160. Only the part on the 1280 ×
        // 720 screen remains, 140 × 160.
        Assert.Equal(new Microsoft.Xna.Framework.Rectangle(1140, 0, 140, 160), Assert.Single(f.builder.Batches.ToArray()).Scissor);
    }

    /// <summary>
    /// The number is the expected count of batches. In the last case sprites and labels are created
    /// in turn, but depth puts both sprites before both labels, which leaves one change of texture
    /// instead of three.
    /// </summary>
    public static TheoryData<string, Action<UIDrawFixture>, int> BatchCases => new()
    {
        { "sprites of one page in a row", f => { f.Sprite("icon", 0, 0, 10, 10); f.Sprite("frame", 20, 0, 10, 10); f.Sprite("", 40, 0, 10, 10); }, 1 },
        { "a label between sprites", f => { f.Sprite("icon", 0, 0, 10, 10); Label(f, 1); f.Sprite("icon", 40, 0, 10, 10).depth = 2; }, 3 },
        { "labels kept above the sprites by depth", f => { f.Sprite("icon", 0, 0, 10, 10); Label(f, 5); f.Sprite("icon", 40, 0, 10, 10).depth = 2; Label(f, 5); }, 2 },
    };

    static void Label(UIDrawFixture f, int depth)
    {
        var l = f.Node("label").AddComponent<UILabel>();
        l.text = "x";
        l.depth = depth;
    }

    [Theory]
    [MemberData(nameof(BatchCases))]
    public void A_batch_breaks_only_where_the_texture_or_the_clip_changes(string because, Action<UIDrawFixture> build, int batches)
    {
        var f = new UIDrawFixture();
        build(f);
        f.Build();
        Assert.True(batches == f.builder.BatchCount, $"{because}: {f.builder.BatchCount} batches");
    }

    [Fact]
    public void An_unknown_sprite_draws_nothing_and_is_named_once()
    {
        var f = new UIDrawFixture();
        f.Sprite("nope", 0f, 0f, 10, 10);
        f.Sprite("nope", 20f, 0f, 10, 10);
        // The capture starts before the first build. Two sprites over two builds meet the missing
        // name four times, and a single warning may come of it.
        using var log = Log.Capture();
        f.Build();
        f.Build();
        Assert.Equal(0, f.builder.VertexCount);
        Assert.Single(log.Warnings, w => w.Contains("'nope'", StringComparison.Ordinal));
    }

    [Fact]
    public void Building_a_steady_screen_allocates_nothing()
    {
        var f = new UIDrawFixture();
        var view = f.Node("view");
        var panel = view.AddComponent<UIPanel>();
        panel.clipping = true;
        for (int i = 0; i < 30; i++)
        {
            // Mixes the costlier paths: sliced frames, radially filled icons, a clipping panel
            // around every third sprite, and outlined labels with markup.
            f.Sprite(i % 2 == 0 ? "frame" : "icon", i * 10f - 300f, 0f, 40, 40, i % 3 == 0 ? view : null, i % 2 == 0 ? UISpriteType.Sliced : UISpriteType.Filled)
                .fillDirection = UIFillDirection.Radial180;
            var l = f.Node($"label {i}", x: i * 10f).AddComponent<UILabel>();
            l.text = $"[FF0000]{i}[-] 关卡";
            l.outlineWidth = 1f;
        }
        // The first build may allocate, for instance while buffers grow to the size of this
        // screen. Only the 20 builds after it are measured, and the counter covers this thread
        // alone.
        f.Build();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
            f.Build();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        // Shows that the measured screen really had several batches, since building an empty one
        // would pass the allocation check without proving anything.
        Assert.True(f.builder.BatchCount > 2);
    }
}
