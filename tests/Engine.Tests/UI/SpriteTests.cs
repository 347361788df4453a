/*
 * Checks the geometry that UISprite produces for its draw types, and how it limits its fill
 * fraction and takes its size from a picture. Dial and plain bar fills are read as polygons
 * through the helpers here: one builds a sprite, one trims the polygon, one measures its area.
 * Sliced, simple and bordered bar pictures are read as pairs of position and UV rectangles,
 * written into buffers the test supplies. Tests that need a picture's size or border first put a
 * sprite table on the fixture's UI system, because the sprite itself holds only the picture's
 * name.
 */
using System.Numerics;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Engine.Tests.UI;

public class SpriteTests
{
    /// <summary>
    /// NaN needs its own case because it fails every ordered comparison, so an ordinary clamp would
    /// hand it back unchanged; here it has to become 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void The_fill_fraction_is_kept_within_0_and_1(float set, float expected)
    {
        var sprite = new Node("bar").AddComponent<UISprite>();
        sprite.fillAmount = set;
        Assert.Equal(expected, sprite.fillAmount);
    }

    /// <summary>
    /// Builds a 200 × 200 sprite outside any scene. The pivot is left at its default, which centres
    /// the box on the node, so the expected corners run from -100 to 100 on both axes.
    /// </summary>
    static UISprite Filled(UIFillDirection direction, float amount, bool invert = false)
    {
        var sprite = new Node("bar").AddComponent<UISprite>();
        sprite.type = UISpriteType.Filled;
        sprite.fillDirection = direction;
        sprite.fillAmount = amount;
        sprite.invert = invert;
        sprite.width = 200;
        sprite.height = 200;
        return sprite;
    }

    /// <summary>
    /// The sprite fills buffers owned by the caller and returns how many vertices it used. The
    /// unused tail must be cut off: its zero vectors would distort the minimum, the maximum and the
    /// area taken from the result.
    /// </summary>
    static (Vector2[] pos, Vector2[] uv) Polygon(UISprite s)
    {
        var pos = new Vector2[UISprite.MaxFillVertices];
        var uv = new Vector2[UISprite.MaxFillVertices];
        int n = s.GetFillPolygon(pos, uv);
        return (pos[..n], uv[..n]);
    }

