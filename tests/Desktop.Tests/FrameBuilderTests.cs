/*
 * Builds frames from small scenes and inspects the resulting vertices and batches on the CPU,
 * without a window or a texture. The constructor sets up a camera and a log sink that collects
 * warnings; the helpers add sprites and lines, and a test then calls Build and reads Vertices,
 * VertexCount and Batches. Positions come out in pixels with y pointing down, while the world has
 * y up. Build can be called again after a change to the scene, and the results then describe the
 * latest call.
 */
using System.Numerics;
using Stickbrawl.Desktop.Assets;
using Stickbrawl.Desktop.Rendering;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;

namespace Stickbrawl.Desktop.Tests;

[Collection("Desktop log")]
public sealed class FrameBuilderTests : IDisposable
{
    readonly List<string> warnings = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink that was in place
    /// before the test's own one replaces it, and Dispose can put it back.
    /// </summary>
    readonly Action<LogLevel, string>? oldSink = Log.Sink;
    readonly Scene scene = new();
    readonly FrameBuilder builder = new(SpriteAtlas.Build([new SpriteAtlas.Source("box", 10, 20, null)], withPixels: false));

    public FrameBuilderTests()
    {
        Log.Sink = (level, m) =>
        {
            if (level == LogLevel.Warning)
                warnings.Add(m);
        };
        // The camera sits at x = -10 and looks along +x, so things at x = 0 are at depth 10, and
        // anything below x = -10 is behind it. Expected pixel sizes in the tests divide by that
        // 10.
        var cam = scene.CreateNode("camera");
        cam.Position = new Vector3(-10f, 0f, 0f);
        cam.Rotation = Camera.SideView;
        cam.AddComponent<Camera>();
    }

    public void Dispose() => Log.Sink = oldSink;

    /// <summary>
    /// The name serves as both node name and atlas key, so a name other than "box" gives a sprite
    /// the atlas lacks. The 1 × 2 size is in world units.
    /// </summary>
    SpriteRenderer Sprite(string name, Vector3 at, string layer = SortingLayer.Default, int order = 0)
    {
        var n = scene.CreateNode(name);
        n.Position = at;
        var s = n.AddComponent<SpriteRenderer>();
        s.sprite = name;
        s.size = new Vector2(1f, 2f);
        s.sortingLayerName = layer;
        s.sortingOrder = order;
        return s;
    }

    LineRenderer Line(string layer, params Vector3[] points)
    {
        var l = scene.CreateNode("line").AddComponent<LineRenderer>();
        l.SetPositions(points);
        l.sortingLayerName = layer;
        return l;
    }

    [Fact]
    public void One_batch_per_sorting_layer_in_layer_order()
    {
        // Added out of layer order on purpose, with a line and a sprite sharing the Default layer:
        // five renderers must still give three batches. The two Top sprites make 2 quads × 6
        // indices = 12.
        Sprite("box", Vector3.Zero, SortingLayer.Top);
        Line(SortingLayer.Background, new Vector3(0, 0, 0), new Vector3(0, 1, 1));
        Sprite("box", Vector3.Zero, SortingLayer.Default);
        Line(SortingLayer.Default, new Vector3(0, 0, 0), new Vector3(0, 1, 1));
        Sprite("box", Vector3.Zero, SortingLayer.Top);
        builder.Build(scene);
        Assert.Equal(
            [SortingLayer.IndexOf(SortingLayer.Background), SortingLayer.IndexOf(SortingLayer.Default), SortingLayer.IndexOf(SortingLayer.Top)],
            builder.Batches.ToArray().Select(b => b.Layer));
        Assert.Equal(12, builder.Batches[2].IndexCount);
    }

    [Fact]
    public void Inside_a_layer_a_higher_order_draws_later()
    {
        // Height on screen identifies the sprite: y = 1 lands near pixel 298 and y = -1 near 422,
        // either side of the centre at 360. Lowering the first one's order from 5 to -10 puts it
        // behind -2, so the other becomes the last quad.
        var front = Sprite("box", new Vector3(0, 1, 0), order: 5);
        Sprite("box", new Vector3(0, -1, 0), order: -2);
        builder.Build(scene);
        // The last quad drawn is the one at y = 1 (above the centre, so a smaller y on the GPU's y-down screen).
        Assert.True(LastQuadCentreY() < 360f);
        front.sortingOrder = -10;
        builder.Build(scene);
        Assert.True(LastQuadCentreY() > 360f);
    }

