namespace Stickbrawl.Content.Data;

/// <summary>content/data/economy.json: what a level pays and what the daily missions ask and pay.</summary>
public sealed class EconomyData
{
    public PayoutData? Payout { get; set; }

    /// <summary>One entry per mission kind.</summary>
    public List<MissionData>? Missions { get; set; }
}

/// <summary>The end-of-level payout's coefficients (<see cref="LevelPayout"/>).</summary>
public sealed class PayoutData
{
    public int PerLevel { get; set; }
    public int PerKill { get; set; }
    public float PerDamage { get; set; }
    public int PerHeadshot { get; set; }
    public float LevelGrowth { get; set; }
    public float LostFactor { get; set; }
    public int VideoMultiplierMin { get; set; }
    public int VideoMultiplierMax { get; set; }
}

/// <summary>One kind of daily mission: how its target is drawn and what a unit of it pays.</summary>
public sealed class MissionData
{
    public string? Type { get; set; }
    public int TargetMin { get; set; }

    /// <summary>Not drawn itself: the draw stops one short of it.</summary>
    public int TargetMax { get; set; }

    public int TargetStep { get; set; }
    public float RewardFactor { get; set; }
}
