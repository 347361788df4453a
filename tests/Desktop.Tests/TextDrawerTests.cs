using Stickbrawl.Desktop.Rendering;

namespace Stickbrawl.Desktop.Tests;

/// <summary>The real font as the toolkit measures it (FontStashSharp measures without a GPU).</summary>
public sealed class TextDrawerTests : IDisposable
{
    readonly TextDrawer text = new([File.ReadAllBytes(FontFile())]);

    public void Dispose() => text.Dispose();

    static string FontFile()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Stickbrawl.slnx")))
                return Path.Combine(d.FullName, "assets", "fonts", "NotoSansCJKsc-Bold-subset.otf");
        }
        throw new InvalidOperationException("no repository above the tests");
    }

    [Fact]
    public void A_character_the_font_lacks_is_known_as_missing()
    {
        // Drawn, it shows as '?' and logs once; the window smoke test fails on that line.
        Assert.True(text.HasGlyph('关'));
        Assert.True(text.HasGlyph('∞'));
        Assert.False(text.HasGlyph('龘'));
        Assert.False(text.HasGlyph(0x1F600));
    }

    // The toolkit states em sizes; a Chinese character is one em wide in this font, whatever the size.
    [Theory]
    [InlineData(20)]
    [InlineData(33)]
    [InlineData(60)]
    public void Sizes_are_em_sizes_and_lines_are_as_tall_as_the_font_says(int em)
    {
        Assert.Equal(em, text.MeasureWidth("关", em), 0);
        Assert.Equal(2 * em, text.MeasureWidth("战斗", em), 0);
        Assert.Equal(1.448f, text.HeightPerEm, 3); // Noto Sans CJK: ascender 1160, descender −288, 1000 units per em
        Assert.Equal(em * text.HeightPerEm, text.LineHeight(em), 0);
    }

    [Fact]
    public void Spaces_count_at_either_end_so_runs_after_them_do_not_overlap()
    {
        Assert.True(text.MeasureWidth("关卡 ", 20) > text.MeasureWidth("关卡", 20) + 3f);
        Assert.True(text.MeasureWidth(" a", 20) > text.MeasureWidth("a", 20) + 3f);
        Assert.Equal(0f, text.MeasureWidth("", 20));
    }

    [Fact]
    public void A_character_the_font_lacks_takes_the_place_of_a_question_mark()
    {
        // U+9F98 is not in the subset (no text of the game uses it).
        Assert.Equal(text.MeasureWidth("a?b", 20), text.MeasureWidth("a\u9F98b", 20));
    }

    [Fact]
    public void A_drawer_without_a_device_measures_but_refuses_to_draw()
    {
        Assert.Throws<InvalidOperationException>(() => text.EmitGlyphs("x", 20, new UIFrameBuilder(
            Assets.SpriteAtlas.Build([], withPixels: false), null)));
        Assert.Equal(1f, TextDrawer.HeightPerEmOf(new byte[16]));
    }
}
