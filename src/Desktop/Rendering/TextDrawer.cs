using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Stickbrawl.Engine.Drawing;
using XnaColor = Microsoft.Xna.Framework.Color;
using Color = Stickbrawl.Engine.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Stickbrawl.Desktop.Rendering;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// Draws label text through FontStashSharp: any size (glyphs are rasterised on demand, Chinese included),
/// the <c>[RRGGBBAA]…[-]</c> colour markup, several lines, alignment per line and an outline. Allocates
/// nothing per call once a size's glyphs are cached.
/// </summary>
public sealed class TextDrawer : IDisposable
{
    static readonly XnaVector2[] OutlineDirections =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    readonly FontSystem fonts;
    readonly List<TextRun> runs = new();
    readonly List<Color> stack = new();
    readonly List<TextRun> line = new();
    readonly StringBuilder plain = new();

    public TextDrawer(IReadOnlyList<byte[]> fontFiles)
    {
        if (fontFiles.Count == 0)
            throw new ArgumentException("at least one font", nameof(fontFiles));
        fonts = new FontSystem(new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048 });
        foreach (var f in fontFiles)
            fonts.AddFont(f);
    }

    /// <summary>Height of one line at a size, in pixels.</summary>
    public float LineHeight(float size) => fonts.GetFont(Math.Max(1f, size)).LineHeight;

    /// <summary>Width of the widest line and height of all lines of the text without its markup, in pixels.</summary>
    public System.Numerics.Vector2 Measure(string text, float size)
    {
        var font = fonts.GetFont(Math.Max(1f, size));
        ColorMarkup.Parse(text, Color.White, runs, stack);
        float width = 0f;
        int lines = 0;
        int cursor = 0;
        while (NextLine(text, ref cursor))
        {
            width = MathF.Max(width, LineWidth(text, font));
            lines++;
        }
        return new System.Numerics.Vector2(width, lines * font.LineHeight);
    }

    /// <summary>Draws into a begun sprite batch: <paramref name="position"/> is the top of the first line, x placed by <paramref name="align"/>.</summary>
    public void Draw(SpriteBatch batch, string text, System.Numerics.Vector2 position, float size, Color color,
        TextAlign align = TextAlign.Left, float outline = 0f, Color outlineColor = default)
    {
        if (string.IsNullOrEmpty(text))
            return;
        var font = fonts.GetFont(Math.Max(1f, size));
        ColorMarkup.Parse(text, color, runs, stack);
        float y = position.Y;
        int cursor = 0;
        while (NextLine(text, ref cursor))
        {
            float x = position.X;
            if (align != TextAlign.Left)
            {
                float w = LineWidth(text, font);
                x -= align == TextAlign.Center ? w * 0.5f : w;
            }
            if (outline > 0f)
            {
                foreach (var dir in OutlineDirections)
                {
                    float ox = x;
                    foreach (var r in line)
                    {
                        var oc = outlineColor;
                        oc.a *= r.Color.a;
                        ox = font.DrawText(batch, new StringSegment(text, r.Start, r.Length), new XnaVector2(ox, y) + dir * outline, Premultiplied(oc));
                    }
                }
            }
            foreach (var r in line)
                x = font.DrawText(batch, new StringSegment(text, r.Start, r.Length), new XnaVector2(x, y), Premultiplied(r.Color));
            y += font.LineHeight;
        }
    }

    /// <summary>
    /// Gathers into <see cref="line"/> the pieces of the runs up to the next line break, starting at run
    /// piece <paramref name="cursor"/> (an index into the text); false once the text is used up.
    /// </summary>
    bool NextLine(string text, ref int cursor)
    {
        line.Clear();
        if (cursor > text.Length || (cursor == text.Length && cursor > 0))
            return false;
        foreach (var r in runs)
        {
            int end = r.Start + r.Length;
            if (end <= cursor)
                continue;
            int start = Math.Max(r.Start, cursor);
            int nl = text.IndexOf('\n', start, end - start);
            if (nl >= 0)
            {
                if (nl > start)
                    line.Add(new TextRun(start, nl - start, r.Color));
                cursor = nl + 1;
                return true;
            }
            line.Add(new TextRun(start, end - start, r.Color));
        }
        cursor = text.Length + 1;
        return true;
    }

    float LineWidth(string text, SpriteFontBase font)
    {
        plain.Clear();
        foreach (var r in line)
            plain.Append(text, r.Start, r.Length);
        return plain.Length == 0 ? 0f : font.MeasureString(plain).X;
    }

    static XnaColor Premultiplied(Color c) => new(c.ToPremultipliedRgba32());

    public void Dispose() => fonts.Dispose();
}
