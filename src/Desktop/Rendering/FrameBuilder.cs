using Microsoft.Xna.Framework.Graphics;
using Stickbrawl.Desktop.Assets;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;
using Num = System.Numerics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Stickbrawl.Desktop.Rendering;

/// <summary>One draw call: a run of triangles on one atlas page, all from one sorting layer.</summary>
public struct WorldBatch
{
    public int Layer;
    public int Page;
    public int VertexStart;
    public int VertexCount;
    public int IndexStart;
    public int IndexCount;
}

/// <summary>
/// Reads the scene's renderers and turns them into triangles in device pixels (origin top-left, y down,
/// as the GPU pass draws them), sorted by layer and order and cut into one batch per layer and atlas page.
/// The camera projects into the virtual screen; the letterbox the frame is built for maps that onto the
/// device, so strokes are tessellated and feathered at the device's own scale. It needs no GPU, reads the
/// scene without changing it, and allocates nothing once its buffers have grown.
/// </summary>
public sealed class FrameBuilder
{
    readonly SpriteAtlas atlas;
    readonly StrokeTessellator tessellator = new();
    readonly Mesh2D mesh = new();
    readonly HashSet<string> missingSprites = new(StringComparer.Ordinal);
    readonly AtlasRegion white;
    readonly AtlasRegion dot;

    VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[4096];
    int[] indices = new int[8192];
    WorldBatch[] batches = new WorldBatch[32];
    long[] keys = new long[256];
    Renderer[] order = new Renderer[256];
    Num.Vector2[] screenPoints = new Num.Vector2[64];
    float[] widths = new float[64];
    float[] depths = new float[64];

    // Virtual screen (y up) to device pixels (y down): the letterbox of the frame being built.
    float deviceScale = 1f;
    Num.Vector2 deviceOffset;

    public FrameBuilder(SpriteAtlas atlas)
    {
        this.atlas = atlas;
        white = atlas[SpriteAtlas.White];
        dot = atlas[SpriteAtlas.Dot];
    }

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int BatchCount { get; private set; }
    public VertexPositionColorTexture[] Vertices => vertices;
    public int[] Indices => indices;
    public ReadOnlySpan<WorldBatch> Batches => batches.AsSpan(0, BatchCount);

    /// <summary>The camera the frame was built with, or null when the scene has none (nothing is drawn).</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The virtual screen drawn 1:1, as into a 1280×720 target.</summary>
    public static readonly UILetterbox Unscaled = new(VirtualScreen.Width, VirtualScreen.Height, VirtualScreen.Width, VirtualScreen.Height);

    /// <summary>Builds the frame of <paramref name="scene"/> as its main camera sees it, on the virtual screen 1:1.</summary>
    public void Build(Scene scene) => Build(scene, Unscaled);

    /// <summary>Builds the frame for a device that shows the virtual screen as <paramref name="device"/> letterboxes it.</summary>
    public void Build(Scene scene, in UILetterbox device)
    {
        deviceScale = device.Scale;
        deviceOffset = device.ViewportOffset;
        VertexCount = 0;
        IndexCount = 0;
        BatchCount = 0;
        var previous = Scene.Current;
        scene.MakeCurrent();
        Camera = Camera.main;
        previous?.MakeCurrent();
        if (Camera is null)
            return;
        var view = Camera.GetProjection();

        var renderers = scene.FindAll<Renderer>();
        int n = 0;
        if (keys.Length < renderers.Count)
        {
            keys = new long[renderers.Count * 2];
            order = new Renderer[renderers.Count * 2];
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled)
                continue;
            order[i] = r;
            // Layer, then order inside it, then the order renderers came into the scene.
            keys[n++] = ((long)r.sortingLayerIndex << 56) | ((long)((uint)r.sortingOrder ^ 0x80000000u) << 24) | (uint)i;
        }
        Array.Sort(keys, 0, n);

