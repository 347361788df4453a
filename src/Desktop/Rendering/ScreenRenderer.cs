using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Stickbrawl.Desktop.Assets;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.UI;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Stickbrawl.Desktop.Rendering;

/// <summary>
/// Draws one frame of a scene straight into the window's back buffer at its real size: the world (one draw
/// call per sorting layer and atlas page) and the UI, both built in device pixels through the letterbox of
/// the virtual screen in the window, so strokes, text and sprites are as sharp as the window allows. With
/// the blur on, the world goes into a virtual-size target instead and down a chain of halved targets
/// (linear filtering blurs it), then up into the window; the UI stays sharp on top.
/// </summary>
public sealed class ScreenRenderer : IDisposable
{
    readonly GraphicsDevice device;
    readonly SpriteAtlas atlas;
    readonly Texture2D[] pages;
    readonly FrameBuilder builder;
    readonly BasicEffect effect;
    readonly SpriteBatch spriteBatch;
    readonly RenderTarget2D world;
    readonly RenderTarget2D[] blurChain;
    readonly UIDrawContext ui;
    readonly UIRenderer uiRenderer;
    readonly TextDrawer? text;
    readonly Matrix virtualProjection = Matrix.CreateOrthographicOffCenter(0, VirtualScreen.Width, VirtualScreen.Height, 0, 0, 1);
    readonly RasterizerState noCull = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    readonly RasterizerState scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    readonly BlendState sum = new()
    {
        ColorSourceBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
    };
    float glyphScale = float.NaN;

    public ScreenRenderer(GraphicsDevice device, SpriteAtlas atlas, IGlyphSource text)
    {
        this.device = device;
        this.atlas = atlas;
        this.text = text as TextDrawer;
        pages = new Texture2D[atlas.Pages.Count];
        for (int i = 0; i < pages.Length; i++)
        {
            var p = atlas.Pages[i];
            pages[i] = new Texture2D(device, p.Width, p.Height, false, SurfaceFormat.Color);
            if (p.Pixels is not null)
                pages[i].SetData(p.Pixels);
        }
        builder = new FrameBuilder(atlas);
        effect = new BasicEffect(device)
        {
            VertexColorEnabled = true,
            TextureEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
            Projection = virtualProjection,
        };
        spriteBatch = new SpriteBatch(device);
        world = Target(VirtualScreen.Width, VirtualScreen.Height);
        blurChain = new RenderTarget2D[5];
        for (int i = 0; i < blurChain.Length; i++)
            blurChain[i] = Target(Math.Max(1, VirtualScreen.Width >> (i + 1)), Math.Max(1, VirtualScreen.Height >> (i + 1)));
        ui = new UIDrawContext(spriteBatch, atlas, pages, noCull);
        uiRenderer = new UIRenderer(device, new UIFrameBuilder(atlas, text));
    }

    RenderTarget2D Target(int w, int h) => new(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);

    public FrameBuilder Builder => builder;

    public UIFrameBuilder UIBuilder => uiRenderer.Builder;

    /// <summary>Draw calls of the last UI pass (the toolkit's widgets).</summary>
    public int LastUIBatches => uiRenderer.LastBatches;

    /// <summary>Stopwatch ticks of the last UI pass spent building its triangles.</summary>
    public long LastUIBuildTicks => uiRenderer.LastBuildTicks;

    /// <summary>Draw calls of the last world pass.</summary>
    public int LastWorldBatches { get; private set; }

    /// <summary>Stopwatch ticks of the last frame's world pass (build and submit) and UI pass.</summary>
    public long LastWorldTicks { get; private set; }

    public long LastUITicks { get; private set; }

    /// <summary>Draws the frame into the back buffer, the virtual screen placed as <paramref name="box"/> letterboxes it.</summary>
    public void Draw(Scene scene, in UILetterbox box)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Glyphs of the old size would only fill the font's atlas: a new window size rasterises afresh.
        if (box.Scale != glyphScale)
        {
            if (!float.IsNaN(glyphScale) || box.Scale > 1.01f)
                text?.ClearGlyphs(box.Scale);
            glyphScale = box.Scale;
        }
        int blurPasses = ScreenBlur.PassesOf(scene);
        var screen = ScreenRect(box);
        Texture2D? blurred = null;
        if (blurPasses > 0)
        {
            // Blurred, the world needs no more pixels than the virtual screen has.
            builder.Build(scene);
            device.SetRenderTarget(world);
            device.Clear(ClearColor());
            SubmitWorld(virtualProjection, noCull);
            blurred = Blur(blurPasses);
        }
        else
        {
            builder.Build(scene, box);
        }