    /// <summary>
    /// Averages the last four vertices, which form one quad only if the last thing drawn is a
    /// sprite; a line ending the buffer would give a meaningless number.
    /// </summary>
    float LastQuadCentreY()
    {
        float y = 0f;
        for (int i = builder.VertexCount - 4; i < builder.VertexCount; i++)
            y += builder.Vertices[i].Position.Y / 4f;
        return y;
    }

    [Fact]
    public void A_sprite_is_its_world_size_at_its_depth_and_flips_swap_its_texture_corners()
    {
        var s = Sprite("box", Vector3.Zero);
        builder.Build(scene);
        var v = builder.Vertices;
        // Pixels per world unit at depth 10: half the screen height over the tangent of half the
        // 60° view angle, over the depth, so 360 / 0.577 / 10 ≈ 62.35. The 1 × 2 sprite thus spans
        // about 62.35 × 124.71 pixels.
        float ppu = 360f / MathF.Tan(MathF.PI / 6f) / 10f;
        Assert.Equal(ppu, v[1].Position.X - v[0].Position.X, 2);
        Assert.Equal(2f * ppu, v[3].Position.Y - v[0].Position.Y, 2);
        float u0 = v[0].TextureCoordinate.X;
        s.flipX = true;
        builder.Build(scene);
        Assert.Equal(u0, builder.Vertices[1].TextureCoordinate.X, 5);
    }

