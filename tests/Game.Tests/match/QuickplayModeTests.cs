/*
 * Tests the quick-play rules without a fight: level targets, enemy health, points and the choice
 * of arenas. Session builds a mode from bare map templates, and the tests set the stored level
 * through PersistenData before they ask the mode for figures. The arena tests follow currentMapID
 * and LastPlayedGroup across ResetSessionData, which opens a level, and NextMap, which moves to
 * the next wave.
 */
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests.match;

public class QuickplayModeTests
{
    /// <summary>A scene with an in-memory store and one arena template per (id, backgroundID).</summary>
    static (Scene scene, QuickplayMode mode) Session(int seed, params (int id, int background)[] arenas)
    {
        // The mode draws from this scene's random source, so a fixed seed gives the same arenas on
        // each run.
        var scene = new Scene(seed);
        Settings.InMemory().AttachTo(scene);
        var maps = arenas.Select(a =>
        {
            var map = new Node($"arena{a.id}").AddComponent<Map>();
            map.id = a.id;
            map.backgroundID = a.background;
            return map;
        }).ToArray();
        return (scene, new QuickplayMode(maps, scene.Random));
    }

    /// <summary>
    /// The figures are 100 × 1.05^level for the target and 100 × 1.01^level for enemy health: level
    /// 2 gives 110.25 and 102.01. The player's base health stays at 150.
    /// </summary>
    [Theory]
    [InlineData(0, 100f, 100f)]
    [InlineData(1, 105f, 101f)]
    [InlineData(2, 110.25f, 102.01f)]
    [InlineData(5, 127.63f, 105.10f)]
    [InlineData(10, 162.89f, 110.46f)]
    [InlineData(20, 265.33f, 122.02f)]
    [InlineData(50, 1146.74f, 164.46f)]
    [InlineData(100, 13150.07f, 270.48f)] // 32-bit: the double result would be 13150.13
    public void TargetsAndEnemyHealthGrowWithTheStoredLevel(int level, float target, float enemy)
    {
        var (_, mode) = Session(1, (0, 0));
        PersistenData.QuickPlayLevel = level;
        Assert.Equal(target, mode.GetLevelTarget(), 0.01f);
        Assert.Equal(enemy, mode.GetLevelEnemyHealth(), 0.01f);
        Assert.Equal(150f, mode.GetPlayerBaseHealth());
    }

    /// <summary>
    /// The level is clamped to 0..MaxQuickPlayLevel before use, so -5 counts as 0 and a huge value
    /// cannot push the powers to infinity.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(100000)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void AStoredLevelFarOutOfRangeKeepsTheFormulasFinite(int level)
    {
        var (_, mode) = Session(1, (0, 0));
        PersistenData.QuickPlayLevel = level;
        Assert.True(float.IsFinite(mode.GetLevelTarget()));
        Assert.True(float.IsFinite(mode.GetLevelEnemyHealth()));
        Assert.Equal(Math.Clamp(level, 0, PersistenData.MaxQuickPlayLevel), mode.Level);
    }

    /// <summary>
    /// A kill earns 100 and an assist 50. Three assists make 150, enough for level 8 (about 147.7)
    /// but not for level 20 (265.33); three kills make 300, short of level 23 (about 307.2).
    /// </summary>
    [Theory]
    // level, kills among three deaths, completed after one wave
    [InlineData(0, 0, true)]
    [InlineData(8, 0, true)]
    [InlineData(20, 3, true)]
    [InlineData(20, 0, false)]
    [InlineData(23, 3, false)]
    public void KillsAndAssistsEarnTheirPoints(int level, int kills, bool completed)
    {
        var (_, mode) = Session(1, (0, 0));
        PersistenData.QuickPlayLevel = level;
        for (int i = 0; i < 3; i++)
            mode.EnemyDie(i < kills);
        Assert.Equal(kills * 100f + (3 - kills) * 50f, mode.currentLevelPoint);
        Assert.Equal(completed, mode.IsCompleted());
    }

    [Fact]
    public void PointChangesAreReportedWithTheTargetAndAResetIsSilent()
    {
        var (_, mode) = Session(1, (0, 0));
        mode.CurrentLevelPoint = 42f; // no subscribers: nothing to raise
        mode.CurrentLevelPoint = 60f;
        var seen = new List<(float, float)>();
        mode.OnLevelPointChange += (current, target) => seen.Add((current, target));

        mode.EnemyDie(false);
        // 60 already held plus 50 for the assist gives 110, reported beside the level 0 target of
        // 100.
        Assert.Equal([(110f, 100f)], seen);
        Assert.True(mode.IsCompleted());

        mode.ResetSessionData();
        Assert.Equal(0f, mode.CurrentLevelPoint);
        Assert.Single(seen);
    }

    [Fact]
    public void ConsecutiveWavesNeverRepeatAGroupWhileTwoExistAndALevelNeverOpensOnTheLastGroup()
    {
        // Group 0 holds arenas 0 and 1, group 1 holds 2, 3 and 4. No group has been played yet,
        // which LastPlayedGroup shows as -1.
        var (_, mode) = Session(7, (0, 0), (1, 0), (2, 1), (3, 1), (4, 1));
        Assert.Equal([0, 1], mode.playingGroup);
        Assert.Equal(-1, mode.LastPlayedGroup);
        var groupOf = mode.levelByGroup.ToDictionary(l => l.levelID, l => l.groupID);
        var seenArenas = new HashSet<int>();
        for (int level = 0; level < 30; level++)
        {
            int before = mode.LastPlayedGroup;
            mode.ResetSessionData();
            int group = groupOf[mode.currentMapID];
            Assert.NotEqual(before, group);
            Assert.Equal(group, mode.LastPlayedGroup);
            seenArenas.Add(mode.currentMapID);
            for (int wave = 0; wave < 4; wave++)
            {
                int previous = groupOf[mode.currentMapID];
                mode.NextMap();
                Assert.NotEqual(previous, groupOf[mode.currentMapID]);
                seenArenas.Add(mode.currentMapID);
            }
            // Counts the NextMap calls since the reset; the opening arena is not included.
            Assert.Equal(4, mode.mapCount);
        }
        Assert.Equal(5, seenArenas.Count);
    }

    [Fact]
    public void WithOneGroupEveryWaveUsesIt()
    {
        // Both arenas share background 2, so the rule against repeating a group has to give way.
        var (_, mode) = Session(3, (5, 2), (6, 2));
        mode.ResetSessionData();
        mode.NextMap();
        Assert.Equal(2, mode.LastPlayedGroup);
        Assert.Contains(mode.currentMapID, new[] { 5, 6 });
    }
}
