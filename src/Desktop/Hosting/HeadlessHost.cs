using System.Diagnostics;
using System.Globalization;
using Stickbrawl.Desktop.Assets;
using Stickbrawl.Desktop.Rendering;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Hosting;

/// <summary>
/// The scene without a window or GL: ticked 1/60 s of game time at a time as fast as the machine goes.
/// With --bench-frames the frame geometry is still built every frame (no GPU), to measure its CPU cost.
/// </summary>
public static class HeadlessHost
{
    public const int DefaultFrames = 600;

    public static int Run(Options options, LoadedAssets assets, SceneEntry entry)
    {
        // Sprite sizes and borders are known without pixels; text keeps the toolkit's stand-in font (no font bytes are read).
        using var context = SceneContext.Create(options, assets);
        var scene = context.Scene;
        var bridge = new DesktopBridge(scene, static () => { }, () => context.Store?.Flush(), options.VideoSeconds);
        scene.SetSingleton<IAndroidHost>(bridge);
        entry.Build(context);
#pragma warning disable RS0030 // a headless run's JSON line is the command's output, on stdout
        if (options.Autoplay is int levels)
            return AutoplayRun.Run(scene, levels, options.Seed, System.Console.Out);
        if (options.Versus is int matches)
            return VersusRun.Run(scene, matches, System.Console.Out);
#pragma warning restore RS0030

        FrameBuilder? builder = null;
        FrameFigures? figures = null;
        int frames = options.Frames ?? DefaultFrames;
        if (options.BenchFrames is int bench)
        {
            builder = new FrameBuilder(assets.Atlas);
            figures = new FrameFigures(bench, "desktop.headless");
            frames = Math.Max(frames, FrameFigures.WarmupFrames + bench);
        }
        int errorsBefore = Log.ErrorCount;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames && !bridge.ExitRequested; i++)
        {
            figures?.BeginUpdate();
            scene.Tick(1f / 60f);
            figures?.EndUpdate();
            if (builder is not null)
            {
                figures!.BeginDraw();
                builder.Build(scene);
                figures.EndDraw(builder.BatchCount);
            }
        }
        sw.Stop();
        if (figures is not null)
        {
            figures.Report(0, "frame.build_us");
        }
        else
        {
#pragma warning disable RS0030 // a headless run's JSON line is the command's output, on stdout
            System.Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"scene\": \"{entry.Name}\", \"frames\": {frames}, \"game_seconds\": {scene.Time.time:0.###}, \"physics_steps\": {scene.Time.stepCount}, \"wall_ms\": {sw.Elapsed.TotalMilliseconds:0.#}, \"errors\": {Log.ErrorCount - errorsBefore}}}"));
#pragma warning restore RS0030
        }
        return Log.ErrorCount > errorsBefore ? 1 : 0;
    }
}
