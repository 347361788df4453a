using System.Diagnostics;
using Stickbrawl.Engine;

namespace Stickbrawl.Bench;

/// <summary>
/// The whole game headless: the bot plays levels from the menu's play button while every frame's update is
/// timed. Real-time factor = game seconds per wall second; frame figures are the update alone (no drawing).
/// </summary>
static class GameFigures
{
    const int Levels = 3;
    const int Seed = 7;
    const float Frame = 1f / 60f;
    const int FrameLimit = 60 * 60 * 30;

    public static void Run()
    {
        var scene = new Scene(Seed);
        Settings.InMemory().AttachTo(scene);
        GameScene.Build(scene);
        scene.MakeCurrent();
        var bot = new AutoplayBot(scene, Levels, Seed);
        var times = new List<double>(FrameLimit);
        var sw = Stopwatch.StartNew();
        long ticks = 0;
        int frames = 0;
        int cleanFrames = 0;
        long allocated = 0;
        while (!bot.Done && frames < FrameLimit)
        {
            bot.BeforeTick();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scene.Tick(Frame);
            long dt = Stopwatch.GetTimestamp() - t0;
            long a = GC.GetAllocatedBytesForCurrentThread() - a0;
            allocated += a;
            if (a == 0)
                cleanFrames++;
            ticks += dt;
            times.Add(dt * 1e6 / Stopwatch.Frequency);
            frames++;
        }
        sw.Stop();
        times.Sort();
        double mean = frames > 0 ? ticks * 1e6 / Stopwatch.Frequency / frames : double.NaN;
        Figures.Emit("game.autoplay.levels", bot.Result.levels, "levels");
        Figures.Emit("game.autoplay.realtime_factor", scene.Time.time / sw.Elapsed.TotalSeconds, "game s per wall s");
        Figures.Emit("game.frame.us", mean, "µs (mean update)");
        // Frames allocate around events (shots, drops and crates create objects, punches start routines,
        // turns rebuild colliders, damage numbers and labels get new text); the rest must cost nothing.
        Figures.Emit("game.frame.alloc_bytes", frames > 0 ? (double)allocated / frames : double.NaN, "bytes (mean per frame)");
        Figures.Emit("game.frame.allocation_free_share", frames > 0 ? (double)cleanFrames / frames : double.NaN, "of frames");
        Figures.Emit("game.frame.us.p99", times.Count > 0 ? times[(int)(times.Count * 0.99)] : double.NaN, "µs");
    }
}
