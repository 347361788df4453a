namespace Stickbrawl.Content.Data;

/// <summary>content/data/daily.json: the coins of each day of the daily reward cycle.</summary>
public sealed class DailyData
{
    public List<int>? Rewards { get; set; }
}
