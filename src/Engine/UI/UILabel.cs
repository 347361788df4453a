using System.Globalization;
using System.Numerics;
using System.Text;

namespace Stickbrawl.Engine.UI;

public enum UITextAlignment
{
    Left,
    Center,
    Right,
}

public enum UITextVerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

public enum UILabelOverflow
{
    /// <summary>Lines break only at '\n' and may run outside the box.</summary>
    Overflow,

    /// <summary>Lines wrap at the box width; the text may run below the box.</summary>
    Wrap,

    /// <summary>Lines wrap at the box width between words, and the font shrinks until the text fits the box.</summary>
    Shrink,

    /// <summary>The box takes the size of the text; lines wrap at <see cref="UILabel.maxWidth"/> when it is set.</summary>
    ResizeFreely,
}

/// <summary>
/// A piece of laid-out text in one colour. <see cref="position"/> is the top-left of the run in the label's
/// local units (y up), so the run's line occupies <c>position.y − lineHeight … position.y</c>.
/// <see cref="chars"/> may lie in the label's own buffer: read it before the label changes again.
/// </summary>
public readonly record struct UITextRun(ReadOnlyMemory<char> chars, Color color, Vector2 position, float width, int line)
{
    /// <summary>The run's text as a string: the label's own string when the run is all of it, else a copy.</summary>
    public string text => chars.ToString();
}

/// <summary>
/// Text in a box. Colour markup (<see cref="UIMarkup"/>) colours runs; each run's colour is multiplied by
/// the label's colour. Layout is redone only when something it depends on changed.
/// </summary>
public sealed class UILabel : UIWidget
{
    string mText = "";

    // A number shown with SetNumber: formatted into a kept buffer, so a counter makes no string.
    bool mShowsNumber;
    int mNumber;
    string mNumberPrefix = "";

    public int fontSize = 24;
    public UITextAlignment alignment = UITextAlignment.Center;
    public UITextVerticalAlignment verticalAlignment = UITextVerticalAlignment.Middle;
    public UILabelOverflow overflow = UILabelOverflow.Overflow;

    /// <summary>Wrap width for <see cref="UILabelOverflow.ResizeFreely"/>; 0 for none.</summary>
    public int maxWidth;

    /// <summary>The smallest size <see cref="UILabelOverflow.Shrink"/> goes down to.</summary>
    public int minFontSize = 6;

    /// <summary>Extra space between lines, in reference units.</summary>
    public float spacingY;

    public bool supportMarkup = true;

    /// <summary>Outline drawn around the glyphs when <see cref="outlineWidth"/> is above 0 (reference units).</summary>
    public Color outlineColor = Color.Black;
    public float outlineWidth;

    // ---- layout cache, rebuilt on demand ----
    [NotCopied] bool layoutValid;
    [NotCopied] string? lastText;
    [NotCopied] int lastFontSize, lastWidth, lastHeight, lastMaxWidth, lastMinFontSize;
    [NotCopied] float lastSpacing;
    [NotCopied] UILabelOverflow lastOverflow;
    [NotCopied] UITextAlignment lastAlignment;
    [NotCopied] UITextVerticalAlignment lastVertical;
    [NotCopied] UIPivot lastPivot;
    [NotCopied] bool lastMarkup;
    [NotCopied] ITextMeasurer? lastMeasurer;
    [NotCopied] List<UITextRun>? runs;
    [NotCopied] List<(int start, int end, float width)>? lines;
    [NotCopied] List<(int start, Color color)>? changes;
    [NotCopied] List<Color>? colorStack;
    [NotCopied] StringBuilder? plainBuilder;
    [NotCopied] bool lastShowsNumber;
    [NotCopied] int lastNumber;
    [NotCopied] string? lastNumberPrefix;
    [NotCopied] char[]? plainChars;
    [NotCopied] string? numberString;
    [NotCopied] int numberStringOf;
    [NotCopied] string? numberStringPrefix;
    [NotCopied] float layoutFontSize;
    [NotCopied] float layoutLineHeight;
    [NotCopied] Vector2 layoutSize;

