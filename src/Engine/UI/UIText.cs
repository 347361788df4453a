using System.Text;

namespace Stickbrawl.Engine.UI;

/// <summary>
/// Measures text in the front end's font so that wrapping, shrinking and hit areas match what is drawn.
/// Sizes are in reference units; a <c>fontSize</c> is the em size in the same units.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of one line of plain text (no markup, no line breaks).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance from the top of one line to the top of the next.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// Stand-in font for headless runs: half an em per character, a whole em for CJK and full-width forms,
/// lines one em apart. Predictable, so layout tests can state exact sizes.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float ems = 0f;
        foreach (char c in text)
        {
            if (char.IsLowSurrogate(c))
                continue; // the high half already counted the pair
            ems += UIText.IsWide(c) || char.IsHighSurrogate(c) ? 1f : 0.5f;
        }
        return ems * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize;
}

public static class UIText
{
    /// <summary>East Asian wide characters: they take a full em and a line may break on either side of them.</summary>
    public static bool IsWide(char c) =>
        (c >= '\u1100' && c <= '\u115F')
        || (c >= '\u2E80' && c <= '\uA4CF')
        || (c >= '\uAC00' && c <= '\uD7A3')
        || (c >= '\uF900' && c <= '\uFAFF')
        || (c >= '\uFE30' && c <= '\uFE4F')
        || (c >= '\uFF00' && c <= '\uFF60')
        || (c >= '\uFFE0' && c <= '\uFFE6');
}

/// <summary>A piece of text in one colour.</summary>
public readonly record struct UIMarkupRun(string text, Color color);

/// <summary>
/// Colour markup: <c>[RRGGBBAA]</c> or <c>[RRGGBB]</c> starts a colour, <c>[-]</c> goes back to the one before.
/// Anything else in brackets, or a bracket that does not close a valid tag, is literal text.
/// Colours are as written; a label multiplies them by its own colour, so a white label shows them exactly.
/// </summary>
public static class UIMarkup
{
    /// <summary>Splits <paramref name="text"/> into coloured runs (cleared first). Untagged text is <paramref name="baseColor"/>.</summary>
    public static void Parse(string text, Color baseColor, List<UIMarkupRun> into)
    {
        into.Clear();
        var plain = new StringBuilder(text.Length);
        var changes = new List<(int start, Color color)>();
        Scan(text, baseColor, plain, changes, new List<Color>());
        var s = plain.ToString();
        for (int i = 0; i < changes.Count; i++)
        {
            int start = changes[i].start;
            int end = i + 1 < changes.Count ? changes[i + 1].start : s.Length;
            if (end > start)
                into.Add(new UIMarkupRun(s.Substring(start, end - start), changes[i].color));
        }
    }

    public static List<UIMarkupRun> Parse(string text, Color baseColor)
    {
        var list = new List<UIMarkupRun>();
        Parse(text, baseColor, list);
        return list;
    }

    /// <summary>The text without its colour tags.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('[', StringComparison.Ordinal) < 0)
            return text;
        var plain = new StringBuilder(text.Length);
        Scan(text, Color.White, plain, null, new List<Color>());
        return plain.ToString();
    }

    /// <summary>
    /// Appends the visible characters to <paramref name="plain"/> and records where the colour changes
    /// (always one entry at 0). The lists are reused by the caller.
    /// </summary>
    internal static void Scan(string text, Color baseColor, StringBuilder plain, List<(int start, Color color)>? changes, List<Color> stack)
    {
        stack.Clear();
        stack.Add(baseColor);
        changes?.Add((plain.Length, baseColor));
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '[')
            {
                int consumed = TryTag(text.AsSpan(i), stack);
                if (consumed > 0)
                {
                    i += consumed;
                    if (changes is not null)
                    {
                        var now = stack[^1];
                        var last = changes[^1];
                        if (last.start == plain.Length)
                        {
                            // Nothing was written in the colour being replaced.
                            if (changes.Count > 1 && changes[^2].color == now)
                                changes.RemoveAt(changes.Count - 1);
                            else
                                changes[^1] = (last.start, now);
                        }
                        else if (last.color != now)
                            changes.Add((plain.Length, now));
                    }
                    continue;
                }
            }
            plain.Append(c);
            i++;
        }
    }

    // Length of the tag at the start of s, after applying it to the stack; 0 when it is not a tag.
    static int TryTag(ReadOnlySpan<char> s, List<Color> stack)
    {
        if (s.Length >= 3 && s[1] == '-' && s[2] == ']')
        {
            if (stack.Count > 1)
                stack.RemoveAt(stack.Count - 1);
            return 3;
        }
        foreach (int digits in (ReadOnlySpan<int>)[8, 6])
        {
            if (s.Length >= digits + 2 && s[digits + 1] == ']' && Color.TryParseHex(s.Slice(1, digits), out var color))
            {
                stack.Add(color);
                return digits + 2;
            }
        }
        return 0;
    }
}
