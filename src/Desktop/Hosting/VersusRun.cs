using System.Diagnostics;
using System.Globalization;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Hosting;

/// <summary>
/// The headless versus soak: the game scene ticked 1/60 s at a time while the bot plays N matches of four
/// computer fighters from the menu's versus button; then one JSON line with what happened.
/// </summary>
public static class VersusRun
{
    public const float Frame = 1f / 60f;

    /// <summary>A match that has not ended after this much game time counts as stuck.</summary>
    public const float MatchLimitSeconds = 3600f;

    public static int Run(Scene scene, int matches, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(output);
        var bot = new VersusBot(scene, matches);
        int errorsBefore = Log.ErrorCount;
        long limit = (long)(Math.Max(1, matches) * MatchLimitSeconds / Frame);
        long frames = 0;
        var sw = Stopwatch.StartNew();
        scene.MakeCurrent();
        while (frames < limit && !bot.Done)
        {
            bot.BeforeTick();
            scene.Tick(Frame);
            frames++;
        }
        sw.Stop();
        if (!bot.Done)
            Log.Error($"versus: {bot.Result.matches} of {matches} matches ended within {MatchLimitSeconds:0} s of game time each");
        output.WriteLine(Line(bot.Result, frames, scene, sw.Elapsed.TotalSeconds, Log.ErrorCount - errorsBefore));
        return Log.ErrorCount > errorsBefore ? 1 : 0;
    }

    public static string Line(VersusResult r, long frames, Scene scene, double wallSeconds, int errors)
    {
        ArgumentNullException.ThrowIfNull(r);
        ArgumentNullException.ThrowIfNull(scene);
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"matches\": {r.matches}, \"rounds\": {r.rounds}, \"draws\": {r.draws}, \"round_seconds_median\": {r.MedianRoundSeconds:0.###}, \"kills\": {r.kills}, \"stuck_rounds\": {r.stuckRounds}, \"frames\": {frames}, \"physics_steps\": {scene.Time.stepCount}, \"game_seconds\": {scene.Time.time:0.###}, \"wall_seconds\": {wallSeconds:0.###}, \"errors\": {errors}}}");
    }
}
