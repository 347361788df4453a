using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Stickbrawl.Engine.Drawing;
using XnaColor = Microsoft.Xna.Framework.Color;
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
/// the <c>[RRGGBBAA]…[-]</c> colour markup, alignment and an outline. Allocates nothing per call once a
/// size's glyphs are cached.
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
    readonly StringBuilder plain = new();

    public TextDrawer(IReadOnlyList<byte[]> fontFiles)
    {
        if (fontFiles.Count == 0)
            throw new ArgumentException("at least one font", nameof(fontFiles));
        fonts = new FontSystem(new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048 });
        foreach (var f in fontFiles)
            fonts.AddFont(f);
    }

    /// <summary>Width and height of the text without its markup, in pixels.</summary>
    public System.Numerics.Vector2 Measure(string text, float size)
    {
        var font = fonts.GetFont(Math.Max(1f, size));
        ColorMarkup.Parse(text, Color.white, runs, stack);
        plain.Clear();
        foreach (var r in runs)
            plain.Append(text, r.Start, r.Length);
        var m = font.MeasureString(plain);
        return new System.Numerics.Vector2(m.X, m.Y);
    }

    /// <summary>Draws at <paramref name="position"/> (top of the line; x by <paramref name="align"/>) into a begun sprite batch.</summary>
    public void Draw(SpriteBatch batch, string text, System.Numerics.Vector2 position, float size, Color color,
        TextAlign align = TextAlign.Left, float outline = 0f, Color outlineColor = default)
    {
        if (string.IsNullOrEmpty(text))
            return;
        var font = fonts.GetFont(Math.Max(1f, size));
        float x = position.X;
        if (align != TextAlign.Left)
        {
            float width = Measure(text, size).X;
            x -= align == TextAlign.Center ? width * 0.5f : width;
        }
        ColorMarkup.Parse(text, color, runs, stack);
        if (outline > 0f)
        {
            foreach (var dir in OutlineDirections)
            {
                float ox = x;
                foreach (var r in runs)
                {
                    var oc = outlineColor;
                    oc.a *= r.Color.a;
                    ox = font.DrawText(batch, new StringSegment(text, r.Start, r.Length), new XnaVector2(ox, position.Y) + dir * outline, Premultiplied(oc));
                }
            }
        }
        foreach (var r in runs)
            x = font.DrawText(batch, new StringSegment(text, r.Start, r.Length), new XnaVector2(x, position.Y), Premultiplied(r.Color));
    }

    static XnaColor Premultiplied(Color c) => new(c.ToPremultipliedRgba32());

    public void Dispose() => fonts.Dispose();
}
