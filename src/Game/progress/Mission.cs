using Stickbrawl.Content.Data;
using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>One daily mission slot: a thin view over its four stored keys, so progress survives restarts.</summary>
public sealed class Mission
{
    public readonly int missionOrder;
    public readonly MissionType type;

    /// <summary>A new mission for slot <paramref name="missionOrder"/>: no progress, a target drawn for the kind, not collected.</summary>
    public Mission(int missionOrder, MissionType type, GameRandom random)
    {
        this.missionOrder = missionOrder;
        this.type = type;
        keys = KeysOf(missionOrder);
        CurrentProgress = 0f;
        IntType = (int)type;
        Amount = DrawTarget(type, random);
        Store.SetInt(PrefKeyCollect, 0);
    }

    /// <summary>Slot <paramref name="missionOrder"/> as stored.</summary>
    public Mission(int missionOrder)
    {
        this.missionOrder = missionOrder;
        keys = KeysOf(missionOrder);
        type = (MissionType)IntType;
    }

    static Settings Store => PersistenData.Store;

    static (string, string, string, string) KeysOf(int n) =>
        (StoreKeys.MissionProgress(n), StoreKeys.MissionCollect(n), StoreKeys.MissionAmount(n), StoreKeys.MissionType(n));

    // Built once: progress is written every frame while the player runs.
    public string PrefKeyProgress => keys.progress;
    public string PrefKeyCollect => keys.collect;
    public string PrefKeyAmount => keys.amount;
    public string PrefKeyType => keys.type;

    readonly (string progress, string collect, string amount, string type) keys;

    /// <summary>Progress so far. It changes every frame while the player runs, so its saving waits for a save point.</summary>
    public float CurrentProgress
    {
        get => Store.GetFloat(PrefKeyProgress, 0f);
        set => Store.SetFloat(PrefKeyProgress, value, SavePolicy.Deferred);
    }

    public float Amount
    {
        get => Store.GetFloat(PrefKeyAmount, 0f);
        set => Store.SetFloat(PrefKeyAmount, value);
    }

    public int IntType
    {
        get => Store.GetInt(PrefKeyType, 0);
        set => Store.SetInt(PrefKeyType, value);
    }

    /// <summary>The reward taken. Only a finished mission can be marked collected; clearing always sticks.</summary>
    public bool Collected
    {
        get => Store.GetInt(PrefKeyCollect, 0) == 1;
        set
        {
            if (!value)
                Store.SetInt(PrefKeyCollect, 0);
            else if (IsDone)
                Store.SetInt(PrefKeyCollect, 1);
        }
    }

    public bool IsDone => Amount <= CurrentProgress;

    public string Description
    {
        get
        {
            var key = DescriptionOf(type);
            if (key.Length == 0)
                return "";
            var amount = Amount;
            var whole = type == MissionType.Run ? MathF.Round(amount, MidpointRounding.ToEven) : MathF.Truncate(amount);
            return Texts.Format(key, (long)whole);
        }
    }

    public int Reward => (int)MathF.Round(Amount * RewardFactor(type), MidpointRounding.ToEven);

    /// <summary>The target of a new mission (economy.json): a whole number drawn uniformly, the upper bound excluded, times the kind's step.</summary>
    static float DrawTarget(MissionType type, GameRandom r) =>
        EconomyDataLoader.MissionOf(type) is { } m ? r.Range(m.TargetMin, m.TargetMax) * m.TargetStep : 0;

    static float RewardFactor(MissionType type) => EconomyDataLoader.MissionOf(type)?.RewardFactor ?? 0f;

    // The text key of a kind's description; the text has the target in {0}.
    static string DescriptionOf(MissionType type) => type switch
    {
        MissionType.Kill => TextKey.MissionKill,
        MissionType.Shoot => TextKey.MissionShoot,
        MissionType.Win => TextKey.MissionWin,
        MissionType.DealDamage => TextKey.MissionDamage,
        MissionType.Run => TextKey.MissionRun,
        MissionType.PickUpWeapon => TextKey.MissionPickUp,
        MissionType.Headshot => TextKey.MissionHeadshot,
        _ => "",
    };
}
