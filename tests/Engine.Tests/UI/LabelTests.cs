/*
 * Checks label layout: wrapping, shrinking, resizing, alignment, markup, numbers and the memory a
 * layout costs. Layout is lazy: setting a property only changes the input, and reading Runs,
 * LineCount or a resulting size gives the matching result. The allocation tests therefore read
 * Runs inside the measured stretch, after a warm-up that lets buffers grow. Expected positions
 * follow from the fixed character sizes below, in a box centred on the origin with y up.
 */
using System.Numerics;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Engine.Tests.UI;

// The headless measurer: at font size 20 a Latin character is 10 wide, a CJK one 20, a line 20 high.
public class LabelTests
{
    static UILabel Label(string text, int w = 100, int h = 100, UILabelOverflow overflow = UILabelOverflow.Overflow)
    {
        var f = new UIFixture();
        var label = f.Widget<UILabel>("label", w: w, h: h);
        label.fontSize = 20;
        label.overflow = overflow;
        label.text = text;
        return label;
    }

    /// <summary>
    /// Joins the runs of each line and puts '|' between lines. An empty line has no run and so
    /// vanishes here; tests that care about one must go by LineCount.
    /// </summary>
    static string Lines(UILabel l) => string.Join("|", l.Runs.GroupBy(r => r.line).Select(g => string.Concat(g.Select(r => r.text))));

    // A counter that shows a new number every frame: the layout copies no text it can lay out as it stands.
    [Theory]
    [InlineData(false, UILabelOverflow.Overflow)]
    [InlineData(true, UILabelOverflow.Overflow)]
    [InlineData(true, UILabelOverflow.ResizeFreely)]
    public void Changing_the_text_to_one_without_markup_copies_nothing_once_warm(bool markup, UILabelOverflow overflow)
    {
        var label = Label("0", overflow: overflow);
        label.supportMarkup = markup;
        // The strings are made before measuring starts, so that only the label's own allocations
        // are counted.
        var numbers = Enumerable.Range(1000, 50).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        label.text = numbers[0];
        _ = label.Runs;

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var n in numbers)
        {
            label.text = n;
            // Reading Runs forces the layout. Without it the loop would measure only the setter.
            _ = label.Runs;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(numbers[^1], Assert.Single(label.Runs).text);
        Assert.Equal(0L, allocated);
    }

    // A line with colour markup shown again (the shop's ammo line) is laid out from a kept buffer, not a new string.
    [Fact]
    public void Kept_texts_with_markup_lay_out_without_a_copy_once_warm()
    {
        var label = Label("");
        string[] texts = ["[FFFFFFFF]12[-] [FFEA00FF]+30[-]", "[FFFFFFFF]8[-]", "[FF0000FF]a longer line[-] b"];
        // One pass over each text, the longest included, lets the kept buffers reach their full
        // size before measuring.
        foreach (var t in texts)
        {
            label.text = t;
            _ = label.Runs;
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            label.text = texts[i % texts.Length];
            _ = label.Runs;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        // The loop ends on the third text, so this goes back to a shorter one and shows that
        // nothing of the longer line is left in the reused buffer.
        label.text = texts[0];
        // The space between the two tags is untagged and so white. It joins the white "12" before
        // it instead of becoming a third run.
        Assert.Equal([("12 ", Color.White), ("+30", new Color((byte)255, (byte)234, (byte)0, (byte)255))],
            label.Runs.Select(r => (r.text, r.color)));
        Assert.Equal("12 +30", label.PlainText);
    }

    // A list's labels are shown in one frame and often laid out in a later one (its bounds asked for, a
    // press): that first layout of a short text makes nothing.
    [Theory]
    [InlineData("手枪", false)]
    [InlineData("[FFFFFFFF]14[-] [FFEA00FF]+2[-]", false)]
    [InlineData("", true)]
    public void A_shown_label_lays_out_a_short_text_later_without_allocating(string text, bool number)
    {
        var f = new UIFixture();
        var panel = f.Node("panel");
        // The label is created under an inactive panel, then shown and run for one frame with no
        // text set. The Runs read in the measured stretch is thus the first layout of its real
        // text.
        panel.SetActive(false);
        var label = f.Widget<UILabel>("label", panel);
        panel.SetActive(true);
        f.Frame();
        if (number)
            label.SetNumber(-1234, "x");
        else
            label.text = text;

        long before = GC.GetAllocatedBytesForCurrentThread();
        int pieces = label.Runs.Count;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Only the markup row contains '+', and its two colours give two runs. The number row
        // passes an empty text and gives one.
        Assert.Equal(text.Contains('+') ? 2 : 1, pieces);
        Assert.Equal(0L, allocated);
    }

    // A number set with SetNumber lays out exactly as its digits set as text would, in every overflow mode.
    [Theory]
    [InlineData(0, "", UILabelOverflow.Overflow, 100)]
    [InlineData(-2147483648, "", UILabelOverflow.Overflow, 100)]
    [InlineData(-2147483648, "coins: ", UILabelOverflow.Overflow, 100)] // past the buffer a bare number needs
    [InlineData(1234567, "", UILabelOverflow.Wrap, 30)] // cut into lines of three digits
    [InlineData(99999, "x", UILabelOverflow.Shrink, 30)]
    [InlineData(-45, "+", UILabelOverflow.ResizeFreely, 500)]
    public void A_number_lays_out_as_its_digits_would(int value, string prefix, UILabelOverflow overflow, int width)
    {
        var asText = Label(prefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture), w: width, h: 30, overflow: overflow);
        var asNumber = Label("[FF0000]stale[-]", w: width, h: 30, overflow: overflow);
        // The label first holds markup and then lays out another number, so any text, colour or
        // digits left from before would make it differ from the fresh label. In the Shrink row
        // "x99999" needs 120 units at size 20 in a box of 30, so the final font size is compared
        // under real shrinking.
        asNumber.SetNumber(12);
        _ = asNumber.Runs;
        asNumber.SetNumber(value, prefix);

        Assert.Equal(asText.text, asNumber.text);
        Assert.Equal(Lines(asText), Lines(asNumber));
        Assert.Equal(asText.Runs.Select(r => (r.position, r.width, r.color)), asNumber.Runs.Select(r => (r.position, r.width, r.color)));
        Assert.Equal((asText.finalFontSize, asText.width, asText.height), (asNumber.finalFontSize, asNumber.width, asNumber.height));
    }

