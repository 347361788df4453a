namespace Stickbrawl.Content.Data;

/// <summary>
/// Reads content/data/economy.json from the game assembly and checks it: the payout's coefficients and one
/// mission entry per kind, with numbers that keep every line and reward inside the coin range.
/// </summary>
public static class EconomyDataLoader
{
    public const string FileName = "economy.json";

    /// <summary>The largest coefficient or factor a file may give; a line past it would leave the coin range.</summary>
    public const int MaxCoinsPerUnit = 1_000_000;

    /// <summary>The largest target a mission may draw; progress is a float, exact to here and well beyond.</summary>
    public const int MaxTarget = 1_000_000;

    /// <summary>The most one mission may pay.</summary>
    public const int MaxReward = 10_000_000;

    public const int MaxVideoMultiplier = 100;

    static EconomyData? cached;
    static MissionData?[]? byKind;
    static readonly object gate = new();

    /// <summary>The embedded file, read and checked once.</summary>
    public static EconomyData Load()
    {
        lock (gate)
            return cached ??= Parse(ContentJson.ReadEmbedded(FileName), FileName);
    }

    /// <summary>The shipped entry of one mission kind; none for a number that names no kind.</summary>
    public static MissionData? MissionOf(MissionType type)
    {
        var table = byKind;
        if (table is null)
        {
            var data = Load();
            table = new MissionData?[Enum.GetValues<MissionType>().Length];
            foreach (var m in data.Missions!)
                table[(int)KindOf(m)] = m;
            lock (gate)
                byKind ??= table;
        }
        return (uint)type < (uint)table.Length ? table[(int)type] : null;
    }

    /// <summary>The kind an entry names (the entry must already be checked).</summary>
    public static MissionType KindOf(MissionData m) => Enum.Parse<MissionType>(m.Type!, ignoreCase: false);

    public static EconomyData Parse(string json, string fileName = FileName)
    {
        var data = ContentJson.Deserialize(json, fileName, ContentJsonContext.Default.EconomyData);
        new Checker(fileName).Check(data);
        return data;
    }

    sealed class Checker(string file) : DataChecker(file)
    {
        public void Check(EconomyData d)
        {
            CheckPayout(Need(d.Payout, "payout"));
            var missions = Need(d.Missions, "missions");
            var kinds = Enum.GetValues<MissionType>();
            var seen = new HashSet<MissionType>();
            for (int i = 0; i < missions.Count; i++)
                seen.Add(CheckMission(Need(missions[i], $"missions[{i}]"), $"missions[{i}]", seen));
            foreach (var k in kinds)
            {
                if (!seen.Contains(k))
                    throw Fail("missions", $"has no entry for the kind {k}");
            }
        }

        void CheckPayout(PayoutData p)
        {
            Coins(p.PerLevel, "payout.perLevel");
            Coins(p.PerKill, "payout.perKill");
            Coins(p.PerHeadshot, "payout.perHeadshot");
            Between(p.PerDamage, 0f, MaxCoinsPerUnit, "payout.perDamage");
            Between(p.LevelGrowth, 1f, 10f, "payout.levelGrowth");
            Between(p.LostFactor, 0f, 1f, "payout.lostFactor");
            if (p.VideoMultiplierMin < 1 || p.VideoMultiplierMin > MaxVideoMultiplier)
                throw Fail("payout.videoMultiplierMin", $"must be 1 to {MaxVideoMultiplier} (got {p.VideoMultiplierMin})");
            if (p.VideoMultiplierMax < p.VideoMultiplierMin || p.VideoMultiplierMax > MaxVideoMultiplier)
                throw Fail("payout.videoMultiplierMax", $"must be videoMultiplierMin ({p.VideoMultiplierMin}) to {MaxVideoMultiplier} (got {p.VideoMultiplierMax})");
        }

        MissionType CheckMission(MissionData m, string at, HashSet<MissionType> seen)
        {
            var names = string.Join(", ", Enum.GetNames<MissionType>());
            // Only the kind's name: a number or a list of names would parse as well.
            if (m.Type is null || !Enum.TryParse<MissionType>(m.Type, false, out var kind) || Enum.GetName(kind) != m.Type)
                throw Fail(at + ".type", $"must be one of {names} (got \"{m.Type}\")");
            if (seen.Contains(kind))
                throw Fail(at + ".type", $"names {kind} a second time");
            if (m.TargetMin < 1)
                throw Fail(at + ".targetMin", $"must be at least 1 (got {m.TargetMin})");
            if (m.TargetMax <= m.TargetMin)
                throw Fail(at + ".targetMax", $"must be above targetMin ({m.TargetMin}), the draw stops one short of it (got {m.TargetMax})");
            if (m.TargetStep < 1)
                throw Fail(at + ".targetStep", $"must be at least 1 (got {m.TargetStep})");
            long largest = (long)(m.TargetMax - 1) * m.TargetStep;
            if (largest > MaxTarget)
                throw Fail(at, $"draws targets up to {largest}, over {MaxTarget}");
            Between(m.RewardFactor, 0f, MaxCoinsPerUnit, at + ".rewardFactor");
            if (largest * (double)m.RewardFactor > MaxReward)
                throw Fail(at + ".rewardFactor", $"pays up to {(long)(largest * (double)m.RewardFactor)} for a target of {largest}, over {MaxReward}");
            return kind;
        }

        void Coins(int value, string field)
        {
            if (value < 0 || value > MaxCoinsPerUnit)
                throw Fail(field, $"must be 0 to {MaxCoinsPerUnit} coins (got {value})");
        }
    }
}
