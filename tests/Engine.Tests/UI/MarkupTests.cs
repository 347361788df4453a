/*
 * Checks the colour markup parser and the hex colour reader it relies on for tags. Parse splits a
 * text into runs of one colour, Strip keeps just the visible text, and TryParseHex accepts six or
 * eight hex digits without a prefix. Anything that is not a complete, valid tag stays in the text
 * as it was written.
 */
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Engine.Tests.UI;

public class MarkupTests
{
    // Runs written as "text=RRGGBBAA" separated by '|'; untagged text is white.
    [Theory]
    [InlineData("plain", "plain=FFFFFFFF")]
    [InlineData("", "")]
    [InlineData("[FF0000FF]3[-][ffffff]/5[-]", "3=FF0000FF|/5=FFFFFFFF")]
    [InlineData("a[00FF00]b[-]c", "a=FFFFFFFF|b=00FF00FF|c=FFFFFFFF")]
    [InlineData("[FF000080]half", "half=FF000080")]
    [InlineData("[FF0000]r[00FF00]g[-]r2[-]w", "r=FF0000FF|g=00FF00FF|r2=FF0000FF|w=FFFFFFFF")]
    [InlineData("[-]x[-][-]", "x=FFFFFFFF")]
    [InlineData("[FF0000][00FF00][-]x", "x=FF0000FF")]
    [InlineData("[FF0000]a[-][FF0000]b", "ab=FF0000FF")]
    [InlineData("[GG0000]x", "[GG0000]x=FFFFFFFF")]
    [InlineData("[FF00]x", "[FF00]x=FFFFFFFF")]
    [InlineData("[FF0000FFx]y", "[FF0000FFx]y=FFFFFFFF")]
    [InlineData("[FF0000", "[FF0000=FFFFFFFF")]
    [InlineData("[-x", "[-x=FFFFFFFF")]
    [InlineData("[b]bold[/b]", "[b]bold[/b]=FFFFFFFF")]
    [InlineData("[[FF0000]x]", "[=FFFFFFFF|x]=FF0000FF")]
    [InlineData("[FF0000FF][-]", "")]
    [InlineData("关卡 [FFEB04FF]1[-] 战斗!", "关卡 =FFFFFFFF|1=FFEB04FF| 战斗!=FFFFFFFF")]
    public void Markup_is_parsed_into_coloured_runs(string text, string expected)
    {
        // Colours nest: a tag pushes one and [-] goes back to the one before, so in
        // "[FF0000]r[00FF00]g[-]r2[-]w" the "r2" is red again. A surplus [-] does nothing,
        // neighbours of equal colour merge, and empty runs are left out.
        var runs = UIMarkup.Parse(text, Color.White);
        var got = string.Join("|", runs.Select(r => $"{r.text}={r.color.ToHex()}"));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Untagged_text_takes_the_base_colour_and_strip_keeps_only_visible_text()
    {
        // The base colour only fills untagged text; the tag replaces it and does not blend with
        // it.
        var runs = UIMarkup.Parse("x[FF0000]y", new Color(1f, 1f, 0f));
        Assert.Equal(["FFFF00FF", "FF0000FF"], runs.Select(r => r.color.ToHex()));
        Assert.Equal("3/5 [oops]", UIMarkup.Strip("[FF0000FF]3[-][ffffff]/5[-] [oops]"));
    }

    [Theory]
    [InlineData("FFEA00FF", 255, 234, 0, 255)]
    [InlineData("ffea00", 255, 234, 0, 255)]
    [InlineData("22D61F80", 34, 214, 31, 128)]
    public void Hex_colours_read_as_bytes(string hex, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        // Without alpha digits the colour is opaque, so "ffea00" equals "FFEA00FF".
        Assert.Equal(new Color((byte)r, (byte)g, (byte)b, (byte)a), c);
        Assert.Equal((r, g, b, a), (c.R8, c.G8, c.B8, c.A8));
    }

    [Theory]
    [InlineData("#FFFFFF")]
    [InlineData("FFFFF")]
    [InlineData("FFFFFFF")]
    [InlineData("GGGGGG")]
    [InlineData("")]
    public void Bad_hex_is_refused(string hex) => Assert.False(Color.TryParseHex(hex, out _));
}