    public override UIDrawKind Kind => UIDrawKind.Label;

    public string text
    {
        get => mShowsNumber ? NumberString() : mText;
        set
        {
            mText = value ?? "";
            mShowsNumber = false;
            // A label that sizes itself has its new size at once, for code that reads it right after.
            if (overflow == UILabelOverflow.ResizeFreely)
                EnsureLayout();
        }
    }

    /// <summary>
    /// Shows <paramref name="value"/> in invariant digits after <paramref name="prefix"/> (a kept string such as
    /// "x" or "+"), as <c>text = prefix + value.ToString()</c> would, without making a string: for a counter
    /// that changes every frame. <see cref="text"/> makes one only when read.
    /// </summary>
    public void SetNumber(int value, string prefix = "")
    {
        mShowsNumber = true;
        mNumber = value;
        mNumberPrefix = prefix ?? "";
        if (overflow == UILabelOverflow.ResizeFreely)
            EnsureLayout();
    }

    /// <summary>True while the label shows a number from <see cref="SetNumber"/> rather than a set text.</summary>
    public bool showsNumber => mShowsNumber;

    /// <summary>True while the label shows <paramref name="value"/> with no prefix: asks without making its text.</summary>
    public bool Shows(int value) => mShowsNumber && mNumber == value && mNumberPrefix.Length == 0;

    string NumberString()
    {
        if (numberString is null || numberStringOf != mNumber || !ReferenceEquals(numberStringPrefix, mNumberPrefix))
        {
            numberString = mNumberPrefix + mNumber.ToString(CultureInfo.InvariantCulture);
            numberStringOf = mNumber;
            numberStringPrefix = mNumberPrefix;
        }
        return numberString;
    }

    /// <summary>The laid-out runs, in reading order.</summary>
    public IReadOnlyList<UITextRun> Runs
    {
        get
        {
            EnsureLayout();
            return runs!;
        }
    }

    /// <summary>The font size used after shrinking.</summary>
    public float finalFontSize
    {
        get
        {
            EnsureLayout();
            return layoutFontSize;
        }
    }

    /// <summary>Top-to-top distance of lines at <see cref="finalFontSize"/>, spacing included.</summary>
    public float lineHeight
    {
        get
        {
            EnsureLayout();
            return layoutLineHeight;
        }
    }

    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 printedSize
    {
        get
        {
            EnsureLayout();
            return layoutSize;
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout();
            return lines!.Count;
        }
    }

    /// <summary>The text without markup.</summary>
    public string PlainText
    {
        get
        {
            EnsureLayout();
            return plainBuilder!.ToString();
        }
    }

    /// <summary>Sizes the box to the text once (as <see cref="UILabelOverflow.ResizeFreely"/> does all the time).</summary>
    public override void MakePixelPerfect()
    {
        var keep = overflow;
        overflow = UILabelOverflow.ResizeFreely;
        EnsureLayout();
        overflow = keep;
        layoutValid = false;
    }

    internal override bool PrepareForDraw()
    {
        EnsureLayout();
        return runs!.Count > 0;
    }

    void EnsureLayout()
    {
        var measurer = System.TextMeasurer;
        if (layoutValid
            && ReferenceEquals(lastText, mText)
            && lastShowsNumber == mShowsNumber
            && lastNumber == mNumber
            && ReferenceEquals(lastNumberPrefix, mNumberPrefix)
            && lastFontSize == fontSize
            && lastWidth == width
            && lastHeight == height
            && lastMaxWidth == maxWidth
            && lastMinFontSize == minFontSize
            && lastSpacing == spacingY
            && lastOverflow == overflow
            && lastAlignment == alignment
            && lastVertical == verticalAlignment
            && lastPivot == pivot
            && lastMarkup == supportMarkup
            && ReferenceEquals(lastMeasurer, measurer))
            return;
        Layout(measurer);
        layoutValid = true;
        lastText = mText;
        lastShowsNumber = mShowsNumber;
        lastNumber = mNumber;
        lastNumberPrefix = mNumberPrefix;
        lastFontSize = fontSize;
        lastWidth = width;
        lastHeight = height;
        lastMaxWidth = maxWidth;
        lastMinFontSize = minFontSize;
        lastSpacing = spacingY;
        lastOverflow = overflow;
        lastAlignment = alignment;
        lastVertical = verticalAlignment;
        lastPivot = pivot;
        lastMarkup = supportMarkup;
        lastMeasurer = measurer;
    }

