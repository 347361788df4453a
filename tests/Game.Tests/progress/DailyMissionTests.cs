/*
 * Drives DailyMissionController through a day's life: drawing missions, counting progress, paying
 * rewards, surviving restarts and reaching the disk. Load sets the scene's clock and random seed,
 * then adds a node with the controller, after which the missions can be read. Progress enters
 * through AddMissionProgress and coins leave through CollectPrize into PersistenData. Tests that
 * restart keep the same StoreScene and call Load again, so whatever carries over has come from the
 * store.
 */
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests;

public class DailyMissionTests
{
    /// <summary>
    /// A fixed morning hour leaves room to add ten hours and still be on the same date, which the
    /// store writes as 18:12:2026.
    /// </summary>
    static readonly DateTime Day = new(2026, 12, 18, 9, 0, 0, DateTimeKind.Local);

    /// <summary>Loads the day's missions as the menu scene would, on a store that may already hold some.</summary>
    static DailyMissionController Load(StoreScene game, int slots, DateTime now, int seed = 1)
    {
        // Clock and seed come before the node enters the scene, because the date and the draw are
        // already settled when Load returns.
        game.Scene.Clock.Set(now);
        game.Scene.Random.Reseed(seed);
        var node = new Node("missions");
        var marker = new Node("marker", node);
        var controller = node.AddComponent(new DailyMissionController { todayMissions = new Mission?[slots] });
        // The marker's tweener is assigned while the node is still detached, so the controller has
        // it from its first moment in the scene.
        controller.tweener = marker.AddComponent<Engine.UI.TweenScale>();
        game.Scene.Add(node);
        return controller;
    }

    /// <summary>
    /// Three slots is fewer than the seven kinds, seven is an exact fit, and nine asks for more
    /// than there are. With nine the array itself must come back with seven entries, since kinds
    /// may not repeat.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(9)]
    public void AFreshInstallMakesDistinctMissionsWithTargetsInRange(int slots)
    {
        using var game = new StoreScene();
        var c = Load(game, slots, Day);

        var missions = c.todayMissions.Select(m => m!).ToArray();
        Assert.Equal(Math.Min(slots, 7), missions.Length);
        Assert.Equal(missions.Length, missions.Select(m => m.type).Distinct().Count());
        Assert.Equal("18:12:2026", game.Store.GetString(StoreKeys.MissionDay, ""));
        foreach (var m in missions)
        {
            Assert.Equal(0f, m.CurrentProgress);
            Assert.False(m.Collected);
            // Lowest target, highest target and step for the kind. The step check catches a target
            // off the grid: Shoot may give 400, 500 or 600, but 450 % 100 leaves 50. A step of 1
            // just demands a whole number. The last arm serves Headshot.
            var (lo, hi, step) = m.type switch
            {
                MissionType.Kill => (18, 29, 1),
                MissionType.Shoot => (400, 600, 100),
                MissionType.Win => (5, 11, 1),
                MissionType.DealDamage => (6000, 9000, 1000),
                MissionType.Run => (1800, 2900, 100),
                MissionType.PickUpWeapon => (15, 30, 1),
                _ => (30, 59, 1),
            };
            Assert.InRange(m.Amount, lo, hi);
            Assert.Equal(0f, m.Amount % step);
        }
    }

    /// <summary>
    /// The reward is the target times a factor for the kind: 6000 damage at 0.12 gives 720, 500
    /// shots at 1.5 give 750, and 18 kills at 50 give 900.
    /// </summary>
    [Theory]
    [InlineData(MissionType.DealDamage, 6000f, 720, "承受 6000 伤害")]
    [InlineData(MissionType.Shoot, 500f, 750, "射击 500 子弹")]
    [InlineData(MissionType.Kill, 18f, 900, "杀 18 敌人")]
    [InlineData(MissionType.Run, 2500f, 1250, "移动 2500 距离")]
    [InlineData(MissionType.Headshot, 59f, 1475, "完成 59 爆头")]
    public void RewardsAndDescriptionsFollowTheKind(MissionType type, float amount, int reward, string text)
    {
        using var game = new StoreScene();
        // Setting Amount afterwards makes the result independent of the random source handed to
        // the constructor.
        var m = new Mission(0, type, game.Scene.Random) { Amount = amount };
        Assert.Equal(reward, m.Reward);
        Assert.Equal(text, m.Description);
    }

