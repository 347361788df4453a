using System.Diagnostics;
using Stickbrawl.Content;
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
        // The same bytes per level played: a change that makes the bot's levels shorter or longer moves the
        // mean per frame without allocating any more or less.
        Figures.Emit("game.level.alloc_bytes", run.allocPerLevel, "bytes (mean per level, after the first 2,000 frames)");
        Figures.Emit("game.frame.allocation_free_share", run.cleanShare, "of frames");
        // Quiet frames: the scene's change counts (nodes added, taken, shown, hidden or removed) did not move.
        Figures.Emit("game.frame.quiet_share", run.quietShare, "of frames");
        Figures.Emit("game.frame.allocation_free_share.quiet", run.quietCleanShare, "of quiet frames");
        // The share rounds to 1 with a few allocating frames left: their count says whether any are.
        Figures.Emit("game.frame.allocating.quiet", run.quietAllocating, "quiet frames that allocated");
        Figures.Emit("game.frame.alloc_bytes.quiet", run.quietAllocMean, "bytes (mean per quiet frame)");
        Figures.Emit("store.saves_per_minute.fight", run.fightSavesPerMinute, "saves per minute of fighting at real speed");
        Figures.Emit("engine.start_queue.mean", run.startQueueMean, "components waiting for OnStart after a frame");
        Outcomes();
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
        double allocMean, double allocPerLevel, double cleanShare, double quietShare, double quietCleanShare, int quietAllocating, double quietAllocMean,
        double fightSavesPerMinute, double startQueueMean);

    static Result Play(int levels, int skip)
    {
        var folder = Path.Combine(Path.GetTempPath(), "stickbrawl-bench-" + Guid.NewGuid().ToString("N"));
        var scene = new Scene(Seed);
        var store = Settings.Open(folder, scene.Clock).AttachTo(scene);
        store.BackgroundSaves = true;
        store.WallClock = () => scene.Time.realtimeSinceStartup;
        try
        {
            BenchAssets.Furnish(scene);
            var game = GameScene.Build(scene);
            scene.MakeCurrent();
            var bot = new AutoplayBot(scene, levels, Seed);
            int limit = levels * 60 * 60 * 10;
            var times = new List<double>(limit / 8);
            long ticks = 0, allocated = 0, wallStart = 0, quietAllocated = 0;
            int frames = 0, measured = 0, clean = 0, quiet = 0, quietClean = 0, fightFrames = 0, fightSaves = 0;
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
                long changes = scene.Changes.Total;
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
                    if (scene.Changes.Total == changes)
                    {
                        quiet++;
                        quietAllocated += a;
                        if (a == 0)
                            quietClean++;
                    }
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
                bot.Result.levels > 0 ? (double)allocated / bot.Result.levels : double.NaN,
                measured > 0 ? (double)clean / measured : double.NaN,
                measured > 0 ? (double)quiet / measured : double.NaN,
                quiet > 0 ? (double)quietClean / quiet : double.NaN,
                quiet - quietClean,
                quiet > 0 ? (double)quietAllocated / quiet : double.NaN,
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

    const int FirstStartLevel = 10;
    const int LastStartLevel = 30;
    const int BotLevels = 40;
    const float LevelLimit = 6f * 60f;

    /// <summary>
    /// Whether a level's outcome depends on the player: the bot and an idle player each play single levels
    /// stored as start levels 10–30 on the same seeds; the bot's runs also count the player's deaths that come
    /// within 10 s of "战斗!" without any fighter having hit the player in that wave.
    /// </summary>
    static void Outcomes()
    {
        int botWins = 0, botLevels = 0, deaths = 0, earlyUnhit = 0;
        earlyCauses.Clear();
        for (int run = 0; run < BotLevels; run++)
        {
            var (won, playerDeaths, early) = PlayLevel(run + 1, FirstStartLevel + run % (LastStartLevel - FirstStartLevel + 1), idle: false);
            botLevels++;
            botWins += won ? 1 : 0;
            deaths += playerDeaths;
            earlyUnhit += early;
        }
        int idleWins = 0, idleLevels = 0;
        for (int level = FirstStartLevel; level <= LastStartLevel; level++)
        {
            var (won, _, _) = PlayLevel(level - FirstStartLevel + 1, level, idle: true);
            idleLevels++;
            idleWins += won ? 1 : 0;
        }
        Figures.Emit("game.autoplay.win_rate.bot", (double)botWins / botLevels, "of levels 10-30");
        Figures.Emit("game.autoplay.win_rate.idle", (double)idleWins / idleLevels, "of levels 10-30");
        Figures.Emit("fight.player.deaths_in_first_10s_without_hit", deaths == 0 ? 0 : (double)earlyUnhit / deaths, "of the player's deaths");
        Figures.Emit("fight.player.deaths", deaths, "deaths in the bot's levels");
        foreach (var (cause, n) in earlyCauses.OrderBy(c => c.Key))
            Figures.Emit($"fight.player.deaths_in_first_10s_without_hit.{cause}", n, "deaths");
    }

    static readonly Dictionary<DamageCause, int> earlyCauses = new();

    static (bool won, int deaths, int earlyUnhit) PlayLevel(int seed, int startLevel, bool idle)
    {
        var scene = new Scene(seed);
        Settings.InMemory().AttachTo(scene);
        BenchAssets.Furnish(scene);
        GameScene.Build(scene);
        scene.MakeCurrent();
        PersistenData.QuickPlayLevel = startLevel;
        var bot = new AutoplayBot(scene, 1, seed) { idle = idle };
        CharacterInformation? player = null;
        bool wasAlive = false, controlled = false, hitThisWave = false;
        float fightStart = float.NaN;
        int deaths = 0, early = 0;
        Action<CharacterInformation?, float> onHit = (attacker, _) => hitThisWave |= attacker is not null;
        while (!bot.Done && scene.Time.time < LevelLimit)
        {
            bot.BeforeTick();
            scene.Tick(Frame);
            var game = Game.instance;
            var p = game?.players[0];
            if (p != player)
            {
                if (player?.characterHealth is { } old)
                    old.OnStickmanTakeDamage -= onHit;
                player = p;
                if (player?.characterHealth is { } now)
                    now.OnStickmanTakeDamage += onHit;
                wasAlive = false;
            }
            bool control = game?.playerController is { } c && c.canControl;
            if (control && !controlled)
            {
                fightStart = scene.Time.time;
                hitThisWave = false;
            }
            controlled = control;
            bool alive = player is not null && player.isAlive;
            if (wasAlive && !alive)
            {
                deaths++;
                if (scene.Time.time - fightStart < 10f && !hitThisWave)
                {
                    early++;
                    if (!idle && player!.characterHealth is { } h)
                        earlyCauses[h.deathCause] = earlyCauses.GetValueOrDefault(h.deathCause) + 1;
                }
            }
            wasAlive = alive;
        }
        return (bot.Result.wins > 0, deaths, early);
    }
}
