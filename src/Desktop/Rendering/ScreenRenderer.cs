using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Stickbrawl.Desktop.Assets;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.UI;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Stickbrawl.Desktop.Rendering;

/// <summary>
/// Draws one frame of a scene into the 1280×720 virtual screen: the world (one draw call per sorting layer
/// and atlas page), the blur when it is on (a chain of halved render targets, linear filtering), then the
/// UI: the toolkit's widgets. The host then shows the virtual screen
/// letterboxed in the window.
/// </summary>
public sealed class ScreenRenderer : IDisposable
{
    readonly GraphicsDevice device;
    readonly SpriteAtlas atlas;
    readonly Texture2D[] pages;
    readonly FrameBuilder builder;
    readonly BasicEffect effect;
    readonly SpriteBatch spriteBatch;
    readonly RenderTarget2D screen;
    readonly RenderTarget2D world;
    readonly RenderTarget2D[] blurChain;
    readonly UiDrawContext ui;
    readonly UiRenderer uiRenderer;
    readonly RasterizerState noCull = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    readonly BlendState sum = new()
    {
        ColorSourceBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
    };

    public ScreenRenderer(GraphicsDevice device, SpriteAtlas atlas, IGlyphSource text)
    {
        this.device = device;
        this.atlas = atlas;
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
            Projection = Matrix.CreateOrthographicOffCenter(0, VirtualScreen.Width, VirtualScreen.Height, 0, 0, 1),
        };
        spriteBatch = new SpriteBatch(device);
        screen = Target(VirtualScreen.Width, VirtualScreen.Height);
        world = Target(VirtualScreen.Width, VirtualScreen.Height);
        blurChain = new RenderTarget2D[5];
        for (int i = 0; i < blurChain.Length; i++)
            blurChain[i] = Target(Math.Max(1, VirtualScreen.Width >> (i + 1)), Math.Max(1, VirtualScreen.Height >> (i + 1)));
        ui = new UiDrawContext(spriteBatch, atlas, pages, noCull);
        uiRenderer = new UiRenderer(device, new UiFrameBuilder(atlas, text));
    }

    RenderTarget2D Target(int w, int h) => new(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);

    /// <summary>The virtual screen as last drawn.</summary>
    public RenderTarget2D Screen => screen;

    public FrameBuilder Builder => builder;

    public UiFrameBuilder UiBuilder => uiRenderer.Builder;

    /// <summary>Draw calls of the last UI pass (the toolkit's widgets).</summary>
    public int LastUiBatches => uiRenderer.LastBatches;

    /// <summary>Stopwatch ticks of the last UI pass spent building its triangles.</summary>
    public long LastUiBuildTicks => uiRenderer.LastBuildTicks;

    /// <summary>Draw calls of the last world pass.</summary>
    public int LastWorldBatches { get; private set; }

    /// <summary>Stopwatch ticks of the last frame's world pass (build and submit) and UI pass.</summary>
    public long LastWorldTicks { get; private set; }

    public long LastUiTicks { get; private set; }

    public void Draw(Scene scene)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        builder.Build(scene);
        int blurPasses = ScreenBlur.PassesOf(scene);
        var clear = builder.Camera?.backgroundColor ?? Engine.Color.Black;

        device.SetRenderTarget(blurPasses > 0 ? world : screen);
        device.Clear(new XnaColor(clear.ToPremultipliedRgba32()) { A = 255 });
        SubmitWorld();

        if (blurPasses > 0)
            Blur(blurPasses);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastWorldTicks = t1 - t0;

        device.SetRenderTarget(screen);
        ui.Scene = scene;
        uiRenderer.Draw(ui);
        device.SetRenderTarget(null);
        LastUiTicks = System.Diagnostics.Stopwatch.GetTimestamp() - t1;
    }

    void SubmitWorld()
    {
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = noCull;
        device.SamplerStates[0] = SamplerState.LinearClamp;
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

    /// <summary>Halves the world down the chain, then scales it back up into the screen; bilinear filtering does the blurring.</summary>
    void Blur(int passes)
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
        Copy(source, screen, offsetTaps: false);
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

    /// <summary>The virtual screen scaled into the window as the toolkit letterboxes it, so what is drawn is where pointers land.</summary>
    public void Present(UILetterbox box)
    {
        device.SetRenderTarget(null);
        device.Clear(XnaColor.Black);
        spriteBatch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, noCull);
        spriteBatch.Draw(screen, new Vector2(box.ViewportOffset.X, box.ViewportOffset.Y), null, XnaColor.White, 0f, Vector2.Zero,
            new Vector2(box.ViewportSize.X / screen.Width, box.ViewportSize.Y / screen.Height), SpriteEffects.None, 0f);
        spriteBatch.End();
    }

    /// <summary>The virtual screen's pixels as straight RGBA rows, opaque.</summary>
    public byte[] ReadScreen()
    {
        var data = new byte[VirtualScreen.Width * VirtualScreen.Height * 4];
        screen.GetData(data);
        for (int i = 3; i < data.Length; i += 4)
            data[i] = 255;
        return data;
    }

    public void Dispose()
    {
        foreach (var p in pages)
            p.Dispose();
        foreach (var t in blurChain)
            t.Dispose();
        screen.Dispose();
        world.Dispose();
        effect.Dispose();
        uiRenderer.Dispose();
        spriteBatch.Dispose();
        noCull.Dispose();
        sum.Dispose();
    }
}
