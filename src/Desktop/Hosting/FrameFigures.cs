using System.Diagnostics;
using System.Globalization;

namespace Stickbrawl.Desktop.Hosting;

/// <summary>
/// Measures drawn frames after a warm-up: CPU time to build and submit a frame, managed bytes allocated
/// per frame (update and draw), and draw calls; printed as JSON lines on standard output.
/// </summary>
public sealed class FrameFigures
{
    public const int WarmupFrames = 120;

    readonly int frames;
    readonly string prefix;
    int seen;
    int measured;
    long drawTicks;
    long allocated;
    long allocStart;
    long drawStart;
    int batches;
    int uiBatches = -1;
    long worldTicks;
    long uiTicks;
    long uiBuildTicks;

    public FrameFigures(int frames, string prefix = "desktop")
    {
        this.frames = frames;
        this.prefix = prefix;
    }

    public bool Done => measured >= frames;

    bool Measuring => seen >= WarmupFrames && !Done;

    public void BeginUpdate()
    {
        if (Measuring)
            allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndUpdate()
    {
        if (Measuring)
            allocated += GC.GetAllocatedBytesForCurrentThread() - allocStart;
    }

    public void BeginDraw()
    {
        if (!Measuring)
            return;
        allocStart = GC.GetAllocatedBytesForCurrentThread();
        drawStart = Stopwatch.GetTimestamp();
    }

    /// <param name="drawCalls">World draw calls (or batches built) of the frame.</param>
    /// <param name="world">Ticks of the world pass (0 headless).</param>
    /// <param name="ui">Ticks of the UI pass (0 headless).</param>
    /// <param name="uiDrawCalls">Draw calls of the UI pass, −1 when there is none (headless).</param>
    /// <param name="uiBuild">Ticks of the UI pass spent building its triangles (the rest is submitting them).</param>
    public void EndDraw(int drawCalls, long world = 0, long ui = 0, int uiDrawCalls = -1, long uiBuild = 0)
    {
        if (Measuring)
        {
            uiBatches = uiDrawCalls;
            uiBuildTicks += uiBuild;
            worldTicks += world;
            uiTicks += ui;
            drawTicks += Stopwatch.GetTimestamp() - drawStart;
            allocated += GC.GetAllocatedBytesForCurrentThread() - allocStart;
            batches = drawCalls;
            measured++;
        }
        seen++;
    }

    /// <param name="firstFrameMs">Milliseconds from start-up to the first frame (0: not reported).</param>
    /// <param name="frameName">The name, after the prefix, of the measured frames' mean time.</param>
    /// <param name="spritesMs">Of the time to the first frame, what loading the sprites took (0: not reported).</param>
    public void Report(double firstFrameMs, string frameName = "frame.cpu_us", double spritesMs = 0)
    {
        double us = measured == 0 ? double.NaN : drawTicks * 1e6 / Stopwatch.Frequency / measured;
        Emit($"{prefix}.{frameName}", us, "us");
        if (worldTicks > 0)
        {
            Emit($"{prefix}.frame.world_us", worldTicks * 1e6 / Stopwatch.Frequency / measured, "us");
            Emit($"{prefix}.frame.ui_us", uiTicks * 1e6 / Stopwatch.Frequency / measured, "us");
            Emit($"{prefix}.frame.ui_build_us", uiBuildTicks * 1e6 / Stopwatch.Frequency / measured, "us");
        }
        Emit($"{prefix}.frame.alloc_bytes", measured == 0 ? double.NaN : allocated / (double)measured, "bytes");
        Emit($"{prefix}.frame.world_batches", batches, "count");
        if (uiBatches >= 0)
            Emit($"{prefix}.frame.ui_batches", uiBatches, "count");
        if (firstFrameMs > 0)
            Emit($"{prefix}.start.first_frame_ms", firstFrameMs, "ms");
        if (spritesMs > 0)
            Emit($"{prefix}.start.sprites_ms", spritesMs, "ms");
    }

    public static void Emit(string name, double value, string unit)
    {
        var v = double.IsFinite(value) ? value.ToString("0.###", CultureInfo.InvariantCulture) : "null";
#pragma warning disable RS0030 // the figures are the command's output: JSON lines on stdout
        System.Console.Out.WriteLine($"{{\"name\": \"{name}\", \"value\": {v}, \"unit\": \"{unit}\"}}");
        System.Console.Out.Flush();
#pragma warning restore RS0030
    }
}
