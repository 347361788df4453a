/*
 * Plays each match in a fresh scene, where the bot's BeforeTick must come ahead of every Tick.
 * Time and allocations are summed over the qualifying fight frames, and round results are pooled
 * across matches, then sorted for the median and percentiles. InputDelay runs last in a scene of
 * its own, with two human slots instead of the bot, feeding key states straight into DeviceInputs.
 */
using System.Diagnostics;
using Stickbrawl.Content;
using Stickbrawl.Engine;

namespace Stickbrawl.Bench;

/// <summary>
/// Versus headless: 20 seeded matches of four computer fighters played from the menu's versus button (round
/// lengths, whether every match ends, the frame update while four fighters fight), then the delay from a
/// device's press to a human fighter's main body moving.
/// </summary>
static class VersusFigures
{
    const int Matches = 20;
    const float Frame = 1f / 60f;
    const float MatchLimitSeconds = 3600f;

    public static void Run()
    {
        var rounds = new List<float>();
        int ended = 0, draws = 0, roundCount = 0;
        long fightTicks = 0, fightAllocated = 0;
        int fightFrames = 0;
        for (int seed = 1; seed <= Matches; seed++)
        {
            var scene = NewScene(seed);
            var bot = new VersusBot(scene, 1);
            var game = scene.GetSingleton<Game>()!;
            // About 216,000 ticks, an hour of game time, so a match that never finishes cannot
            // hang the run.
            long limit = (long)(MatchLimitSeconds / Frame);
            for (long f = 0; f < limit && !bot.Done; f++)
            {
                bot.BeforeTick();
                // Read before the tick, while the alive count is read after it: a frame counts
                // only if fighting was on at its start and all four fighters are still alive at
                // its end.
                bool fighting = game.VersusFighting;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                scene.Tick(Frame);
                long dt = Stopwatch.GetTimestamp() - t0;
                if (fighting && game.AlivePlayers == 4)
                {
                    fightTicks += dt;
                    fightAllocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                    fightFrames++;
                }
            }
            // A match that hit the limit or had a stuck round is not counted as ended, yet its
            // rounds and draws still enter the totals below.
            if (bot.Done && bot.Result.stuckRounds == 0)
                ended++;
            rounds.AddRange(bot.Result.roundSeconds);
            draws += bot.Result.draws;
            roundCount += bot.Result.rounds;
        }
        // Median and both percentile lookups index by rank, so they rely on this sort.
        rounds.Sort();
        Figures.Emit("versus.matches.ended", ended, $"of {Matches}");
        Figures.Emit("versus.round.seconds", Median(rounds), "s (median, fight to decision)");
        // With 50 rounds this takes index 5, and the 90th percentile takes index 45; integer
        // division keeps both inside the list.
        Figures.Emit("versus.round.seconds.p10", rounds.Count > 0 ? rounds[rounds.Count / 10] : double.NaN, "s");
        Figures.Emit("versus.round.seconds.p90", rounds.Count > 0 ? rounds[rounds.Count * 9 / 10] : double.NaN, "s");
        Figures.Emit("versus.rounds.per_match", (double)roundCount / Matches, "rounds (mean)");
        Figures.Emit("versus.draws", draws, "rounds");
        // The 1e6 factor turns timer ticks into microseconds and makes the whole expression
        // floating point, so no fraction is lost.
        Figures.Emit("versus.frame.us", fightFrames > 0 ? fightTicks * 1e6 / Stopwatch.Frequency / fightFrames : double.NaN, "µs (mean update, four fighters fighting)");
        Figures.Emit("versus.frame.alloc_bytes", fightFrames > 0 ? (double)fightAllocated / fightFrames : double.NaN, "bytes (mean per frame)");
        Figures.Emit("versus.input_delay.frames", InputDelay(), "frames (worst of 10 presses)");
    }

    static Scene NewScene(int seed)
    {
        var scene = new Scene(seed);
        Settings.InMemory().AttachTo(scene);
        scene.SetSingleton(new DeviceInputs());
        scene.SetSingleton(new ActionInput());
        BenchAssets.Furnish(scene);
        GameScene.Build(scene);
        scene.MakeCurrent();
        // A returning player: the privacy notice has been answered.
        PersistenData.Store.SetInt(Game.PrivacyKey, 1);
        return scene;
    }

    static double Median(List<float> sorted)
    {
        int n = sorted.Count;
        if (n == 0)
            return double.NaN;
        // Five values give index 2; four give the mean of indexes 1 and 2.
        return n % 2 == 1 ? sorted[n / 2] : 0.5 * (sorted[n / 2 - 1] + sorted[n / 2]);
    }

    /// <summary>Frames after the press's own frame until the main body runs the way pressed (0: in that frame).</summary>
    static double InputDelay()
    {
        var scene = NewScene(3);
        var game = scene.GetSingleton<Game>()!;
        var devices = scene.GetSingleton<DeviceInputs>()!;
        scene.Advance(1f);
        var mode = new VersusMode();
        mode.slots[0].kind = VersusSlotKind.Human;
        mode.slots[0].device = InputDevice.KeyboardLeft;
        mode.slots[1].kind = VersusSlotKind.Human;
        mode.slots[1].device = InputDevice.KeyboardRight;
        game.StartVersus(mode);
        scene.Advance(4f);
        var body = game.players[0]!.mainRig!;
        var held = new bool[Enum.GetValues<GameAction>().Length];
        int worst = 0;
        // Even presses go right and odd ones left, so both directions are covered five times.
        for (int press = 0; press < 10; press++)
        {
            // Together with the reset of MoveLeft at the end of the loop, this releases both keys,
            // and the second that follows lets the body settle before its resting speed is read.
            held[(int)GameAction.MoveRight] = false;
            devices.SetFrame(InputDevice.KeyboardLeft, true, held, 0f);
            scene.Advance(1f);
            float rest = body.velocity.Z;
            held[(int)GameAction.MoveRight] = press % 2 == 0;
            held[(int)GameAction.MoveLeft] = press % 2 == 1;
            // The sign of the expected change in Z speed; the axis value passed to SetFrame is its
            // opposite, +1 for right.
            float sign = press % 2 == 0 ? -1f : 1f;
            devices.SetFrame(InputDevice.KeyboardLeft, true, held, -sign);
            int frames = 0;
            // Right runs toward −z: the main body's speed that way rises past the standing sway.
            for (; frames < 60; frames++)
            {
                scene.Tick(Frame);
                // Pressing right from a rest of 0.1, a speed of -0.45 gives (-0.55) × (-1) = 0.55
                // and counts as moving. Breaking before the increment makes a response in the
                // first tick score 0.
                if ((body.velocity.Z - rest) * sign > 0.5f)
                    break;
            }
            held[(int)GameAction.MoveLeft] = false;
            // A press without any response within 60 ticks contributes 60, which then becomes the
            // reported worst case.
            worst = Math.Max(worst, frames);
        }
        return worst;
    }
}
