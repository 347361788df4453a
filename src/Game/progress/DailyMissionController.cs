using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>
/// The day's missions, chosen when the scene loads: new distinct kinds on a new day, else the stored ones.
/// Gameplay reports its events through <see cref="AddMissionProgress"/>.
/// </summary>
public sealed class DailyMissionController : Component
{
    const int KindCount = 7;

    /// <summary>One entry per mission of the day (at most seven); filled when the component is created.</summary>
    public Mission?[] todayMissions = new Mission?[3];

    /// <summary>The menu marker's pop; its node is shown while a finished mission waits to be collected.</summary>
    public TweenScale? tweener;

    public static DateTime MissionDay
    {
        get => PersistenData.MissionDay;
        set => PersistenData.MissionDay = value;
    }

    protected override void OnCreate()
    {
        var today = LiveScene.Clock.Today;
        int slots = Math.Min(todayMissions.Length, KindCount);
        if (todayMissions.Length != slots)
            todayMissions = new Mission?[slots];
        if (today > MissionDay)
        {
            MissionDay = today;
            var kinds = new List<MissionType>(KindCount);
            for (int k = 0; k < KindCount; k++)
                kinds.Add((MissionType)k);
            for (int i = 0; i < slots; i++)
            {
                int pick = Random.Range(0, kinds.Count);
                todayMissions[i] = new Mission(i, kinds[pick], Random);
                kinds.RemoveAt(pick);
            }
        }
        else
        {
            for (int i = 0; i < slots; i++)
                todayMissions[i] = new Mission(i);
        }
    }

    /// <summary>Adds to the first unfinished mission of the kind; a finished one takes no more.</summary>
    public void AddMissionProgress(MissionType type, float amount)
    {
        foreach (var m in todayMissions)
        {
            if (m is not null && m.type == type && !m.IsDone)
            {
                m.CurrentProgress += amount;
                return;
            }
        }
    }

    public void CheckMissions()
    {
        bool waiting = false;
        foreach (var m in todayMissions)
        {
            if (m is not null && m.IsDone && !m.Collected)
                waiting = true;
        }
        if (tweener.IsPresent())
            tweener.Node.SetActive(waiting);
    }

    /// <summary>Pays slot <paramref name="id"/> once; false when it was already collected, is not finished, or there is no such slot.</summary>
    public bool CollectPrize(int id)
    {
        // An unfinished mission cannot be marked collected, so paying it would pay again on every call.
        if ((uint)id >= (uint)todayMissions.Length || todayMissions[id] is not { } m || m.Collected || !m.IsDone)
            return false;
        PersistenData.CreditCoin(m.Reward);
        m.Collected = true;
        CheckMissions();
        return true;
    }
}
