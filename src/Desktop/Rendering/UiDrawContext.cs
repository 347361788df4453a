using Microsoft.Xna.Framework.Graphics;
using Stickbrawl.Desktop.Assets;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using XnaColor = Microsoft.Xna.Framework.Color;
using Color = Stickbrawl.Engine.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Stickbrawl.Desktop.Rendering;

/// <summary>What a UI drawer draws with: a begun sprite batch on the virtual screen, the text drawer and the atlas.</summary>
public sealed class UiDrawContext
{
    readonly Texture2D[] pages;
    readonly HashSet<string> missing = new(StringComparer.Ordinal);

    internal UiDrawContext(SpriteBatch batch, TextDrawer text, SpriteAtlas atlas, Texture2D[] pages)
    {
        Batch = batch;
        Text = text;
        Atlas = atlas;
        this.pages = pages;
    }

    public SpriteBatch Batch { get; }
    public TextDrawer Text { get; }
    public SpriteAtlas Atlas { get; }

    /// <summary>The texture of an atlas page, for drawers that cut sprites up themselves (sliced, filled).</summary>
    public Texture2D PageTexture(int page) => pages[page];

    /// <summary>The scene being drawn.</summary>
    public Scene Scene { get; internal set; } = null!;

    /// <summary>Draws a sprite stretched over a rectangle (top-left origin, y down); an unknown name draws nothing and is logged once.</summary>
    public void DrawSprite(string name, float x, float y, float width, float height, Color color)
    {
        if (!Atlas.TryGet(name, out var r))
        {
            if (missing.Add(name))
                Log.Warning($"unknown sprite '{name}' in the UI: drawn as nothing");
            return;
        }
        Batch.Draw(pages[r.Page], new Microsoft.Xna.Framework.Rectangle((int)MathF.Round(x), (int)MathF.Round(y), (int)MathF.Round(width), (int)MathF.Round(height)),
            new XnaRectangle(r.X, r.Y, r.Width, r.Height), Premultiplied(color));
    }

    /// <summary>A filled rectangle.</summary>
    public void FillRect(float x, float y, float width, float height, Color color)
    {
        var r = Atlas[SpriteAtlas.White];
        Batch.Draw(pages[r.Page], new XnaRectangle((int)MathF.Round(x), (int)MathF.Round(y), (int)MathF.Round(width), (int)MathF.Round(height)),
            new XnaRectangle(r.X + 1, r.Y + 1, 2, 2), Premultiplied(color));
    }

    static XnaColor Premultiplied(Color c) => new(c.ToPremultipliedRgba32());
}