        device.SetRenderTarget(null);
        var pp = device.PresentationParameters;
        // Only the bars need clearing: the game screen is covered whole below (a full-window fill saved).
        if (screen.X > 0 || screen.Y > 0 || screen.Width < pp.BackBufferWidth || screen.Height < pp.BackBufferHeight)
            device.Clear(XnaColor.Black);
        if (blurred is not null)
        {
            spriteBatch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, noCull);
            spriteBatch.Draw(blurred, new Vector2(box.ViewportOffset.X, box.ViewportOffset.Y), null, XnaColor.White, 0f, Vector2.Zero,
                new Vector2(box.ViewportSize.X / blurred.Width, box.ViewportSize.Y / blurred.Height), SpriteEffects.None, 0f);
            spriteBatch.End();
        }
        else
        {
            var white = atlas[SpriteAtlas.White];
            spriteBatch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, noCull);
            spriteBatch.Draw(pages[white.Page], screen, new Rectangle(white.X + 1, white.Y + 1, 2, 2), ClearColor());
            spriteBatch.End();
            device.ScissorRectangle = screen;
            SubmitWorld(Matrix.CreateOrthographicOffCenter(0, pp.BackBufferWidth, pp.BackBufferHeight, 0, 0, 1), scissored);
            device.ScissorRectangle = new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        }
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastWorldTicks = t1 - t0;

        ui.Scene = scene;
        uiRenderer.Draw(ui, box);
        LastUITicks = System.Diagnostics.Stopwatch.GetTimestamp() - t1;
    }

    XnaColor ClearColor()
    {
        var clear = builder.Camera?.backgroundColor ?? Engine.Color.Black;
        return new XnaColor(clear.ToPremultipliedRgba32()) { A = 255 };
    }

    /// <summary>The game screen in the back buffer in whole pixels.</summary>
    public static Rectangle ScreenRect(in UILetterbox box)
    {
        int x0 = (int)MathF.Round(box.ViewportOffset.X), y0 = (int)MathF.Round(box.ViewportOffset.Y);
        int x1 = (int)MathF.Round(box.ViewportOffset.X + box.ViewportSize.X), y1 = (int)MathF.Round(box.ViewportOffset.Y + box.ViewportSize.Y);
        return new Rectangle(x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
    }

    void SubmitWorld(Matrix projection, RasterizerState rasterizer)
    {
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = rasterizer;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        effect.Projection = projection;
        var batches = builder.Batches;
        LastWorldBatches = 0;
        foreach (ref readonly var b in batches)
        {
            if (b.IndexCount == 0)
                continue;
            effect.Texture = pages[b.Page];
            effect.CurrentTechnique.Passes[0].Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, builder.Vertices, b.VertexStart, b.VertexCount,
                builder.Indices, b.IndexStart, b.IndexCount / 3);
            LastWorldBatches++;
        }
    }

    /// <summary>Halves the world down the chain and back up to its first level; bilinear filtering does the blurring.</summary>
    Texture2D Blur(int passes)
    {
        Texture2D source = world;
        for (int i = 0; i < passes; i++)
        {
            Copy(source, blurChain[i], offsetTaps: true);
            source = blurChain[i];
        }
        for (int i = passes - 2; i >= 0; i--)
        {
            Copy(source, blurChain[i], offsetTaps: false);
            source = blurChain[i];
        }
        return source;
    }
    /// <summary>Draws <paramref name="source"/> over the whole target; with taps, as four half-pixel shifted copies (a wider tent).</summary>
    void Copy(Texture2D source, RenderTarget2D target, bool offsetTaps)
    {
        device.SetRenderTarget(target);
        device.Clear(XnaColor.Black);
        var dest = new Rectangle(0, 0, target.Width, target.Height);
        if (!offsetTaps)
        {
            spriteBatch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, noCull);
            spriteBatch.Draw(source, dest, XnaColor.White);
            spriteBatch.End();
            return;
        }
        // Four taps a source pixel apart, each a quarter: every target pixel averages a 4×4 source area.
        spriteBatch.Begin(SpriteSortMode.Deferred, sum, SamplerState.LinearClamp, DepthStencilState.None, noCull);
        var quarter = new XnaColor(64, 64, 64, 64);
        var scale = new Vector2((float)target.Width / source.Width, (float)target.Height / source.Height);
        for (int k = 0; k < 4; k++)
        {
            // Half a target pixel is one source pixel.
            var offset = new Vector2((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f);
            spriteBatch.Draw(source, offset, null, quarter, 0f, Vector2.Zero, scale, SpriteEffects.None, 0f);
        }
        spriteBatch.End();
    }

    /// <summary>The game screen's pixels in the back buffer as straight RGBA rows, opaque, with their size.</summary>
    public (byte[] Rgba, int Width, int Height) ReadScreen(in UILetterbox box)
    {
        var r = ScreenRect(box);
        var pp = device.PresentationParameters;
        r = Rectangle.Intersect(r, new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight));
        var data = new byte[r.Width * r.Height * 4];
        device.GetBackBufferData(r, data, 0, data.Length);
        for (int i = 3; i < data.Length; i += 4)
            data[i] = 255;
        return (data, r.Width, r.Height);
    }

    public void Dispose()
    {
        foreach (var p in pages)
            p.Dispose();
        foreach (var t in blurChain)
            t.Dispose();
        world.Dispose();
        effect.Dispose();
        uiRenderer.Dispose();
        spriteBatch.Dispose();
        noCull.Dispose();
        scissored.Dispose();
        sum.Dispose();
    }
}