    /// <summary>
    /// A factor on the left of SideView turns the sprite about a world axis, and world X is the
    /// viewing direction; one on the right turns it about its own axis first. In the last case a
    /// half-turn about its own X mirrors it top to bottom, and the half-turn in the plane makes
    /// that a left-right mirror with no roll left.
    /// </summary>
    public static TheoryData<string, Quaternion, bool, float> Turns => new()
    {
        { "no turn", Quaternion.Identity, false, 0f },
        { "side view", Camera.SideView, false, 0f },
        { "flipped to face left", Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Camera.SideView, true, 0f },
        { "turned 90° in the plane", Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f) * Camera.SideView, false, 90f },
        { "turned 180° in the plane", Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) * Camera.SideView, false, 180f },
        { "turned 180° then flipped about its barrel", Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) * Camera.SideView * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), true, 0f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_sprite_rolls_with_its_node_and_mirrors_when_turned_over(string because, Quaternion rotation, bool mirrored, float rollDegrees)
    {
        var s = Sprite("box", Vector3.Zero);
        s.size = new Vector2(2f, 1f);
        s.Node.Rotation = rotation;
        builder.Build(scene);
        var v = builder.Vertices;
        // Vertex 0 is the picture's top-left corner, vertex 1 its top-right: their direction on screen (y up) is the roll.
        var edge = new Vector2(v[1].Position.X - v[0].Position.X, -(v[1].Position.Y - v[0].Position.Y));
        float roll = MathF.Atan2(edge.Y, edge.X) * 180f / MathF.PI;
        // Wraps the difference into -180 to 180 before comparing, because Atan2 may report a
        // half-turn with either sign. A roll of -179.9 against 180 gives -359.9, then 180.1 after
        // adding 540 and wrapping, then 0.1.
        Assert.True(MathF.Abs(((roll - rollDegrees) % 360f + 540f) % 360f - 180f) < 0.5f, $"{because}: roll {roll}");
        bool swapped = v[0].TextureCoordinate.X > v[1].TextureCoordinate.X;
        Assert.True(mirrored == swapped, $"{because}: mirrored {swapped}");
    }

    [Fact]
    public void An_unknown_sprite_draws_nothing_and_is_logged_once()
    {
        Sprite("nope", Vector3.Zero);
        Sprite("nope", Vector3.One);
        builder.Build(scene);
        builder.Build(scene);
        Assert.Equal(0, builder.VertexCount);
        // Two sprites over two builds meet the missing name four times, yet one warning is
        // allowed.
        Assert.Single(warnings, w => w.Contains("'nope'", StringComparison.Ordinal));
    }

    [Fact]
    public void Behind_the_camera_or_disabled_draws_nothing()
    {
        Sprite("box", new Vector3(-20f, 0f, 0f));
        Sprite("box", Vector3.Zero).Enabled = false;
        builder.Build(scene);
        Assert.Equal(0, builder.VertexCount);
    }

    public static TheoryData<int, int> Windows => new() { { 2560, 1440 }, { 1920, 1200 }, { 1000, 900 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void In_a_larger_window_the_frame_is_built_in_its_pixels_through_the_letterbox(int width, int height)
    {
        Sprite("box", new Vector3(0f, 0.5f, -1f));
        builder.Build(scene);
        // ToArray copies the positions now, so the second Build cannot change what they are
        // compared with.
        var unscaled = builder.Vertices.Take(builder.VertexCount).Select(v => new Vector2(v.Position.X, v.Position.Y)).ToArray();
        var box = new Engine.UI.UILetterbox(VirtualScreen.Width, VirtualScreen.Height, width, height);
        builder.Build(scene, box);
        Assert.Equal(unscaled.Length, builder.VertexCount);
        for (int i = 0; i < unscaled.Length; i++)
        {
            var expected = box.ViewportOffset + unscaled[i] * box.Scale;
            Assert.Equal(expected.X, builder.Vertices[i].Position.X, 2);
            Assert.Equal(expected.Y, builder.Vertices[i].Position.Y, 2);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(3f)]
    public void A_stroke_is_tessellated_at_the_device_scale_with_one_device_pixel_of_soft_edge(float scale)
    {
        // A level line across the screen's middle, 0.2 units wide.
        var l = Line(SortingLayer.Default, new Vector3(0, 0, 1), new Vector3(0, 0, -1));
        l.startWidth = l.endWidth = 0.2f;
        l.roundCaps = true;
        var box = new Engine.UI.UILetterbox(VirtualScreen.Width, VirtualScreen.Height, VirtualScreen.Width * scale, VirtualScreen.Height * scale);
        builder.Build(scene, box);
        float ppu = 360f / MathF.Tan(MathF.PI / 6f) / 10f;
        // Half the 0.2 width in device pixels: about 6.24 at scale 1 and 12.47 at scale 2, where
        // the solid part must end at 11.97 and the fade at 12.97. A fade scaled along with the
        // picture would be 2 pixels wide there and fail.
        float half = 0.1f * ppu * scale;
        float centre = 360f * scale;
        var solid = new List<float>();
        var clear = new List<float>();
        for (int i = 0; i < builder.VertexCount; i++)
        {
            var v = builder.Vertices[i];
            float d = MathF.Abs(v.Position.Y - centre);
            (v.Color.A == 0 ? clear : solid).Add(d);
        }
        // The solid core stops half a device pixel inside the edge, the fade ends half a pixel outside it.
        Assert.Equal(half - 0.5f, solid.Max(), 2);
        Assert.Equal(half + 0.5f, clear.Max(), 2);
    }

    [Fact]
    public void Building_reads_the_scene_and_allocates_nothing_in_steady_state()
    {
        for (int i = 0; i < 20; i++)
            Sprite("box", new Vector3(0, i * 0.1f, i * 0.2f), i % 2 == 0 ? SortingLayer.Default : SortingLayer.Top, i);
        Line(SortingLayer.Default, new Vector3(0, 0, 0), new Vector3(0, 1, 1), new Vector3(0, 0, 2));
        var fx = scene.CreateNode("fx").AddComponent<ParticleEffect>();
        fx.Play();
        var before = scene.FindAll<Renderer>().Select(r => (r.Node.Position, r.sortingOrder)).ToList();
        // This first build lets buffers grow outside the measurement. The counter covers only the
        // current thread, so allocations elsewhere in the process do not disturb it.
        builder.Build(scene);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
            builder.Build(scene);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.Equal(before, scene.FindAll<Renderer>().Select(r => (r.Node.Position, r.sortingOrder)));
    }
}

/// <summary>
/// Log.Sink is static and shared by the whole process, so tests in this collection must not run
/// beside others that could log into, or replace, the sink.
/// </summary>
[CollectionDefinition("Desktop log", DisableParallelization = true)]
public sealed class DesktopLogCollection
{
}
