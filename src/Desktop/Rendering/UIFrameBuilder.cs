using Microsoft.Xna.Framework.Graphics;
using Stickbrawl.Desktop.Assets;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.UI;
using Num = System.Numerics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Stickbrawl.Desktop.Rendering;

/// <summary>
/// One draw call of the UI pass: triangles on one texture under one scissor rectangle. The texture is
/// the atlas page <see cref="Page"/>, or the glyph texture <see cref="Glyphs"/> when that is set.
/// </summary>
public struct UIBatch
{
    public int Page;
    public object? Glyphs;

    /// <summary>Device pixels (origin top-left, y down); the whole game screen when nothing clips.</summary>
    public XnaRectangle Scissor;
    public bool Clipped;

    public int VertexStart;
    public int VertexCount;
    public int IndexStart;
    public int IndexCount;
}

/// <summary>
/// Turns the draw lists of every running UI root into triangles in device pixels (origin top-left, y down,
/// as the GPU pass draws them), through the letterbox the frame is built for: sprites simple, sliced and as
/// bars in quads from the atlas, dials as triangle fans, textures as quads, labels as glyph quads from their
/// laid-out runs, rasterised at the device's pixel size. Consecutive items on the same texture under the
/// same clip share one batch. Needs no GPU (glyphs come from an <see cref="IGlyphSource"/>), and allocates
/// nothing once its buffers have grown.
/// </summary>
public sealed class UIFrameBuilder : IGlyphSink
{
    static readonly Num.Vector2[] OutlineDirections =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    readonly SpriteAtlas atlas;
    readonly IGlyphSource? glyphs;
    readonly AtlasRegion white;
    readonly List<UIDrawItem> items = new();
    readonly HashSet<string> missing = new(StringComparer.Ordinal);
    readonly Rect[] slicePositions = new Rect[UISprite.MaxSlices];
    readonly Rect[] sliceUvs = new Rect[UISprite.MaxSlices];
    readonly Num.Vector2[] fanPositions = new Num.Vector2[UISprite.MaxFillVertices];
    readonly Num.Vector2[] fanUvs = new Num.Vector2[UISprite.MaxFillVertices];

    VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[4096];
    int[] indices = new int[8192];
    UIBatch[] batches = new UIBatch[32];

    // The item being built: where it goes, how it is clipped, and (for glyphs) its run's origin and colour.
    Num.Matrix3x2 toScreen;
    bool clipped;
    XnaRectangle scissor;
    Num.Vector2 glyphOrigin;
    Num.Vector2 glyphSnap;
    XnaColor glyphColor;

    // The frame's device: the letterbox of the virtual screen in it, the game screen's pixels, and the
    // device pixels per local unit glyphs are rasterised at (text space is in local units).
    UILetterbox device = FrameBuilder.Unscaled;
    XnaRectangle fullScreen = new(0, 0, VirtualScreen.Width, VirtualScreen.Height);
    float glyphScale = 1f;

    public UIFrameBuilder(SpriteAtlas atlas, IGlyphSource? glyphs)
    {
        this.atlas = atlas;
        this.glyphs = glyphs;
        white = atlas[SpriteAtlas.White];
    }

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int BatchCount { get; private set; }
    public VertexPositionColorTexture[] Vertices => vertices;
    public int[] Indices => indices;
    public ReadOnlySpan<UIBatch> Batches => batches.AsSpan(0, BatchCount);

    /// <summary>Widgets drawn in the last build.</summary>
    public int ItemCount { get; private set; }

    /// <summary>Builds every running root of <paramref name="scene"/>, in the order they came into it, on the virtual screen 1:1.</summary>
    public void Build(Scene scene) => Build(scene, FrameBuilder.Unscaled);

    /// <summary>Builds for a device that shows the virtual screen as <paramref name="letterbox"/> letterboxes it.</summary>
    public void Build(Scene scene, in UILetterbox letterbox)
    {
        SetDevice(letterbox);
        Clear();
        var roots = scene.FindAll<UIRoot>();
        for (int i = 0; i < roots.Count; i++)
            Add(roots[i]);
        Finish();
    }