        int layer = -1;
        for (int k = 0; k < n; k++)
        {
            var r = order[(int)(keys[k] & 0xFFFFFF)];
            if (r.sortingLayerIndex != layer)
            {
                layer = r.sortingLayerIndex;
                CloseBatch();
            }
            switch (r)
            {
                case SpriteRenderer s:
                    AddSprite(s, view, layer);
                    break;
                case LineRenderer l:
                    AddLine(l, view, layer);
                    break;
                case ParticleEffect p:
                    AddParticles(p, view, layer);
                    break;
            }
        }
        CloseBatch();
        if (BatchCount > 0 && batches[BatchCount - 1].IndexCount == 0)
            BatchCount--;
        Array.Clear(order, 0, renderers.Count);
    }

    void AddSprite(SpriteRenderer s, Camera.Projection view, int layer)
    {
        var name = s.sprite;
        if (string.IsNullOrEmpty(name))
            return;
        if (!atlas.TryGet(name, out var region))
        {
            if (missingSprites.Add(name))
                Log.Warning($"unknown sprite '{name}' on '{s.Node.Name}': drawn as nothing");
            return;
        }
        var node = s.Node;
        var centre = view.WorldToScreen(node.Position);
        if (centre.Z < view.Near)
            return;
        float ppu = view.PixelsPerUnit(centre.Z);
        var scale = node.LossyScale;
        var size = s.size;
        if (size.X == 0f && size.Y == 0f)
            size = new Num.Vector2(region.VirtualWidth, region.VirtualHeight) / SpriteRenderer.PixelsPerUnit;
        float hw = MathF.Abs(size.X * scale.X) * ppu * 0.5f;
        float hh = MathF.Abs(size.Y * scale.Y) * ppu * 0.5f;

        // The node's right and up as the camera sees them: up gives the roll, and a right that turned
        // over (a left-handed picture, a hip flipped to face the other way) mirrors the sprite.
        var rot = node.Rotation;
        var up3 = Num.Vector3.Transform(Num.Vector3.UnitY, rot);
        var right3 = Num.Vector3.Transform(Num.Vector3.UnitX, rot);
        var up = new Num.Vector2(Num.Vector3.Dot(up3, view.Right), Num.Vector3.Dot(up3, view.Up));
        var right = new Num.Vector2(Num.Vector3.Dot(right3, view.Right), Num.Vector3.Dot(right3, view.Up));
        Num.Vector2 axisUp;
        if (up.LengthSquared() > 1e-6f)
            axisUp = Num.Vector2.Normalize(up);
        else if (right.LengthSquared() > 1e-6f)
            axisUp = new Num.Vector2(-right.Y, right.X) / right.Length();
        else
            axisUp = Num.Vector2.UnitY;
        var axisRight = new Num.Vector2(axisUp.Y, -axisUp.X);
        bool mirror = right.X * up.Y - right.Y * up.X < -1e-4f;

        float u0 = region.U0, u1 = region.U1, v0 = region.V0, v1 = region.V1;
        if (s.flipX ^ mirror)
            (u0, u1) = (u1, u0);
        if (s.flipY)
            (v0, v1) = (v1, v0);
        var c = new Num.Vector2(centre.X, centre.Y);
        var rx = axisRight * hw;
        var uy2 = axisUp * hh;
        // Screen y is up here; the quad goes out with y flipped for the GPU.
        Quad(layer, region.Page, c - rx + uy2, c + rx + uy2, c + rx - uy2, c - rx - uy2, u0, v0, u1, v1, Pack(s.color));
    }

    void AddLine(LineRenderer l, Camera.Projection view, int layer)
    {
        int count = l.positionCount;
        if (count == 0)
            return;
        if (screenPoints.Length < count)
        {
            screenPoints = new Num.Vector2[count * 2];
            widths = new float[count * 2];
            depths = new float[count * 2];
        }
        int m = 0;
        for (int i = 0; i < count; i++)
        {
            var p = view.WorldToScreen(l.GetWorldPosition(i));
            if (p.Z < view.Near)
                continue;
            screenPoints[m] = Device(new Num.Vector2(p.X, p.Y));
            depths[m] = p.Z;
            m++;
        }
        if (m == 0)
            return;
        var pts = screenPoints.AsSpan(0, m);
        var w = widths.AsSpan(0, m);
        StrokeTessellator.WidthsAlong(pts, l.startWidth, l.endWidth, w);
        for (int i = 0; i < m; i++)
            w[i] *= view.PixelsPerUnit(depths[i]) * deviceScale;
        mesh.Clear();
        // One device pixel of soft edge, whatever the window's size.
        tessellator.Stroke(pts, w, l.startColor, l.endColor, l.roundCaps, mesh, featherWidth: 1f);
        if (mesh.VertexCount == 0)
            return;
        EnsureBatch(layer, white.Page);
        int baseVertex = VertexCount - batches[BatchCount - 1].VertexStart;
        Reserve(mesh.VertexCount, mesh.IndexCount);
        var uv = new XnaVector2((white.U0 + white.U1) * 0.5f, (white.V0 + white.V1) * 0.5f);
        var positions = mesh.Positions;
        var colors = mesh.Colors;
        for (int i = 0; i < positions.Length; i++)
        {
            vertices[VertexCount + i] = new VertexPositionColorTexture(
                new XnaVector3(positions[i].X, positions[i].Y, 0f), new XnaColor(colors[i]), uv);
        }
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i++)
            indices[IndexCount + i] = baseVertex + idx[i];
        VertexCount += positions.Length;
        IndexCount += idx.Length;
        batches[BatchCount - 1].VertexCount += positions.Length;
        batches[BatchCount - 1].IndexCount += idx.Length;
    }

    void AddParticles(ParticleEffect p, Camera.Projection view, int layer)
    {
        var particles = p.Particles;
        if (particles.Length == 0)
            return;
        var region = dot;
        if (!string.IsNullOrEmpty(p.sprite) && !atlas.TryGet(p.sprite, out region))
        {
            if (missingSprites.Add(p.sprite))
                Log.Warning($"unknown sprite '{p.sprite}' on particles '{p.Node.Name}': drawn as dots");
            region = dot;
        }
        // The effect's curves read once, not per particle.
        Color c0 = p.startColor, c1 = p.endColor;
        float a0 = p.startAlpha, a1 = p.endAlpha, s0 = p.startSize, s1 = p.endSize;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var q = ref particles[i];
            var s = view.WorldToScreen(q.position);
            if (s.Z < view.Near)
                continue;
            float t = Math.Clamp(q.age / q.lifetime, 0f, 1f);
            float h = (s0 + (s1 - s0) * t) * view.PixelsPerUnit(s.Z) * 0.5f;
            if (!(h > 0.05f))
                continue;
            var c = Color.Lerp(c0, c1, t);
            c.a *= a0 + (a1 - a0) * t;
            var centre = new Num.Vector2(s.X, s.Y);
            Quad(layer, region.Page,
                centre + new Num.Vector2(-h, h), centre + new Num.Vector2(h, h), centre + new Num.Vector2(h, -h), centre + new Num.Vector2(-h, -h),
                region.U0, region.V0, region.U1, region.V1, Pack(c));
        }
    }

    /// <summary>A virtual-screen point (y up) in device pixels (y down).</summary>
    Num.Vector2 Device(Num.Vector2 virtualPoint)
        => new(deviceOffset.X + virtualPoint.X * deviceScale, deviceOffset.Y + (VirtualScreen.Height - virtualPoint.Y) * deviceScale);

    static XnaColor Pack(Color c) => new(c.ToPremultipliedRgba32());

    /// <summary>A quad from corners given in y-up screen pixels: top-left, top-right, bottom-right, bottom-left.</summary>
    void Quad(int layer, int page, Num.Vector2 tl, Num.Vector2 tr, Num.Vector2 br, Num.Vector2 bl, float u0, float v0, float u1, float v1, XnaColor color)
    {
        EnsureBatch(layer, page);
        Reserve(4, 6);
        int b = VertexCount - batches[BatchCount - 1].VertexStart;
        vertices[VertexCount] = new VertexPositionColorTexture(Vertex(tl), color, new XnaVector2(u0, v0));
        vertices[VertexCount + 1] = new VertexPositionColorTexture(Vertex(tr), color, new XnaVector2(u1, v0));
        vertices[VertexCount + 2] = new VertexPositionColorTexture(Vertex(br), color, new XnaVector2(u1, v1));
        vertices[VertexCount + 3] = new VertexPositionColorTexture(Vertex(bl), color, new XnaVector2(u0, v1));
        indices[IndexCount] = b;
        indices[IndexCount + 1] = b + 1;
        indices[IndexCount + 2] = b + 2;
        indices[IndexCount + 3] = b;
        indices[IndexCount + 4] = b + 2;
        indices[IndexCount + 5] = b + 3;
        VertexCount += 4;
        IndexCount += 6;
        batches[BatchCount - 1].VertexCount += 4;
        batches[BatchCount - 1].IndexCount += 6;
    }

    XnaVector3 Vertex(Num.Vector2 virtualPoint)
    {
        var d = Device(virtualPoint);
        return new XnaVector3(d.X, d.Y, 0f);
    }

    void EnsureBatch(int layer, int page)
    {
        if (BatchCount > 0)
        {
            ref var last = ref batches[BatchCount - 1];
            if (last.Layer == layer && last.Page == page)
                return;
            if (last.IndexCount == 0)
            {
                last.Layer = layer;
                last.Page = page;
                return;
            }
        }
        if (BatchCount == batches.Length)
            Array.Resize(ref batches, batches.Length * 2);
        batches[BatchCount++] = new WorldBatch { Layer = layer, Page = page, VertexStart = VertexCount, IndexStart = IndexCount };
    }

    void CloseBatch()
    {
        // A new layer always starts a new batch, so the layers stay one call each.
        if (BatchCount > 0 && batches[BatchCount - 1].IndexCount > 0)
        {
            if (BatchCount == batches.Length)
                Array.Resize(ref batches, batches.Length * 2);
            batches[BatchCount++] = new WorldBatch { Layer = -1, Page = -1, VertexStart = VertexCount, IndexStart = IndexCount };
        }
    }

    void Reserve(int v, int i)
    {
        if (VertexCount + v > vertices.Length)
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, VertexCount + v));
        if (IndexCount + i > indices.Length)
            Array.Resize(ref indices, Math.Max(indices.Length * 2, IndexCount + i));
    }
}