    // A label makes its layout buffers in the frame it is shown in, with room for a short text: its first
    // layout often comes in a later frame (a list's bounds asked for, a press), which would otherwise make them.
    protected internal override void OnEnabled() => MakeLayoutBuffers();

    const int ShortTextPieces = 4;
    const int ShortTextChars = 16;

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(runs), nameof(lines), nameof(changes), nameof(colorStack), nameof(plainBuilder), nameof(plainChars))]
    void MakeLayoutBuffers()
    {
        runs ??= new(ShortTextPieces);
        lines ??= new(ShortTextPieces);
        changes ??= new(ShortTextPieces);
        colorStack ??= new(ShortTextPieces);
        plainBuilder ??= new(ShortTextChars);
        plainChars ??= new char[ShortTextChars];
    }

    void Layout(ITextMeasurer measurer)
    {
        MakeLayoutBuffers();
        runs.Clear();
        changes.Clear();
        plainBuilder.Clear();
        ReadOnlyMemory<char> plain;
        if (mShowsNumber)
        {
            // Eleven characters after the prefix hold every int, sign included.
            int room = mNumberPrefix.Length + 11;
            if (plainChars.Length < room)
                plainChars = new char[room];
            mNumberPrefix.CopyTo(plainChars);
            mNumber.TryFormat(plainChars.AsSpan(mNumberPrefix.Length), out int digits, default, CultureInfo.InvariantCulture);
            plain = plainChars.AsMemory(0, mNumberPrefix.Length + digits);
            plainBuilder.Append(plain.Span);
            changes.Add((0, Color.White));
        }
        else
        {
            if (supportMarkup)
            {
                UIMarkup.Scan(mText, Color.White, plainBuilder, changes, colorStack);
            }
            else
            {
                plainBuilder.Append(mText);
                changes.Add((0, Color.White));
            }
            // Text without markup is laid out from the label's own string; text with markup from a kept buffer
            // (a price or ammo line pressed again makes no string).
            if (plainBuilder.Equals(mText.AsSpan()))
            {
                plain = mText.AsMemory();
            }
            else
            {
                int length = plainBuilder.Length;
                if (plainChars.Length < length)
                    plainChars = new char[Math.Max(length, 2 * plainChars.Length)];
                plainBuilder.CopyTo(0, plainChars, 0, length);
                plain = plainChars.AsMemory(0, length);
            }
        }

        float wrap = overflow switch
        {
            UILabelOverflow.Wrap or UILabelOverflow.Shrink => Math.Max(0, width),
            UILabelOverflow.ResizeFreely when maxWidth > 0 => maxWidth,
            _ => float.PositiveInfinity,
        };

        float size = Math.Max(1, fontSize);
        bool brokeWord = BreakLines(plain.Span, measurer, size, wrap);
        var block = BlockSize(measurer, size);
        if (overflow == UILabelOverflow.Shrink)
        {
            float floor = Math.Max(1, Math.Min(minFontSize, fontSize));
            while (size > floor && (brokeWord || block.X > width + 0.01f || block.Y > height + 0.01f))
            {
                size = Math.Max(floor, size - 1f);
                brokeWord = BreakLines(plain.Span, measurer, size, wrap);
                block = BlockSize(measurer, size);
            }
        }
        layoutFontSize = size;
        layoutLineHeight = measurer.LineHeight(size) + spacingY;
        layoutSize = block;

        if (overflow == UILabelOverflow.ResizeFreely)
        {
            width = (int)MathF.Ceiling(block.X - 0.001f);
            height = (int)MathF.Ceiling(block.Y - 0.001f);
        }

        var box = LocalRect;
        float top = verticalAlignment switch
        {
            UITextVerticalAlignment.Top => box.yMax,
            UITextVerticalAlignment.Bottom => box.yMin + block.Y,
            _ => box.yMax - (box.height - block.Y) * 0.5f,
        };
        int change = 0;
        for (int li = 0; li < lines.Count; li++)
        {
            var (start, end, lineWidth) = lines[li];
            float x = alignment switch
            {
                UITextAlignment.Left => box.xMin,
                UITextAlignment.Right => box.xMax - lineWidth,
                _ => box.xMin + (box.width - lineWidth) * 0.5f,
            };
            float y = top - li * layoutLineHeight;
            while (change + 1 < changes.Count && changes[change + 1].start <= start)
                change++;
            int c = change;
            int a = start;
            while (a < end)
            {
                int b = c + 1 < changes.Count ? Math.Min(end, changes[c + 1].start) : end;
                if (b > a)
                {
                    float offset = measurer.MeasureWidth(plain.Span.Slice(start, a - start), size);
                    float w = measurer.MeasureWidth(plain.Span.Slice(a, b - a), size);
                    runs.Add(new UITextRun(plain.Slice(a, b - a), changes[c].color, new Vector2(x + offset, y), w, li));
                }
                a = b;
                if (c + 1 < changes.Count && changes[c + 1].start <= a)
                    c++;
            }
        }
    }

    Vector2 BlockSize(ITextMeasurer measurer, float size)
    {
        float w = 0f;
        foreach (var l in lines!)
            w = Math.Max(w, l.width);
        int n = lines.Count;
        float h = n == 0 ? 0f : n * measurer.LineHeight(size) + (n - 1) * spacingY;
        return new Vector2(w, h);
    }

    // Greedy breaking: at '\n', and where a line would pass `wrap`, at the last space or beside a wide
    // (CJK) character; a word longer than a line is cut. Returns whether a word had to be cut.
    bool BreakLines(ReadOnlySpan<char> plain, ITextMeasurer measurer, float size, float wrap)
    {
        lines!.Clear();
        bool cut = false;
        if (plain.Length == 0)
            return false;
        int p = 0;
        while (p <= plain.Length)
        {
            int nl = plain[p..].IndexOf('\n');
            if (nl >= 0)
                nl += p;
            int pe = nl < 0 ? plain.Length : nl;
            if (float.IsPositiveInfinity(wrap))
            {
                AddLine(plain, measurer, size, p, pe);
            }
            else
            {
                int s = p;
                bool first = true;
                while (first || s < pe)
                {
                    first = false;
                    int lastOpportunity = -1;
                    int i = s;
                    for (; i < pe; i++)
                    {
                        if (i > s && IsBreakOpportunity(plain, i))
                            lastOpportunity = i;
                        if (i > s && measurer.MeasureWidth(plain.Slice(s, i + 1 - s), size) > wrap)
                            break;
                    }
                    if (i >= pe)
                    {
                        AddLine(plain, measurer, size, s, pe);
                        break;
                    }
                    int end;
                    if (lastOpportunity > s)
                    {
                        end = lastOpportunity;
                    }
                    else
                    {
                        end = i;
                        cut = true;
                    }
                    AddLine(plain, measurer, size, s, end);
                    s = end;
                    while (s < pe && plain[s] == ' ')
                        s++;
                }
            }
            if (nl < 0)
                break;
            p = nl + 1;
        }
        return cut;
    }

    static bool IsBreakOpportunity(ReadOnlySpan<char> s, int i)
        => s[i] == ' ' || s[i - 1] == ' ' || UIText.IsWide(s[i]) || UIText.IsWide(s[i - 1]);

    void AddLine(ReadOnlySpan<char> plain, ITextMeasurer measurer, float size, int start, int end)
    {
        int e = end;
        while (e > start && plain[e - 1] == ' ')
            e--;
        lines!.Add((start, e, measurer.MeasureWidth(plain.Slice(start, e - start), size)));
    }
}
