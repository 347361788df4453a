namespace Stickbrawl.Content.Data;

/// <summary>Reads content/data/daily.json from the game assembly and checks it.</summary>
public static class DailyDataLoader
{
    public const string FileName = "daily.json";

    /// <summary>The screen lays out at most this many tiles.</summary>
    public const int MaxDays = 7;

    static DailyData? cached;
    static readonly object gate = new();

    public static DailyData Load()
    {
        lock (gate)
            return cached ??= Parse(ContentJson.ReadEmbedded(FileName), FileName);
    }

    public static DailyData Parse(string json, string fileName = FileName)
    {
        var data = ContentJson.Deserialize(json, fileName, ContentJsonContext.Default.DailyData);
        new Checker(fileName).Check(data);
        return data;
    }

    sealed class Checker(string file) : DataChecker(file)
    {
        public void Check(DailyData d)
        {
            var rewards = Need(d.Rewards, "rewards");
            if (rewards.Count is 0 or > MaxDays)
                throw Fail("rewards", $"must list 1 to {MaxDays} days (got {rewards.Count})");
            for (int i = 0; i < rewards.Count; i++)
            {
                // Twice the amount is paid too: keep it clear of overflow.
                if (rewards[i] <= 0 || rewards[i] > 1_000_000)
                    throw Fail($"rewards[{i}]", $"must be 1 to 1000000 coins (got {rewards[i]})");
            }
        }
    }
}