    /// <summary>Where what is added next goes: the virtual screen letterboxed into the device.</summary>
    public void SetDevice(in UILetterbox letterbox)
    {
        device = letterbox;
        var o = letterbox.ViewportOffset;
        var size = letterbox.ViewportSize;
        int x0 = (int)MathF.Round(o.X), y0 = (int)MathF.Round(o.Y);
        fullScreen = new XnaRectangle(x0, y0, (int)MathF.Round(o.X + size.X) - x0, (int)MathF.Round(o.Y + size.Y) - y0);
    }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        BatchCount = 0;
        ItemCount = 0;
    }

    /// <summary>Adds one root's widgets after what is there.</summary>
    public void Add(UIRoot root)
    {
        if (!root.IsRunning)
            return;
        root.CollectDrawList(items);
        // The reference screen sits in the virtual screen as it sits in a window of that size, and the
        // virtual screen in the device as the letterbox puts it: one transform from reference units to pixels.
        var box = new UILetterbox(root.referenceWidth, root.referenceHeight, VirtualScreen.Width, VirtualScreen.Height);
        var o = box.ReferenceToWindow(Num.Vector2.Zero);
        var refToVirtual = new Num.Matrix3x2(box.Scale, 0f, 0f, -box.Scale, o.X, o.Y);
        var d = device.ViewportOffset;
        var virtualToDevice = new Num.Matrix3x2(device.Scale, 0f, 0f, device.Scale, d.X, d.Y);
        var refToScreen = refToVirtual * virtualToDevice;
        glyphScale = box.Scale * device.Scale;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            toScreen = item.transform * refToScreen;
            clipped = item.clipped;
            scissor = clipped ? ScissorOf(item.clipRect, refToScreen) : fullScreen;
            if (scissor.Width <= 0 || scissor.Height <= 0)
                continue;
            int before = IndexCount;
            switch (item.kind)
            {
                case UIDrawKind.Sprite:
                    AddSprite(item);
                    break;
                case UIDrawKind.Label:
                    AddLabel(item);
                    break;
                case UIDrawKind.Texture:
                    AddTexture(item);
                    break;
            }
            if (IndexCount > before)
                ItemCount++;
        }
        items.Clear();
    }

    /// <summary>Drops a trailing batch that got nothing.</summary>
    public void Finish()
    {
        if (BatchCount > 0 && batches[BatchCount - 1].IndexCount == 0)
            BatchCount--;
    }

    XnaRectangle ScissorOf(Rect clip, Num.Matrix3x2 refToScreen)
    {
        var a = Num.Vector2.Transform(clip.min, refToScreen);
        var b = Num.Vector2.Transform(clip.max, refToScreen);
        // Whole pixels that the clip rectangle covers at least half of, kept on the game screen.
        var s = fullScreen;
        int x0 = Math.Clamp((int)MathF.Round(MathF.Min(a.X, b.X)), s.Left, s.Right);
        int x1 = Math.Clamp((int)MathF.Round(MathF.Max(a.X, b.X)), s.Left, s.Right);
        int y0 = Math.Clamp((int)MathF.Round(MathF.Min(a.Y, b.Y)), s.Top, s.Bottom);
        int y1 = Math.Clamp((int)MathF.Round(MathF.Max(a.Y, b.Y)), s.Top, s.Bottom);
        return new XnaRectangle(x0, y0, x1 - x0, y1 - y0);
    }

    bool Region(string name, out AtlasRegion region)
    {
        if (atlas.TryGet(name, out region))
            return true;
        if (missing.Add(name))
            Log.Warning($"unknown sprite '{name}' in the UI: drawn as nothing");
        return false;
    }

    void AddSprite(in UIDrawItem item)
    {
        var s = item.sprite!;
        AtlasRegion region;
        bool plain = s.spriteName.Length == 0;
        if (plain)
            region = white;
        else if (!Region(s.spriteName, out region))
            return;
        var color = Pack(item.color);

        if (s.type == UISpriteType.Filled && s.fillDirection is not (UIFillDirection.Horizontal or UIFillDirection.Vertical))
        {
            int n = s.GetFillPolygon(fanPositions, fanUvs);
            if (n < 3)
                return;
            EnsureBatch(region.Page, null);
            Reserve(n, (n - 2) * 3);
            int b = BatchBase();
            for (int i = 0; i < n; i++)
                vertices[VertexCount + i] = Vertex(fanPositions[i], plain ? Centre(region) : Uv(region, fanUvs[i]), color);
            for (int i = 1; i < n - 1; i++)
            {
                indices[IndexCount++] = b;
                indices[IndexCount++] = b + i;
                indices[IndexCount++] = b + i + 1;
            }
            Commit(n, (n - 2) * 3);
            return;
        }

        int slices = s.GetSlices(slicePositions, sliceUvs);
        for (int i = 0; i < slices; i++)
        {
            var uv = sliceUvs[i];
            if (plain)
                Quad(region.Page, null, slicePositions[i], Centre(region), Centre(region), color);
            else
                Quad(region.Page, null, slicePositions[i], Uv(region, uv.min), Uv(region, uv.max), color);
        }
    }

    void AddTexture(in UIDrawItem item)
    {
        var t = item.texture!;
        if (t.textureName.Length == 0 || !Region(t.textureName, out var region))
            return;
        var uv = t.uvRect;
        Quad(region.Page, null, item.localRect, Uv(region, uv.min), Uv(region, uv.max), Pack(item.color));
    }

    void AddLabel(in UIDrawItem item)
    {
        var label = item.label!;
        if (glyphs is null)
            return;
        var runs = label.Runs;
        float size = label.finalFontSize;
        // Glyphs are rasterised at the device's pixel size; they land on whole pixels when the label is
        // neither turned nor scaled, so text stays crisp.
        float k = glyphScale;
        bool snap = MathF.Abs(toScreen.M12) < 1e-4f * k && MathF.Abs(toScreen.M21) < 1e-4f * k
            && MathF.Abs(MathF.Abs(toScreen.M11) - k) < 1e-4f * k && MathF.Abs(MathF.Abs(toScreen.M22) - k) < 1e-4f * k;

        if (label.outlineWidth > 0f && label.outlineColor.a > 0f)
        {
            for (int d = 0; d < OutlineDirections.Length; d++)
            {
                var offset = OutlineDirections[d] * label.outlineWidth;
                for (int i = 0; i < runs.Count; i++)
                {
                    var run = runs[i];
                    var c = label.outlineColor;
                    c.a *= item.alpha * run.color.a;
                    EmitRun(run, offset, size, c, snap);
                }
            }
        }
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            EmitRun(run, Num.Vector2.Zero, size, run.color * item.color, snap);
        }
    }

    void EmitRun(in UITextRun run, Num.Vector2 offset, float size, Color color, bool snap)
    {
        if (!(color.a > 0f))
            return;
        glyphOrigin = run.position + offset;
        glyphColor = Pack(color);
        glyphSnap = Num.Vector2.Zero;
        if (snap)
        {
            var p = Num.Vector2.Transform(glyphOrigin, toScreen);
            glyphSnap = new Num.Vector2(MathF.Round(p.X) - p.X, MathF.Round(p.Y) - p.Y);
        }
        glyphs!.EmitGlyphs(run.chars.Span, size * glyphScale, this);
    }

    /// <summary>A glyph of the run being emitted, in device pixels from the run's top-left, y down.</summary>
    void IGlyphSink.Glyph(object texture, Num.Vector2 topLeft, Num.Vector2 bottomRight, Num.Vector2 uvTopLeft, Num.Vector2 uvBottomRight)
    {
        // Back to local units: the label's transform takes them to the device again.
        float inv = 1f / glyphScale;
        topLeft *= inv;
        bottomRight *= inv;
        EnsureBatch(-1, texture);
        Reserve(4, 6);
        int b = BatchBase();
        var o = glyphOrigin;
        var bl = new Num.Vector2(o.X + topLeft.X, o.Y - bottomRight.Y);
        var tl = new Num.Vector2(o.X + topLeft.X, o.Y - topLeft.Y);
        var tr = new Num.Vector2(o.X + bottomRight.X, o.Y - topLeft.Y);
        var br = new Num.Vector2(o.X + bottomRight.X, o.Y - bottomRight.Y);
        vertices[VertexCount] = Vertex(bl, new XnaVector2(uvTopLeft.X, uvBottomRight.Y), glyphColor, glyphSnap);
        vertices[VertexCount + 1] = Vertex(tl, new XnaVector2(uvTopLeft.X, uvTopLeft.Y), glyphColor, glyphSnap);
        vertices[VertexCount + 2] = Vertex(tr, new XnaVector2(uvBottomRight.X, uvTopLeft.Y), glyphColor, glyphSnap);
        vertices[VertexCount + 3] = Vertex(br, new XnaVector2(uvBottomRight.X, uvBottomRight.Y), glyphColor, glyphSnap);
        QuadIndices(b);
        Commit(4, 6);
    }

    /// <summary>A local rectangle with its picture: <paramref name="uvMin"/> at its bottom-left, <paramref name="uvMax"/> at its top-right (atlas coordinates).</summary>
    void Quad(int page, object? glyphTexture, Rect local, XnaVector2 uvMin, XnaVector2 uvMax, XnaColor color)
    {
        EnsureBatch(page, glyphTexture);
        Reserve(4, 6);
        int b = BatchBase();
        vertices[VertexCount] = Vertex(local.min, uvMin, color);
        vertices[VertexCount + 1] = Vertex(new Num.Vector2(local.xMin, local.yMax), new XnaVector2(uvMin.X, uvMax.Y), color);
        vertices[VertexCount + 2] = Vertex(local.max, uvMax, color);
        vertices[VertexCount + 3] = Vertex(new Num.Vector2(local.xMax, local.yMin), new XnaVector2(uvMax.X, uvMin.Y), color);
        QuadIndices(b);
        Commit(4, 6);
    }

    void QuadIndices(int b)
    {
        indices[IndexCount] = b;
        indices[IndexCount + 1] = b + 1;
        indices[IndexCount + 2] = b + 2;
        indices[IndexCount + 3] = b;
        indices[IndexCount + 4] = b + 2;
        indices[IndexCount + 5] = b + 3;
        IndexCount += 6;
    }

    VertexPositionColorTexture Vertex(Num.Vector2 local, XnaVector2 uv, XnaColor color, Num.Vector2 snap = default)
    {
        var p = Num.Vector2.Transform(local, toScreen) + snap;
        return new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0f), color, uv);
    }

    /// <summary>A picture coordinate (0…1, y up from the bottom-left) in the atlas (y down).</summary>
    static XnaVector2 Uv(in AtlasRegion r, Num.Vector2 picture)
        => new(r.U0 + (r.U1 - r.U0) * picture.X, r.V1 - (r.V1 - r.V0) * picture.Y);

    static XnaVector2 Centre(in AtlasRegion r) => new((r.U0 + r.U1) * 0.5f, (r.V0 + r.V1) * 0.5f);

    static XnaColor Pack(Color c) => new(c.ToPremultipliedRgba32());

    int BatchBase() => VertexCount - batches[BatchCount - 1].VertexStart;

    void Commit(int v, int i)
    {
        // Quads and glyphs have written their indices already and moved IndexCount; fans too.
        VertexCount += v;
        batches[BatchCount - 1].VertexCount += v;
        batches[BatchCount - 1].IndexCount += i;
    }

    void EnsureBatch(int page, object? glyphTexture)
    {
        if (BatchCount > 0)
        {
            ref var last = ref batches[BatchCount - 1];
            bool same = last.Page == page && ReferenceEquals(last.Glyphs, glyphTexture) && last.Clipped == clipped && last.Scissor == scissor;
            if (same)
                return;
            if (last.IndexCount == 0)
            {
                Set(ref last, page, glyphTexture);
                return;
            }
        }
        if (BatchCount == batches.Length)
            Array.Resize(ref batches, batches.Length * 2);
        ref var next = ref batches[BatchCount++];
        next = new UIBatch { VertexStart = VertexCount, IndexStart = IndexCount };
        Set(ref next, page, glyphTexture);
    }

    void Set(ref UIBatch b, int page, object? glyphTexture)
    {
        b.Page = page;
        b.Glyphs = glyphTexture;
        b.Clipped = clipped;
        b.Scissor = scissor;
    }

    void Reserve(int v, int i)
    {
        if (VertexCount + v > vertices.Length)
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, VertexCount + v));
        if (IndexCount + i > indices.Length)
            Array.Resize(ref indices, Math.Max(indices.Length * 2, IndexCount + i));
    }
}
