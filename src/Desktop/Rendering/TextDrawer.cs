using System.Buffers.Binary;
using System.Text;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using Stickbrawl.Desktop.Assets;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Stickbrawl.Desktop.Rendering;

/// <summary>Where glyph quads go: one call per glyph, corners in text space (origin at the line's top-left, x right, y down).</summary>
public interface IGlyphSink
{
    void Glyph(object texture, System.Numerics.Vector2 topLeft, System.Numerics.Vector2 bottomRight,
        System.Numerics.Vector2 uvTopLeft, System.Numerics.Vector2 uvBottomRight);
}

/// <summary>Lays one line of plain text out as glyph quads at an em size.</summary>
public interface IGlyphSource
{
    void EmitGlyphs(ReadOnlySpan<char> text, float fontSize, IGlyphSink sink);
}

/// <summary>
/// The game's font through FontStashSharp: glyphs are rasterised on demand at any size (Chinese included).
/// It measures for the UI toolkit and emits the glyph quads the UI renderer draws, from the same font
/// objects, so what the toolkit lays out is what appears. Sizes are em sizes, as the toolkit states them;
/// FontStashSharp sizes a font by its ascender-to-descender height, so sizes are converted on the way in.
/// Allocates nothing per call once a size's glyphs are cached.
/// </summary>
public sealed class TextDrawer : ITextMeasurer, IGlyphSource, IDisposable
{
    readonly IReadOnlyList<byte[]> fontFiles;
    FontSystem fonts;
    int glyphTextureSize;
    readonly StringBuilder scratch = new();
    readonly Relay relay;
    float lastEm = float.NaN;
    DynamicSpriteFont? lastFont;
    // What the faces hold, to name a character none of them has (null: a cmap that could not be read).
    readonly FontCharacters?[] characters;
    readonly HashSet<int> reportedMissing = [];

    /// <param name="fontFiles">The font files, in fallback order.</param>
    /// <param name="device">Where glyph textures are made; null measures only.</param>
    public TextDrawer(IReadOnlyList<byte[]> fontFiles, GraphicsDevice? device = null)
    {
        if (fontFiles.Count == 0)
            throw new ArgumentException("at least one font", nameof(fontFiles));
        this.fontFiles = fontFiles;
        fonts = Fonts(fontFiles, glyphTextureSize = 2048);
        HeightPerEm = HeightPerEmOf(fontFiles[0]);
        relay = new Relay(device);
        characters = new FontCharacters?[fontFiles.Count];
        for (int i = 0; i < fontFiles.Count; i++)
            characters[i] = FontCharacters.Read(fontFiles[i]);
    }

    static FontSystem Fonts(IReadOnlyList<byte[]> files, int textureSize)
    {
        var fonts = new FontSystem(new FontSystemSettings { TextureWidth = textureSize, TextureHeight = textureSize });
        foreach (var f in files)
            fonts.AddFont(f);
        // A character the font lacks shows (and measures) as '?' instead of vanishing: a text that needs
        // it is easy to see, and its characters go into assets/fonts/extra-chars.txt.
        fonts.DefaultCharacter = '?';
        return fonts;
    }

    /// <summary>The main face's ascender-to-descender height in ems (what FontStashSharp calls its size).</summary>
    public float HeightPerEm { get; }

