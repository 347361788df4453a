namespace Stickbrawl.Engine.Drawing;

/// <summary>One stretch of text in one colour: <see cref="Start"/> and <see cref="Length"/> index the source string.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color);

/// <summary>
/// Colour markup in label texts: "[RRGGBBAA]" or "[RRGGBB]" switches colour (multiplied by the label's
/// colour), "[-]" returns to the colour before it. Anything else in brackets is ordinary text.
/// </summary>
public static class ColorMarkup
{
    /// <summary>
    /// Splits <paramref name="text"/> into coloured runs (markup removed) into <paramref name="runs"/>, which
    /// is cleared first. Allocates nothing once the lists have grown.
    /// </summary>
    public static void Parse(string text, Color baseColor, List<TextRun> runs, List<Color> stack)
    {
        runs.Clear();
        stack.Clear();
        var current = baseColor;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '[')
            {
                i++;
                continue;
            }
            int close = text.IndexOf(']', i + 1);
            if (close < 0)
                break;
            var inner = text.AsSpan(i + 1, close - i - 1);
            if (inner.Length == 1 && inner[0] == '-')
            {
                Flush(runs, runStart, i, current);
                current = stack.Count > 0 ? stack[^1] : baseColor;
                if (stack.Count > 0)
                    stack.RemoveAt(stack.Count - 1);
                i = close + 1;
                runStart = i;
            }
            else if (Color.TryParseHex(inner, out var c))
            {
                Flush(runs, runStart, i, current);
                stack.Add(current);
                current = c * baseColor;
                i = close + 1;
                runStart = i;
            }
            else
            {
                i++;
            }
        }
        Flush(runs, runStart, text.Length, current);
    }

    static void Flush(List<TextRun> runs, int start, int end, Color color)
    {
        if (end > start)
            runs.Add(new TextRun(start, end - start, color));
    }

    /// <summary>The text without its markup (allocates; for measuring and tests).</summary>
    public static string Strip(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, Color.White, runs, new List<Color>());
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var r in runs)
            sb.Append(text, r.Start, r.Length);
        return sb.ToString();
    }
}