    [Fact]
    public void A_counter_set_as_a_number_allocates_nothing_once_warm_and_text_replaces_it()
    {
        var label = Label("0");
        label.SetNumber(1);
        _ = label.Runs;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 1000; n < 1050; n++)
        {
            label.SetNumber(n);
            _ = label.Runs;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal("1049", Lines(label));
        Assert.Equal("1049", label.text);

        // Text and number must replace each other in both directions, and the last step keeps the
        // value 7 but adds a prefix, so a check for unchanged input has to look at the prefix as
        // well.
        label.text = "done";
        Assert.Equal("done", Lines(label));
        label.SetNumber(7);
        Assert.Equal(("7", "7"), (label.text, Lines(label)));
        label.SetNumber(7, "x");
        Assert.Equal(("x7", "x7"), (label.text, Lines(label)));
    }

    [Fact]
    public void A_copy_of_a_label_showing_a_number_shows_the_same_number()
    {
        var f = new UIFixture();
        var template = f.Widget<UILabel>("template");
        template.SetNumber(305);
        _ = template.Runs;
        // The copy is taken after the template was laid out. Changing the template afterwards must
        // leave the copy at 305, so the two cannot share digits or runs.
        var copy = f.scene.Instantiate(template, Vector3.Zero, Quaternion.Identity, f.root.Node);
        Assert.Equal("305", Lines(copy));
        template.SetNumber(306);
        Assert.Equal(("306", "305"), (Lines(template), Lines(copy)));
    }

    [Theory]
    [InlineData("one two three", 80, "one two|three")]
    [InlineData("one  two", 45, "one|two")]
    [InlineData("abcdefghij", 40, "abcd|efgh|ij")]
    [InlineData("你赢了你输了", 50, "你赢|了你|输了")]
    [InlineData("关卡 12 完成", 70, "关卡 12|完成")]
    [InlineData("关卡 12 完成", 60, "关卡|12 完|成")]
    [InlineData("a\n\nb", 100, "a||b")]
    [InlineData("short", 100, "short")]
    public void Wrapping_breaks_at_spaces_and_beside_wide_characters_and_cuts_only_words_too_long(string text, int width, string expected)
    {
        // For "关卡 12 完成" the first five characters and the space are 70 wide and fit a width of 70
        // exactly. At 60 the line breaks before "12" instead, then "12 完" takes 50 and 成 would
        // make it 70, so it moves down. Spaces at a break are dropped, which is how "one  two"
        // loses both.
        var label = Label(text, w: width, overflow: UILabelOverflow.Wrap);
        // An empty line has no run: count lines separately.
        var lines = Enumerable.Range(0, label.LineCount)
            .Select(i => string.Concat(label.Runs.Where(r => r.line == i).Select(r => r.text)));
        Assert.Equal(expected, string.Join("|", lines));
        Assert.All(label.Runs, r => Assert.True(r.width <= width + 1e-3f));
    }

    [Fact]
    public void Without_wrapping_a_line_runs_past_the_box()
    {
        var label = Label("one two three", w: 80);
        Assert.Equal("one two three", Lines(label));
        Assert.Equal(130f, label.printedSize.X);
    }

    [Theory]
    [InlineData(UITextAlignment.Left, UITextVerticalAlignment.Top, -50f, 30f)]
    [InlineData(UITextAlignment.Center, UITextVerticalAlignment.Middle, -20f, 10f)]
    [InlineData(UITextAlignment.Right, UITextVerticalAlignment.Bottom, 10f, -10f)]
    public void Alignment_places_the_text_in_its_box(UITextAlignment h, UITextVerticalAlignment v, float x, float y)
    {
        // The text is 40 × 20 in a box of 100 × 60, and a run's position is its top-left corner.
        // Left, centre and right give x = -50, -20 and 50 - 40 = 10; top, middle and bottom give y
        // = 30, 10 and -30 + 20 = -10.
        var label = Label("abcd", w: 100, h: 60);
        label.alignment = h;
        label.verticalAlignment = v;
        var run = Assert.Single(label.Runs);
        Assert.Equal(new Vector2(x, y), run.position);
    }

