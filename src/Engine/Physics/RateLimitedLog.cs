namespace Stickbrawl.Engine.Physics;

/// <summary>
/// Warnings that can repeat every step (a body repaired again and again, a shape rebuilt with no area) are
/// written at most once per second for each subject, with the number of repeats held back in between.
/// </summary>
internal sealed class RateLimitedLog(Func<float> clock)
{
    public const float Interval = 1f;

    readonly Dictionary<object, (float last, int held)> seen = new();

    /// <summary>Writes "{subject}: {what}" unless the same subject was written less than a second ago.</summary>
    public void Warning(object key, string subject, string what)
    {
        float now = clock();
        if (seen.TryGetValue(key, out var s) && now - s.last < Interval)
        {
            seen[key] = (s.last, s.held + 1);
            return;
        }
        int held = seen.TryGetValue(key, out s) ? s.held : 0;
        seen[key] = (now, 0);
        if (seen.Count > 1024)
            Forget(now);
        Log.Warning(held > 0 ? $"{subject}: {what} ({held} more times in the last seconds)" : $"{subject}: {what}");
    }

    void Forget(float now)
    {
        var old = new List<object>();
        foreach (var (key, s) in seen)
        {
            if (now - s.last > 10f * Interval)
                old.Add(key);
        }
        foreach (var key in old)
            seen.Remove(key);
    }
}
