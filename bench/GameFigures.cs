using System.Diagnostics;
using Stickbrawl.Engine;

namespace Stickbrawl.Bench;

/// <summary>
/// The whole game headless: the bot plays levels from the menu's play button while every frame's update is
/// timed. Real-time factor = game seconds per wall second; frame figures are the update alone (no drawing).
/// Cold is 3 levels in a fresh process (JIT and first-time set-up included); steady is the frames after the
/// first 2,000 of a 30-level run in this process. The store is a real one in a temporary folder, saving in the
/// background, its wall clock replaced by the game's real time so the saves come as they would at real speed.
/// </summary>
static class GameFigures
{
    const int ColdLevels = 3;
    const int SteadyLevels = 30;
    const int SteadyAfter = 2000;
    const int Seed = 7;
    const float Frame = 1f / 60f;

    /// <summary>The hidden group the cold figure runs in: a fresh process of this program.</summary>
    public const string ColdGroup = "game-cold";

    public static void Run()
    {
        RunCold();
        var run = Play(SteadyLevels, SteadyAfter);
        Figures.Emit("game.autoplay.levels", run.levels, "levels");
        Figures.Emit("game.autoplay.realtime_factor.steady", run.realtimeFactor, "game s per wall s");
        Figures.Emit("game.frame.us", run.meanUs, "µs (mean update)");
        Figures.Emit("game.frame.us.p50", run.p50, "µs");
        Figures.Emit("game.frame.us.p99", run.p99, "µs");
        Figures.Emit("game.frame.us.max", run.max, "µs");
        // Frames allocate around events (a level's fighters, arenas and weapons are created; shots and drops
        // create objects); the rest must cost nothing.
        Figures.Emit("game.frame.alloc_bytes", run.allocMean, "bytes (mean per frame)");
        Figures.Emit("game.frame.allocation_free_share", run.cleanShare, "of frames");
        Figures.Emit("store.saves_per_minute.fight", run.fightSavesPerMinute, "saves per minute of fighting at real speed");
        Figures.Emit("engine.start_queue.mean", run.startQueueMean, "components waiting for OnStart after a frame");
    }

    /// <summary>Runs the cold figure in a child process and passes its lines on.</summary>
    static void RunCold()
    {
        var self = typeof(GameFigures).Assembly.Location;
        var start = new ProcessStartInfo("dotnet", [self, "figures", ColdGroup])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(start)!;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
            System.Console.WriteLine(line);
        p.WaitForExit();
    }

    /// <summary>The cold figure, in the process that runs it first thing.</summary>
    public static void RunColdHere()
    {
        var run = Play(ColdLevels, 0);
        Figures.Emit("game.autoplay.realtime_factor.cold", run.realtimeFactor, "game s per wall s (3 levels, fresh process)");
    }

    sealed record Result(int levels, double realtimeFactor, double meanUs, double p50, double p99, double max,
        double allocMean, double cleanShare, double fightSavesPerMinute, double startQueueMean);

    static Result Play(int levels, int skip)
    {
        var folder = Path.Combine(Path.GetTempPath(), "stickbrawl-bench-" + Guid.NewGuid().ToString("N"));
        var scene = new Scene(Seed);
        var store = Settings.Open(folder, scene.Clock).AttachTo(scene);
        store.BackgroundSaves = true;
        store.WallClock = () => scene.Time.realtimeSinceStartup;
        try
        {
            var game = GameScene.Build(scene);
            scene.MakeCurrent();
            var bot = new AutoplayBot(scene, levels, Seed);
            int limit = levels * 60 * 60 * 10;
            var times = new List<double>(limit / 8);
            long ticks = 0, allocated = 0, wallStart = 0;
            int frames = 0, measured = 0, clean = 0, fightFrames = 0, fightSaves = 0;
            double gameStart = 0, queued = 0;
            while (!bot.Done && frames < limit)
            {
                if (frames == skip)
                {
                    wallStart = Stopwatch.GetTimestamp();
                    gameStart = scene.Time.time;
                }
                bot.BeforeTick();
                // A fight: from the level's start to its end (the end itself is a save point, not the fight).
                bool fighting = game.inGameplay && !game.callingEndGame;
                int saves = store.SaveCount;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                scene.Tick(Frame);
                long dt = Stopwatch.GetTimestamp() - t0;
                long a = GC.GetAllocatedBytesForCurrentThread() - a0;
                if (fighting && game.inGameplay && !game.callingEndGame)
                {
                    fightFrames++;
                    fightSaves += store.SaveCount - saves;
                }
                if (frames >= skip)
                {
                    measured++;
                    allocated += a;
                    if (a == 0)
                        clean++;
                    ticks += dt;
                    times.Add(dt * 1e6 / Stopwatch.Frequency);
                    queued += scene.PendingStartCount;
                }
                frames++;
            }
            double wall = (Stopwatch.GetTimestamp() - wallStart) / (double)Stopwatch.Frequency;
            store.Flush();
            times.Sort();
            double Pct(double q) => times.Count > 0 ? times[Math.Min(times.Count - 1, (int)(times.Count * q))] : double.NaN;
            return new Result(
                bot.Result.levels,
                (scene.Time.time - gameStart) / wall,
                measured > 0 ? ticks * 1e6 / Stopwatch.Frequency / measured : double.NaN,
                Pct(0.5), Pct(0.99), times.Count > 0 ? times[^1] : double.NaN,
                measured > 0 ? (double)allocated / measured : double.NaN,
                measured > 0 ? (double)clean / measured : double.NaN,
                fightFrames > 0 ? fightSaves / (fightFrames * (double)Frame / 60.0) : double.NaN,
                measured > 0 ? queued / measured : double.NaN);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
