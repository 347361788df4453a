/*
 * Checks how `SpriteAtlas` packs sprites into pages: the layout, the texture coordinates, the
 * padding pixels and the sizes reported to the UI toolkit. Layout tests build from sizes alone,
 * with null pixels and `withPixels: false`; the padding and release tests supply RGBA bytes.
 * Regions are looked up by sprite name and point into `atlas.Pages` through their page index.
 */
using Stickbrawl.Desktop.Assets;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Desktop.Tests;

public class SpriteAtlasTests
{
    static SpriteAtlas.Source Sprite(string name, int w, int h) => new(name, w, h, null);

    [Fact]
    public void Regions_never_overlap_and_keep_their_padding_inside_the_page()
    {
        // The fixed seed gives the same 120 sizes on every run, 1 to 299 wide and 1 to 199 high,
        // so a failure can be repeated.
        var rnd = new Random(3);
        var sprites = Enumerable.Range(0, 120).Select(i => Sprite($"s{i}", rnd.Next(1, 300), rnd.Next(1, 200))).ToList();
        var atlas = SpriteAtlas.Build(sprites, withPixels: false);
        var rects = sprites.Select(s => atlas[s.Name]).ToList();
        foreach (var (s, r) in sprites.Zip(rects))
        {
            Assert.Equal((s.Width, s.Height), (r.Width, r.Height));
            var page = atlas.Pages[r.Page];
            Assert.True(r.X >= SpriteAtlas.Padding && r.Y >= SpriteAtlas.Padding);
            Assert.True(r.X + r.Width + SpriteAtlas.Padding <= page.Width && r.Y + r.Height + SpriteAtlas.Padding <= page.Height);
            // Texture coordinates run along the sprite's own edges, without the padding, and V
            // grows downwards with Y.
            Assert.Equal(r.X / (float)page.Width, r.U0, 5);
            Assert.Equal((r.Y + r.Height) / (float)page.Height, r.V1, 5);
        }
        for (int i = 0; i < rects.Count; i++)
        {
            for (int j = i + 1; j < rects.Count; j++)
            {
                var a = rects[i];
                var b = rects[j];
                if (a.Page != b.Page)
                    continue;
                const int p = SpriteAtlas.Padding;
                // Both rectangles are grown by the padding, so two sprites on a page must be at
                // least 2 × `Padding` apart along one axis; being apart on either axis is enough.
                bool apart = a.X + a.Width + p <= b.X - p || b.X + b.Width + p <= a.X - p
                    || a.Y + a.Height + p <= b.Y - p || b.Y + b.Height + p <= a.Y - p;
                Assert.True(apart, $"{sprites[i].Name} and {sprites[j].Name} overlap");
            }
        }
    }

    [Fact]
    public void More_than_a_page_spills_onto_another_page()
    {
        var sprites = Enumerable.Range(0, 5).Select(i => Sprite($"big{i}", 2000, 2000)).ToList();
        var atlas = SpriteAtlas.Build(sprites, withPixels: false);
        Assert.True(atlas.Pages.Count >= 2);
        Assert.All(atlas.Pages, p => Assert.True(p.Width <= SpriteAtlas.MaxPageSize && p.Height <= SpriteAtlas.MaxPageSize));
    }

    [Fact]
    public void A_sprite_larger_than_a_page_is_refused_by_name()
    {
        var e = Assert.Throws<AssetException>(() => SpriteAtlas.Build([Sprite("huge", 5000, 10)], false));
        Assert.Contains("huge", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Edge_pixels_are_repeated_into_the_padding_so_filtering_does_not_bleed()
    {
        // Two RGBA pixels side by side: bytes 0 to 3 make opaque red, bytes 4 to 7 opaque green.
        var px = new byte[2 * 1 * 4];
        px[0] = 255;
        px[3] = 255;
        px[5] = 255;
        px[7] = 255;
        var atlas = SpriteAtlas.Build([new SpriteAtlas.Source("two", 2, 1, px)], withPixels: true);
        var r = atlas["two"];
        var page = atlas.Pages[r.Page];
        byte[] At(int x, int y)
        {
            int i = ((y * page.Width) + x) * 4;
            return page.Pixels![i..(i + 4)];
        }
        // The diagonal neighbours are the strictest case: up and left of the red pixel must be
        // red, and below and right of the green one (x + 2, y + 1) must be green.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, At(r.X - 1, r.Y - 1));
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, At(r.X + 2, r.Y + 1));
        // The white region can be looked up like a sprite but is not listed among the sprite
        // names.
        Assert.True(atlas.TryGet(SpriteAtlas.White, out _));
        Assert.Equal(["two"], atlas.SpriteNames);
    }

    [Fact]
    public void Released_pixels_leave_the_layout_answering()
    {
        var atlas = SpriteAtlas.Build([new SpriteAtlas.Source("two", 4, 2, new byte[4 * 2 * 4], UIBorder.Uniform(1f), Density: 2)], withPixels: true);
        atlas.ReleasePixels();
        Assert.All(atlas.Pages, p => Assert.Null(p.Pixels));
        Assert.True(atlas.TryGetSprite("two", out var info));
        // At density 2 the 4 × 2 pixels count as 2 × 1 units, while the border is given in units
        // already and stays 1. The region itself still measures 4 pixels.
        Assert.Equal(new UISpriteInfo(2, 1, UIBorder.Uniform(1f)), info);
        Assert.Equal(4, atlas["two"].Width);
    }
}
