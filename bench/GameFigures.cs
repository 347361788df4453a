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
        Outcomes();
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