    DynamicSpriteFont Font(float em)
    {
        if (em != lastEm || lastFont is null)
        {
            lastFont = fonts.GetFont(Math.Max(1f, em * HeightPerEm));
            lastEm = em;
        }
        return lastFont;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty)
            return 0f;
        scratch.Clear();
        scratch.Append(text);
        return Font(fontSize).MeasureString(scratch).X;
    }

    public float LineHeight(float fontSize) => Font(fontSize).LineHeight;

    public void EmitGlyphs(ReadOnlySpan<char> text, float fontSize, IGlyphSink sink)
    {
        if (text.IsEmpty)
            return;
        if (!relay.CanDraw)
            throw new InvalidOperationException("this text drawer measures only: it was made without a graphics device");
        ReportMissing(text);
        relay.Sink = sink;
        // A run may lie in a label's own buffer: the font reads it through the kept builder, not a new string.
        scratch.Clear();
        scratch.Append(text);
        try
        {
            Font(fontSize).DrawText(relay, scratch, XnaVector2.Zero, XnaColor.White);
        }
        finally
        {
            relay.Sink = null;
        }
    }

    /// <summary>True when some face maps <paramref name="codePoint"/> (or no face's map could be read).</summary>
    public bool HasGlyph(int codePoint)
    {
        bool known = false;
        foreach (var c in characters)
        {
            if (c is null)
                continue;
            known = true;
            if (c.Contains(codePoint))
                return true;
        }
        return !known;
    }

    // A character the font lacks is drawn as '?': one warning per character names it, so a missing glyph
    // shows in the log (the window smoke test fails on it) and not only on screen.
    void ReportMissing(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp < 0x20 || HasGlyph(cp) || !reportedMissing.Add(cp))
                continue;
            // A lone surrogate is no character to show.
            string shown = cp is >= 0xD800 and <= 0xDFFF ? "?" : char.ConvertFromUtf32(cp);
            Log.Warning($"no glyph for U+{cp:X4} ('{shown}') in the font, drawn as '?': add it to assets/fonts/extra-chars.txt and run tools/subset-font.sh");
        }
    }

    /// <summary>(ascender − descender) / units per em from the font's 'hhea' and 'head' tables; 1 when they cannot be read.</summary>
    internal static float HeightPerEmOf(byte[] font)
    {
        try
        {
            var b = font.AsSpan();
            int head = FontCharacters.TableOffset(b, "head"u8), hhea = FontCharacters.TableOffset(b, "hhea"u8);
            int unitsPerEm = head < 0 ? 0 : BinaryPrimitives.ReadUInt16BigEndian(b[(head + 18)..]);
            int ascender = hhea < 0 ? 0 : BinaryPrimitives.ReadInt16BigEndian(b[(hhea + 4)..]);
            int descender = hhea < 0 ? 0 : BinaryPrimitives.ReadInt16BigEndian(b[(hhea + 6)..]);
            return unitsPerEm > 0 && ascender - descender > 0 ? (ascender - descender) / (float)unitsPerEm : 1f;
        }
        catch (ArgumentOutOfRangeException)
        {
            return 1f;
        }
    }

    /// <summary>
    /// Forgets every rasterised glyph: the window's scale changed to <paramref name="scale"/> and the old sizes
    /// will not be drawn again. Above 1× the glyphs get a texture of twice the side, so a screen's text
    /// still fits one texture and its labels keep to few draw calls.
    /// </summary>
    public void ClearGlyphs(float scale)
    {
        int size = scale > 1.01f ? 4096 : 2048;
        if (size != glyphTextureSize)
        {
            fonts.Dispose();
            fonts = Fonts(fontFiles, glyphTextureSize = size);
        }
        else
        {
            fonts.Reset();
        }
        lastFont = null;
        lastEm = float.NaN;
    }

    public void Dispose() => fonts.Dispose();

    /// <summary>FontStashSharp hands its glyph quads here; they go on to the sink without colour (the renderer colours them).</summary>
    sealed class Relay : IFontStashRenderer2
    {
        public Relay(GraphicsDevice? device)
        {
            GraphicsDevice = device!;
            CanDraw = device is not null;
        }

        public IGlyphSink? Sink;

        public bool CanDraw { get; }

        public GraphicsDevice GraphicsDevice { get; }

        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
        {
            Sink?.Glyph(texture,
                new System.Numerics.Vector2(topLeft.Position.X, topLeft.Position.Y),
                new System.Numerics.Vector2(bottomRight.Position.X, bottomRight.Position.Y),
                new System.Numerics.Vector2(topLeft.TextureCoordinate.X, topLeft.TextureCoordinate.Y),
                new System.Numerics.Vector2(bottomRight.TextureCoordinate.X, bottomRight.TextureCoordinate.Y));
        }
    }
}