    [Fact]
    public void ProgressGoesToTheFirstUnfinishedMissionOfItsKindAndCollectingPaysOnce()
    {
        using var game = new StoreScene();
        var c = Load(game, 7, Day);
        var kill = c.todayMissions.Single(m => m!.type == MissionType.Kill)!;
        // CollectPrize takes a slot index, and missionOrder is the slot in which the draw placed
        // the kill mission.
        int slot = kill.missionOrder;
        // Nothing is finished yet, so the marker must be off.
        c.CheckMissions();
        Assert.False(c.tweener!.Node.ActiveSelf);

        Assert.False(c.CollectPrize(slot));
        Assert.Equal(0, PersistenData.Coin);

        // With a target of 18 this adds 17, the next call brings it to 22, and the third is
        // ignored. Progress is not cut back to the target, hence the expected Amount + 4.
        c.AddMissionProgress(MissionType.Kill, kill.Amount - 1);
        c.AddMissionProgress(MissionType.Kill, 5); // one hit past the target finishes it
        Assert.True(kill.IsDone);
        Assert.Equal(kill.Amount + 4, kill.CurrentProgress);
        c.AddMissionProgress(MissionType.Kill, 5); // a finished mission takes no more
        Assert.Equal(kill.Amount + 4, kill.CurrentProgress);
        c.CheckMissions();
        Assert.True(c.tweener.Node.ActiveSelf);

        Assert.True(c.CollectPrize(slot));
        Assert.False(c.CollectPrize(slot));
        Assert.Equal(kill.Reward, PersistenData.Coin);
        // Collecting the only finished mission switches the marker off by itself; CheckMissions is
        // not called again.
        Assert.False(c.tweener.Node.ActiveSelf);
        // A slot outside the array answers false instead of throwing.
        Assert.False(c.CollectPrize(99));
    }

    [Fact]
    public void TheSameDayKeepsProgressAcrossARestartAndANewDayReplacesEverything()
    {
        using var game = new StoreScene();
        var first = Load(game, 3, Day);
        var kinds = first.todayMissions.Select(m => m!.type).ToArray();
        var m0 = first.todayMissions[0]!;
        // Three is below the smallest target of any kind, 5 for Win, so this mission stays
        // unfinished whichever kind was drawn.
        first.AddMissionProgress(m0.type, 3);
        var m1 = first.todayMissions[1]!;
        first.AddMissionProgress(m1.type, m1.Amount);
        Assert.True(first.CollectPrize(1));
        int paid = PersistenData.Coin;

        game.Restart();
        // Ten hours later is still the same date. The different seed would draw other missions, so
        // equal kinds show that they were loaded.
        var again = Load(game, 3, Day.AddHours(10), seed: 99);
        Assert.Equal(kinds, again.todayMissions.Select(m => m!.type));
        Assert.Equal(3f, again.todayMissions[0]!.CurrentProgress);
        Assert.True(again.todayMissions[1]!.Collected);
        Assert.False(again.CollectPrize(1));
        Assert.Equal(paid, PersistenData.Coin);

        game.Restart();
        // A clock set back three days must not hand out fresh missions; only a later date does.
        var earlier = Load(game, 3, Day.AddDays(-3), seed: 5);
        Assert.Equal(kinds, earlier.todayMissions.Select(m => m!.type));

        game.Restart();
        var tomorrow = Load(game, 3, Day.AddDays(1), seed: 5);
        Assert.All(tomorrow.todayMissions, m => Assert.Equal(0f, m!.CurrentProgress));
        Assert.Equal("19:12:2026", game.Store.GetString(StoreKeys.MissionDay, ""));
    }

    [Fact]
    public void ProgressWhileRunningStaysInMemoryUntilASavePointAndThenReachesTheDisk()
    {
        using var game = new StoreScene();
        game.Store.WallClock = () => 0.0; // no wall time passes: only save points save
        var c = Load(game, 7, Day);
        // Lets the first save of the new missions happen before the count is taken as the
        // baseline.
        game.Scene.Tick(1f / 60f);
        int saves = game.Store.SaveCount;
        // The arena group is written at every wave and waits the same way.
        PersistenData.LastPlayedGroup = 2;

        // 600 frames of 0.02 add up to 12, far below the smallest Run target of 1800, so the
        // mission cannot finish on the way. The sum is compared to two decimals because of float
        // rounding.
        for (int frame = 0; frame < 600; frame++)
        {
            c.AddMissionProgress(MissionType.Run, 0.02f);
            game.Scene.Tick(1f / 60f);
        }
        var run = c.todayMissions.Single(m => m!.type == MissionType.Run)!;
        Assert.Equal(12f, run.CurrentProgress, 2);
        Assert.Equal(saves, game.Store.SaveCount);
        // A second Settings opened on the folder shows what is on disk, not what is in memory. The
        // default of -1 tells a stored 0 from a missing key: the progress was saved as 0, the
        // group not at all.
        Assert.Equal(0f, Settings.Open(game.Folder).GetFloat(run.PrefKeyProgress, -1f));
        Assert.Equal(-1, Settings.Open(game.Folder).GetInt(StoreKeys.LastPlayedGroup, -1));

        PersistenData.SavePoint();
        game.Scene.Tick(1f / 60f);
        // One save carries both waiting values, and it is counted after the tick that follows the
        // save point.
        Assert.Equal(saves + 1, game.Store.SaveCount);
        Assert.Equal(12f, Settings.Open(game.Folder).GetFloat(run.PrefKeyProgress, -1f), 2);
        Assert.Equal(2, Settings.Open(game.Folder).GetInt(StoreKeys.LastPlayedGroup, -1));
    }
}
