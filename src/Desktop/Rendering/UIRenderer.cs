using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Desktop.Rendering;

/// <summary>
/// Draws the UI toolkit's widgets into the back buffer at its real size: <see cref="UIFrameBuilder"/> makes
/// the triangles in device pixels, this submits them, one draw call per batch with the batch's texture and
/// scissor rectangle.
/// </summary>
public sealed class UIRenderer : IDisposable
{
    readonly GraphicsDevice device;
    readonly UIFrameBuilder builder;
    readonly BasicEffect effect;
    readonly RasterizerState scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    public UIRenderer(GraphicsDevice device, UIFrameBuilder builder)
    {
        this.device = device;
        this.builder = builder;
        effect = new BasicEffect(device)
        {
            VertexColorEnabled = true,
            TextureEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
    }

    public UIFrameBuilder Builder => builder;

    /// <summary>Stopwatch ticks the last frame spent building the triangles (the rest of the UI pass is submitting them).</summary>
    public long LastBuildTicks { get; private set; }

    /// <summary>Draw calls of the last frame.</summary>
    public int LastBatches { get; private set; }

    /// <summary>Draws into the current target (the back buffer), the virtual screen placed as <paramref name="box"/> letterboxes it.</summary>
    public void Draw(UIDrawContext context, in UILetterbox box)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        builder.Build(context.Scene, box);
        LastBuildTicks = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        LastBatches = 0;
        var batches = builder.Batches;
        if (batches.Length == 0)
            return;
        var pp = device.PresentationParameters;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, pp.BackBufferWidth, pp.BackBufferHeight, 0, 0, 1);
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = scissored;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (ref readonly var b in batches)
        {
            if (b.IndexCount == 0)
                continue;
            effect.Texture = b.Glyphs as Texture2D ?? context.PageTexture(b.Page);
            device.ScissorRectangle = b.Scissor;
            effect.CurrentTechnique.Passes[0].Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, builder.Vertices, b.VertexStart, b.VertexCount,
                builder.Indices, b.IndexStart, b.IndexCount / 3);
            LastBatches++;
        }
        device.ScissorRectangle = new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
    }

    public void Dispose()
    {
        effect.Dispose();
        scissored.Dispose();
    }
}
