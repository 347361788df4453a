using Microsoft.Xna.Framework.Graphics;
using Stickbrawl.Desktop.Assets;
using Stickbrawl.Engine;
using Color = Stickbrawl.Engine.Color;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Stickbrawl.Desktop.Rendering;

/// <summary>
/// What a UI drawer draws with: the device (render target: the back buffer), the atlas and its page
/// textures, and a sprite batch begun on first use and ended after the drawer (in back-buffer pixels).
/// </summary>
public sealed class UIDrawContext
{
    readonly SpriteBatch batch;
    readonly Texture2D[] pages;
    readonly RasterizerState rasterizer;
    readonly HashSet<string> missing = new(StringComparer.Ordinal);
    bool begun;

    internal UIDrawContext(SpriteBatch batch, SpriteAtlas atlas, Texture2D[] pages, RasterizerState rasterizer)
    {
        this.batch = batch;
        Atlas = atlas;
        this.pages = pages;
        this.rasterizer = rasterizer;
    }

    public GraphicsDevice Device => batch.GraphicsDevice;

    /// <summary>A sprite batch on the virtual screen (premultiplied alpha blending), begun when first asked for.</summary>
    public SpriteBatch Batch
    {
        get
        {
            if (!begun)
            {
                batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, rasterizer);
                begun = true;
            }
            return batch;
        }
    }

    public SpriteAtlas Atlas { get; }

    /// <summary>The texture of an atlas page.</summary>
    public Texture2D PageTexture(int page) => pages[page];

    /// <summary>The scene being drawn.</summary>
    public Scene Scene { get; internal set; } = null!;

    internal void EndBatch()
    {
        if (begun)
        {
            batch.End();
            begun = false;
        }
    }

    /// <summary>Draws a sprite stretched over a rectangle (top-left origin, y down); an unknown name draws nothing and is logged once.</summary>
    public void DrawSprite(string name, float x, float y, float width, float height, Color color)
    {
        if (!Atlas.TryGet(name, out var r))
        {
            if (missing.Add(name))
                Log.Warning($"unknown sprite '{name}' in the UI: drawn as nothing");
            return;
        }
        Batch.Draw(pages[r.Page], new XnaRectangle((int)MathF.Round(x), (int)MathF.Round(y), (int)MathF.Round(width), (int)MathF.Round(height)),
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
