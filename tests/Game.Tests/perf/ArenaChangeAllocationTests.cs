using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.GameTests;

/// <summary>A wave change shows the next arena again from its pool, scenery and all, instead of building it anew.</summary>
public class ArenaChangeAllocationTests
{
    [Fact]
    public void An_arena_that_comes_back_is_shown_again_not_copied_anew_and_still_collides()
    {
        var d = new DirectorScene();
        d.StartFight();
        d.Scene.MakeCurrent();
        var first = new Map[d.Arenas.Length];
        for (int round = 0; round < 2; round++)
        {
            for (int id = 0; id < d.Arenas.Length; id++)
            {
                d.Director.SpawnMap(id);
                first[id] ??= d.Director.playingMap!;
                d.Run(DirectorScene.Frame);
            }
        }

        var shown = new Map[d.Arenas.Length];
        long Round()
        {
            long allocated = 0;
            for (int id = 0; id < d.Arenas.Length; id++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                d.Director.SpawnMap(id);
                // The frame after builds what a new copy would need: its bodies and the static scenery's shapes.
                d.Scene.Tick(DirectorScene.Frame);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;

                var map = shown[id] = d.Director.playingMap!;
                var world = PhysicsWorld.Install(d.Scene);
                var probe = new Vector3(0f, 3f, 15f);
                Assert.True(world.Raycast(probe, -Vector3.UnitY, 10f, Physics.DefaultRaycastLayers, out var hit), $"arena {id} has its floor");
                Assert.Equal(0f, hit.point.Y, 2);
                Assert.Same(map.Node, hit.node!.Parent);
            }
            return allocated;
        }

        // Only the copy's arrays (its spawn points) are made again when it is reset; a new copy of even this
        // small arena, with its floor's shapes, is kilobytes. A round of the suite's one-time costs is run again.
        long bound = 64 * d.Arenas.Length;
        long allocated = Round();
        for (int attempt = 1; attempt < Steady.Attempts && allocated > bound; attempt++)
            allocated = Round();
        Assert.True(allocated <= bound, $"{allocated} B for {d.Arenas.Length} arena changes");
        Assert.Equal(first, shown);
    }
    // Every wave counts down again ("3, 2, 1, fight"): the routine and its handle are the last count-down's,
    // and the restart (which shows the "3" at once) makes nothing. The count still ends on time.
    [Fact]
    public void A_count_down_run_again_reuses_its_routine_and_allocates_nothing()
    {
        var d = new DirectorScene();
        d.StartFight();
        d.Director.TouchToStartGame();
        d.Run(3f);
        var handle = d.Director.countCoro;
        Assert.False(handle!.IsRunning);

        long before = GC.GetAllocatedBytesForCurrentThread();
        d.Director.TouchToStartGame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, bytes);
        Assert.Same(handle, d.Director.countCoro);
        d.Run(3 * Stickbrawl.Game.CountStep + Stickbrawl.Game.FightTextTime - 0.05f);
        Assert.True(handle.IsRunning);
        d.Run(0.1f);
        Assert.False(handle.IsRunning);
    }
    // A fight that rains crates starts the rain as it begins: the rain after the first is the same routine
    // object on the same handle, and starting it makes nothing.
    [Fact]
    public void A_crate_rain_started_again_reuses_its_routine_and_allocates_nothing()
    {
        var d = new DirectorScene();
        d.Director.AllowComputer = false;
        d.StartFight();
        RoutineHandle? rain = null;
        int restarts = 0;
        long allocated = 0;
        for (int i = 0; i < 200 && restarts < 3; i++)
        {
            d.Director.sinceSpawnBox = -1f;
            long before = GC.GetAllocatedBytesForCurrentThread();
            d.Director.AfterCount();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Only a start sets the first crate five seconds off (its first step has run at once).
            if (d.Director.sinceSpawnBox < 0f)
                continue;
            if (rain is null)
            {
                rain = d.Director.SpawnExplodingBoxCoro;
                continue;
            }
            restarts++;
            allocated += bytes;
            Assert.Same(rain, d.Director.SpawnExplodingBoxCoro);
        }

        Assert.Equal(3, restarts);
        Assert.True(rain!.IsRunning);
        Assert.Equal(0L, allocated);
    }
}
