using System.Diagnostics;
using System.Globalization;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Hosting;

/// <summary>
/// The headless soak: the game scene ticked 1/60 s at a time while the bot plays N levels from the menu;
/// then one JSON line with what happened. <c>--autoplay 0</c> shows the menu for one second and stops.
/// </summary>
public static class AutoplayRun
{
    public const float Frame = 1f / 60f;

    /// <summary>A level that has not ended after this much game time counts as stuck.</summary>
    public const float LevelLimitSeconds = 600f;

    /// <summary>Frames of warm-up (JIT, first-time set-up) before the steady real-time factor is measured.</summary>
    public const int SteadyAfterFrames = 2000;

    public static int Run(Scene scene, int levels, int seed, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(output);
        var bot = new AutoplayBot(scene, levels, seed);
        int errorsBefore = Log.ErrorCount;
        long limit = levels == 0 ? 60 : (long)(levels * LevelLimitSeconds / Frame);
        long frames = 0;
        var frameUs = new List<float>(1 << 16);
        long steadyStart = 0;
        double steadyGameStart = 0;
        var sw = Stopwatch.StartNew();
        scene.MakeCurrent();
        while (frames < limit && !(levels > 0 && bot.Done))
        {
            if (frames == SteadyAfterFrames)
            {
                steadyStart = Stopwatch.GetTimestamp();
                steadyGameStart = scene.Time.time;
            }
            bot.BeforeTick();
            long t0 = Stopwatch.GetTimestamp();
            scene.Tick(Frame);
            frameUs.Add((float)((Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency));
            frames++;
        }
        long end = Stopwatch.GetTimestamp();
        sw.Stop();
        // The whole run from a fresh process (warm-up included), and the frames after the warm-up alone.
        double factor = scene.Time.time / Math.Max(1e-9, sw.Elapsed.TotalSeconds);
        double? steady = frames > SteadyAfterFrames
            ? (scene.Time.time - steadyGameStart) / Math.Max(1e-9, (end - steadyStart) / (double)Stopwatch.Frequency)
            : null;
        frameUs.Sort();
        float Pct(double q) => frameUs.Count == 0 ? 0f : frameUs[Math.Min(frameUs.Count - 1, (int)(frameUs.Count * q))];
        if (levels > 0 && !bot.Done)
            Log.Error($"autoplay: {bot.Result.levels} of {levels} levels ended within {LevelLimitSeconds:0} s of game time each");
        var r = bot.Result;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"levels\": {r.levels}, \"wins\": {r.wins}, \"losses\": {r.losses}, \"waves\": {r.waves}, \"kills\": {r.kills}, \"headshots\": {r.headshots}, \"coins_earned\": {r.coins_earned}, \"coins_spent\": {r.coins_spent}, \"coins_credited\": {r.coins_credited}, \"items_bought\": {r.items_bought}, \"videos_watched\": {r.videos_watched}, \"frames\": {frames}, \"physics_steps\": {scene.Time.stepCount}, \"game_seconds\": {scene.Time.time:0.###}, \"wall_seconds\": {sw.Elapsed.TotalSeconds:0.###}, " +
            $"\"realtime_factor\": {factor:0.#}, \"realtime_factor_steady\": {(steady is double f ? f.ToString("0.#", CultureInfo.InvariantCulture) : "null")}, " +
            $"\"frame_us_p50\": {Pct(0.5):0.#}, \"frame_us_p99\": {Pct(0.99):0.#}, \"frame_us_max\": {(frameUs.Count > 0 ? frameUs[^1] : 0f):0.#}, " +
            $"\"errors\": {Log.ErrorCount - errorsBefore}}}"));
        return Log.ErrorCount > errorsBefore ? 1 : 0;
    }
}
