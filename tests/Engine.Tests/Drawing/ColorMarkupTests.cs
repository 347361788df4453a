/*
 * Checks that colour markup is split into coloured runs, tinted and stripped. Runs calls the
 * parser and cuts each run out of the source text, so Start and Length must count the markup too:
 * in "a[FF0000FF]red[-]b" the run "red" starts at 11. Hex then makes the packed colours readable
 * for comparison.
 */
using Stickbrawl.Engine.Drawing;

namespace Stickbrawl.Engine.Tests.Drawing;

public class ColorMarkupTests
{
    static readonly Color Red = new(1f, 0f, 0f, 1f);

    static List<(string text, uint color)> Runs(string text, Color? baseColor = null)
    {
        var runs = new List<TextRun>();
        ColorMarkup.Parse(text, baseColor ?? Color.White, runs, new List<Color>());
        return runs.Select(r => (text.Substring(r.Start, r.Length), r.Color.ToRgba32())).ToList();
    }

    /// <summary>
    /// Six digits get alpha FF, [-] returns to the colour before, brackets without six or eight hex
    /// digits stay as text, and a coloured span without text yields no run.
    /// </summary>
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        { "plain 战斗!", ["plain 战斗!"], ["FFFFFFFF"] },
        { "a[FF0000FF]red[-]b", ["a", "red", "b"], ["FFFFFFFF", "FF0000FF", "FFFFFFFF"] },
        { "[00FF00]green", ["green"], ["00FF00FF"] },
        { "[FF0000FF]r[0000FFFF]b[-]r[-]w", ["r", "b", "r", "w"], ["FF0000FF", "0000FFFF", "FF0000FF", "FFFFFFFF"] },
        { "[-]extra pops are ignored[-]", ["extra pops are ignored"], ["FFFFFFFF"] },
        { "[xyz] and [12345] stay", ["[xyz] and [12345] stay"], ["FFFFFFFF"] },
        { "unclosed [FF0000", ["unclosed [FF0000"], ["FFFFFFFF"] },
        { "[FF0000FF][-]", [], [] },
        { "关卡 [FFEB04FF]1[-]", ["关卡 ", "1"], ["FFFFFFFF", "FFEB04FF"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Splits_text_into_coloured_runs(string text, string[] parts, string[] colors)
    {
        var runs = Runs(text);
        Assert.Equal(parts, runs.Select(r => r.text));
        Assert.Equal(colors, runs.Select(r => Hex(r.color)));
    }

    [Fact]
    public void Markup_colours_are_tinted_by_the_label_colour()
    {
        // Channels multiply: white at alpha 80 times opaque red keeps red and alpha, and zeroes
        // green and blue.
        var runs = Runs("[FFFFFF80]half", Red);
        Assert.Equal("FF000080", Hex(runs[0].color));
    }

    [Fact]
    public void Strip_removes_only_markup()
    {
        Assert.Equal("关卡 1 [x]", ColorMarkup.Strip("[FF0000FF]关卡[-] 1 [x]"));
    }

    /// <summary>
    /// Red sits in the lowest byte and alpha in the highest, so 0x800000FF prints as FF000080.
    /// </summary>
    static string Hex(uint rgba) => $"{rgba & 0xFF:X2}{(rgba >> 8) & 0xFF:X2}{(rgba >> 16) & 0xFF:X2}{rgba >> 24:X2}";
}
