using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>
/// The quick-play session: the stored level, the level points and their target, the base health values and
/// the rotation of arena groups from wave to wave.
/// </summary>
public sealed class QuickplayMode
{
    public sealed record LevelData(int groupID, int levelID);

    const float TargetGrowth = 1.05f;
    const float EnemyHealthGrowth = 1.01f;

    readonly GameRandom random;

    public event Action<float, float>? OnLevelPointChange;

    public float startPoint = 100f;
    public float killReward = 100f;
    public float assistReward = 50f;
    public float enemyBaseHP = 100f;
    public float playerBaseHP = 150f;
    public float currentLevelPoint;
    public int currentMapID;
    public int mapCount;
    public List<int> playingGroup = new();
    public List<LevelData> levelByGroup = new();

    public QuickplayMode(IReadOnlyList<Map> pool, GameRandom random)
    {
        this.random = random;
        foreach (var map in pool)
        {
            if (!playingGroup.Contains(map.backgroundID))
                playingGroup.Add(map.backgroundID);
            levelByGroup.Add(new LevelData(map.backgroundID, map.id));
        }
    }

    /// <summary>The stored level, from 0; never cached, so every formula reads it when evaluated.</summary>
    public int Level
    {
        get => PersistenData.QuickPlayLevel;
        set => PersistenData.QuickPlayLevel = value;
    }

    public int LastPlayedGroup
    {
        get => PersistenData.LastPlayedGroup;
        set => PersistenData.LastPlayedGroup = value;
    }

    public float CurrentLevelPoint
    {
        get => currentLevelPoint;
        set
        {
            currentLevelPoint = value;
            OnLevelPointChange?.Invoke(value, GetLevelTarget());
        }
    }

    public float GetLevelTarget() => Grow(startPoint, TargetGrowth, Level);

    public float GetLevelEnemyHealth() => Grow(enemyBaseHP, EnemyHealthGrowth, Level);

    public float GetPlayerBaseHealth() => playerBaseHP;

    // In 32-bit floats as the game's numbers are; a stored level far out of range still gives a finite value.
    static float Grow(float basis, float factor, int level)
    {
        float v = basis * MathF.Pow(factor, level);
        return float.IsFinite(v) ? v : float.MaxValue;
    }

    public void EnemyDie(bool kill) => CurrentLevelPoint = currentLevelPoint + (kill ? killReward : assistReward);

    public bool IsCompleted() => GetLevelTarget() <= currentLevelPoint;

    /// <summary>Start of a level: no points, the groups reshuffled so the level does not open on the group played last.</summary>
    public void ResetSessionData()
    {
        currentLevelPoint = 0f;
        var keyed = new List<(float key, int group)>(playingGroup.Count);
        foreach (var g in playingGroup)
            keyed.Add((random.value, g));
        playingGroup = keyed.OrderBy(k => k.key).Select(k => k.group).ToList();
        if (playingGroup.Count > 0 && playingGroup[0] == LastPlayedGroup)
        {
            playingGroup.RemoveAt(0);
            playingGroup.Add(LastPlayedGroup);
        }
        currentMapID = GetNextMap();
        mapCount = 0;
    }

    /// <summary>Rotates the groups by one and draws an arena of the new group.</summary>
    public int GetNextMap()
    {
        if (playingGroup.Count == 0)
            throw new InvalidOperationException("quick play needs at least one arena");
        int group = playingGroup[0];
        LastPlayedGroup = group;
        playingGroup.RemoveAt(0);
        playingGroup.Add(group);
        var ids = new List<int>();
        foreach (var entry in levelByGroup)
        {
            if (entry.groupID == group)
                ids.Add(entry.levelID);
        }
        return ids[random.Range(0, ids.Count)];
    }

    public void NextMap()
    {
        mapCount += 1;
        currentMapID = GetNextMap();
    }
}
