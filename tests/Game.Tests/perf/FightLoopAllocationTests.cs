using System.Numerics;
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests;

/// <summary>The fight loop once it has warmed up (pools and the solver's lists at their size) allocates nothing.</summary>
public class FightLoopAllocationTests
{
    [Fact]
    public void Four_computer_fighters_punching_each_other_allocate_nothing_per_frame_once_warm()
    {
        var arena = new FighterArena(wall: true, seed: 3);
        var fighters = new CharacterInformation[4];
        var homes = new[] { -4f, -1.5f, 1.5f, 4f };
        for (int i = 0; i < 4; i++)
            fighters[i] = arena.Spawn(new Vector3(0f, 0.3f, homes[i]), 9 + i);
        int hits = 0;
        foreach (var f in fighters)
        {
            f.Node.AddComponent(new AIController { punchRange = 1.6f, gunRange = 7f }).RegisterEnemies(fighters);
            var health = f.Node.Get<CharacterHealth>()!;
            // Nobody dies: the fight goes on for the whole measurement.
            health.Respawn(1_000_000f);
            health.OnStickmanTakeDamage += (_, _) => hits++;
        }
        arena.Run(30f);

        int hitsBefore = hits, allocatingFrames = 0;
        long allocated = 0;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            arena.Scene.Tick(FighterArena.Frame);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            if (bytes != 0)
                allocatingFrames++;
        }

        Assert.True(hits - hitsBefore >= 5, $"a real fight: {hits - hitsBefore} hits in 20 s");
        Assert.All(fighters, f => Assert.True(f.isAlive));
        Assert.Equal((0, 0L), (allocatingFrames, allocated));
    }
}