    [Fact]
    public void Lines_of_a_block_are_centred_each_and_stacked_with_spacing()
    {
        var label = Label("one two three", w: 80, overflow: UILabelOverflow.Wrap);
        // Spacing goes between lines only: 20 + 4 + 20 = 44, so the block starts at y = 22 and the
        // second line at 22 - 24 = -2. The lines are 70 and 50 wide, each centred by itself at x =
        // -35 and -25.
        label.spacingY = 4f;
        var runs = label.Runs;
        Assert.Equal(new Vector2(-35f, 22f), runs[0].position);
        Assert.Equal(new Vector2(-25f, -2f), runs[1].position);
        Assert.Equal(new Vector2(70f, 44f), label.printedSize);
    }

    [Fact]
    public void Shrink_lowers_the_font_until_the_text_fits_without_cutting_a_word()
    {
        // Eight characters are 80 wide at size 20, and 20 × 60 / 80 = 15 is the largest size that
        // fits the width on one line.
        var label = Label("Rewarded", w: 60, h: 30, overflow: UILabelOverflow.Shrink);
        Assert.Equal(15f, label.finalFontSize);
        Assert.Equal(1, label.LineCount);
        Assert.True(label.printedSize.X <= 60f);

        // Shrinking must start again from fontSize for each text, not from the last shrunken size.
        label.text = "ok";
        Assert.Equal(20f, label.finalFontSize); // no shrinking when it fits
    }

    [Fact]
    public void Resize_freely_sizes_the_box_and_so_the_touch_area_to_the_text()
    {
        var f = new UIFixture();
        var label = f.Widget<UILabel>("x2", w: 500, h: 500);
        label.fontSize = 20;
        label.overflow = UILabelOverflow.ResizeFreely;
        label.text = "x2";
        label.Node.AddComponent<UITouchArea>();
        var log = label.Node.AddComponent<PointerLog>();
        // No size has been read yet, so the touch area must follow the new text without the test
        // forcing a layout first. The text reaches only 10 units above the centre.
        f.Tap(0f, 30f); // inside the old box, outside the text
        Assert.Empty(log.events);
        Assert.Equal((20, 20), (label.width, label.height));
        f.Tap(5f, 5f);
        Assert.Equal("press release click", log.Joined);

        // "x2 x3" is 50 wide and passes the maximum of 30, so it wraps into two lines and the box
        // becomes 20 wide and 40 high.
        label.maxWidth = 30;
        label.text = "x2 x3";
        Assert.Equal((20, 40), (label.width, label.height));
    }

    [Fact]
    public void Markup_colours_runs_and_keeps_their_places_on_the_line()
    {
        var label = Label("[FF0000FF]3[-][ffffff]/5[-]", w: 200);
        label.alignment = UITextAlignment.Left;
        Assert.Equal("3/5", label.PlainText);
        // Tags take no width: "3" starts at the left edge, -100, and "/5" one character later at
        // -90. The six-digit lower-case tag reads as opaque white.
        var runs = label.Runs;
        Assert.Equal(2, runs.Count);
        Assert.Equal(("3", "FF0000FF", -100f), (runs[0].text, runs[0].color.ToHex(), runs[0].position.X));
        Assert.Equal(("/5", "FFFFFFFF", -90f), (runs[1].text, runs[1].color.ToHex(), runs[1].position.X));

        label.supportMarkup = false;
        Assert.Equal("[FF0000FF]3[-][ffffff]/5[-]", Lines(label));
    }

    [Fact]
    public void A_colour_running_across_a_wrap_colours_both_lines()
    {
        var label = Label("[00FF00]aaa bbb[-] c", w: 40, overflow: UILabelOverflow.Wrap);
        Assert.Equal(["aaa", "bbb", "c"], label.Runs.Select(r => r.text));
        Assert.Equal(["00FF00FF", "00FF00FF", "FFFFFFFF"], label.Runs.Select(r => r.color.ToHex()));
    }

    [Fact]
    public void Measuring_goes_through_the_front_ends_measurer()
    {
        var f = new UIFixture();
        var label = f.Widget<UILabel>("l", w: 100);
        label.fontSize = 20;
        label.overflow = UILabelOverflow.Wrap;
        label.text = "aa bb cc";
        Assert.Equal(1, label.LineCount);
        // The cached layout must be dropped when the measurer changes, though the label itself did
        // not. Each character goes from 10 to 40 wide, so "aa bb" no longer fits in 100 and each
        // word gets its own line.
        f.ui.TextMeasurer = new WideFont();
        Assert.Equal(3, label.LineCount);
    }

    sealed class WideFont : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 2f;

        public float LineHeight(float fontSize) => fontSize * 1.5f;
    }
}