    /// <summary>
    /// Shoelace formula: sums the cross products of neighbouring vertices and halves the total. The
    /// modulo joins the last vertex to the first, and the absolute value makes the winding
    /// direction irrelevant. An empty polygon gives 0.
    /// </summary>
    static float Area(Vector2[] p)
    {
        float a = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            var u = p[i];
            var v = p[(i + 1) % p.Length];
            a += u.X * v.Y - v.X * u.Y;
        }
        return MathF.Abs(a) / 2f;
    }

    /// <summary>
    /// A quarter of 200 is 50, so the horizontal fill spans x from -100 to -50, and the inverted
    /// one takes the same width from the far side, 50 to 100. The vertical cases do the same along
    /// y.
    /// </summary>
    [Theory]
    [InlineData(UIFillDirection.Horizontal, false, -100f, -100f, -50f, 100f)]
    [InlineData(UIFillDirection.Horizontal, true, 50f, -100f, 100f, 100f)]
    [InlineData(UIFillDirection.Vertical, false, -100f, -100f, 100f, -50f)]
    [InlineData(UIFillDirection.Vertical, true, -100f, 50f, 100f, 100f)]
    public void A_bar_fill_covers_the_filled_part_from_its_side(UIFillDirection direction, bool invert, float x0, float y0, float x1, float y1)
    {
        var (pos, uv) = Polygon(Filled(direction, 0.25f, invert));
        Assert.Equal(4, pos.Length);
        Assert.Equal(x0, pos.Min(p => p.X), 3);
        Assert.Equal(y0, pos.Min(p => p.Y), 3);
        Assert.Equal(x1, pos.Max(p => p.X), 3);
        Assert.Equal(y1, pos.Max(p => p.Y), 3);
        // The picture is cut, not squeezed: UVs follow the positions.
        for (int i = 0; i < 4; i++)
            Assert.Equal((pos[i] + new Vector2(100f)) / 200f, uv[i]);
    }

    // On a square the area is proportional to the angle where the ray meets a corner or a mid-edge.
    [Theory]
    [InlineData(UIFillDirection.Radial360, 0.125f)]
    [InlineData(UIFillDirection.Radial360, 0.5f)]
    [InlineData(UIFillDirection.Radial360, 0.75f)]
    [InlineData(UIFillDirection.Radial360, 1f)]
    [InlineData(UIFillDirection.Radial180, 0.5f)]
    [InlineData(UIFillDirection.Radial180, 1f)]
    [InlineData(UIFillDirection.Radial90, 0.5f)]
    [InlineData(UIFillDirection.Radial90, 1f)]
    public void A_dial_fill_covers_its_fraction_of_the_box(UIFillDirection direction, float amount)
    {
        foreach (bool invert in new[] { false, true })
        {
            var (pos, _) = Polygon(Filled(direction, amount, invert));
            Assert.InRange(pos.Length, 3, UISprite.MaxFillVertices);
            // For example, an eighth of a full dial reaches from twelve o'clock to the corner: a
            // triangle of 100 × 100 / 2 = 5000, which is 40000 × 0.125. Precision 0 compares whole
            // units, leaving room for rounding in the angle arithmetic.
            Assert.Equal(200f * 200f * amount, Area(pos), 0);
        }
    }

    /// <summary>
    /// Fixes the vertex order as well as the shape: the centre comes first, then the point at
    /// twelve o'clock. A zero fill must give no vertices at all, not a polygon without area.
    /// </summary>
    [Fact]
    public void A_full_dial_starts_at_twelve_and_runs_clockwise_unless_inverted()
    {
        var (pos, _) = Polygon(Filled(UIFillDirection.Radial360, 0.25f));
        Assert.True(Vector2.Distance(Vector2.Zero, pos[0]) < 1e-3f);
        Assert.True(Vector2.Distance(new Vector2(0f, 100f), pos[1]) < 1e-3f);
        Assert.True(pos.All(p => p.X >= -1e-3f), "clockwise from twelve fills the right side first");
        var (inv, _) = Polygon(Filled(UIFillDirection.Radial360, 0.25f, invert: true));
        Assert.True(inv.All(p => p.X <= 1e-3f));
        Assert.Empty(Polygon(Filled(UIFillDirection.Radial360, 0f)).pos);
    }

    [Fact]
    public void Sized_to_the_sprite_takes_the_pixel_size_and_an_unknown_sprite_keeps_its_size()
    {
        var f = new UIFixture();
        f.ui.SpriteInfo = new UISpriteTable().Set("任务3", 96, 80);
        var icon = f.Widget<UISprite>("sprMission", w: 10, h: 10);
        icon.spriteName = "任务3";
        icon.MakePixelPerfect();
        Assert.Equal((96, 80), (icon.width, icon.height));

        // The failed lookup must leave the 96 × 80 from the previous call in place, neither
        // clearing it nor going back to 10 × 10.
        icon.spriteName = "missing";
        using (Log.Capture())
        {
            icon.MakePixelPerfect();
        }
        Assert.Equal((96, 80), (icon.width, icon.height));
    }

    /// <summary>
    /// The slices run from the bottom-left corner, so index 4 of the nine is the centre. With
    /// 16-pixel borders on 300 × 100 the centre measures 268 × 68, and on the 64-pixel picture the
    /// border lies at 16 / 64 = 0.25 in UV.
    /// </summary>
    [Fact]
    public void Slices_keep_the_border_at_its_pixel_size_and_shrink_it_when_the_box_is_too_small()
    {
        var f = new UIFixture();
        f.ui.SpriteInfo = new UISpriteTable().Set("khung-1", 64, 64, UIBorder.Uniform(16f));
        var frame = f.Widget<UISprite>("frame", w: 300, h: 100);
        frame.spriteName = "khung-1";
        frame.type = UISpriteType.Sliced;
        // With this pivot the box starts at (0, 0), so the expected rectangles can be read
        // directly as distances from the corner.
        frame.pivot = UIPivot.BottomLeft;
        var pos = new Rect[UISprite.MaxSlices];
        var uv = new Rect[UISprite.MaxSlices];

        Assert.Equal(9, frame.GetSlices(pos, uv));
        Assert.Equal(new Rect(0f, 0f, 16f, 16f), pos[0]);
        Assert.Equal(new Rect(16f, 16f, 268f, 68f), pos[4]);
        Assert.Equal(Rect.FromMinMax(0.25f, 0.25f, 0.75f, 0.75f), uv[4]);

        frame.fillCenter = false;
        // Only the centre slice is left out, and the returned count shrinks with it, so an index
        // no longer stands for a fixed place in the grid.
        Assert.Equal(8, frame.GetSlices(pos, uv));

        frame.width = 20; // less than two borders: each side gets half
        frame.fillCenter = true;
        int n = frame.GetSlices(pos, uv);
        Assert.Equal(6, n); // the middle column has no width left
        Assert.Equal(10f, pos[0].width, 3);

        frame.type = UISpriteType.Simple;
        Assert.Equal(1, frame.GetSlices(pos, uv));
    }

    // A 3-slice bar picture (64 × 24, 12-pixel ends) on a 300 × 24 bar, or its vertical twin; each
    // expected slice is "from to uFrom uTo" along the fill axis.
    [Theory]
    [InlineData(UIFillDirection.Horizontal, false, 0.5f, "0 12 0 0.1875|12 150 0.1875 0.5")]
    [InlineData(UIFillDirection.Horizontal, false, 0.98f, "0 12 0 0.1875|12 288 0.1875 0.8125|288 294 0.8125 0.90625")]
    [InlineData(UIFillDirection.Horizontal, false, 0.02f, "0 6 0 0.09375")]
    [InlineData(UIFillDirection.Horizontal, true, 0.5f, "150 288 0.5 0.8125|288 300 0.8125 1")]
    [InlineData(UIFillDirection.Horizontal, false, 0f, "")]
    [InlineData(UIFillDirection.Vertical, false, 0.5f, "0 12 0 0.1875|12 150 0.1875 0.5")]
    [InlineData(UIFillDirection.Vertical, true, 1f, "0 12 0 0.1875|12 288 0.1875 0.8125|288 300 0.8125 1")]
    public void A_bar_keeps_its_ends_at_pixel_size_and_is_cut_at_the_fill_line(UIFillDirection direction, bool invert, float amount, string expected)
    {
        // Worked case: 0.98 of 300 puts the cut at 294. The far end starts at 288, so 6 of its 12
        // pixels show, and its UV stops at 0.8125 + 6 / 64 = 0.90625. At 0.5 the cut at 150 is
        // halfway through the stretched middle (12 to 288), so its UV is 0.5. At 0.02 the cut at 6
        // falls inside the first end, and one slice remains.
        var f = new UIFixture();
        bool horizontal = direction == UIFillDirection.Horizontal;
        f.ui.SpriteInfo = new UISpriteTable().Set("bar_fill", horizontal ? 64 : 24, horizontal ? 24 : 64,
            horizontal ? new UIBorder(12f, 0f, 12f, 0f) : new UIBorder(0f, 12f, 0f, 12f));
        var bar = f.Widget<UISprite>("bar", w: horizontal ? 300 : 24, h: horizontal ? 24 : 300);
        bar.pivot = UIPivot.BottomLeft;
        bar.spriteName = "bar_fill";
        bar.type = UISpriteType.Filled;
        bar.fillDirection = direction;
        bar.invert = invert;
        bar.fillAmount = amount;
        var pos = new Rect[UISprite.MaxSlices];
        var uv = new Rect[UISprite.MaxSlices];
        int n = bar.GetSlices(pos, uv);

        var got = new List<string>();
        for (int i = 0; i < n; i++)
        {
            var (p, t) = (pos[i], uv[i]);
            // Across the bar every slice spans the whole box and the whole picture.
            Assert.Equal(horizontal ? (0f, 24f, 0f, 1f) : (0f, 24f, 0f, 1f),
                horizontal ? (p.yMin, p.yMax, t.yMin, t.yMax) : (p.xMin, p.xMax, t.xMin, t.xMax));
            // Adding 0f turns a negative zero into plain zero, which would otherwise print with a
            // minus sign and break the text comparison. Invariant formatting keeps the decimal
            // point under any system culture.
            got.Add(horizontal
                ? FormattableString.Invariant($"{p.xMin + 0f:0.###} {p.xMax:0.###} {t.xMin:0.#####} {t.xMax:0.#####}")
                : FormattableString.Invariant($"{p.yMin + 0f:0.###} {p.yMax:0.###} {t.yMin:0.#####} {t.yMax:0.#####}"));
        }
        Assert.Equal(expected, string.Join("|", got));
    }

    [Fact]
    public void A_bar_of_a_picture_without_a_border_is_one_slice_cut_at_the_fill()
    {
        var bar = Filled(UIFillDirection.Horizontal, 0.25f);
        var pos = new Rect[UISprite.MaxSlices];
        var uv = new Rect[UISprite.MaxSlices];
        Assert.Equal(1, bar.GetSlices(pos, uv));
        Assert.Equal(Rect.FromMinMax(-100f, -100f, -50f, 100f), pos[0]);
        Assert.Equal(Rect.FromMinMax(0f, 0f, 0.25f, 1f), uv[0]);

        bar.fillDirection = UIFillDirection.Radial360; // dials are polygons, not slices
        Assert.Equal(1, bar.GetSlices(pos, uv));
        // As a slice the dial is the whole box, although the fill amount is still 0.25.
        Assert.Equal(Rect.FromMinMax(-100f, -100f, 100f, 100f), pos[0]);
    }
}
