/*
 * Times the whole frame update with a crowd in one scene. Run builds a floor with a kill-zone slab
 * below it, places and respawns the fighters, gives each an AI that knows the full array, then
 * ticks the scene at a fixed step. Time and allocation are sampled around each tick, and the
 * sorted samples give the mean and the 99th percentile. The ground comes from FightFigures.Block
 * and the results go out through Figures.Emit.
 */
using System.Diagnostics;
using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;

namespace Stickbrawl.Bench;

/// <summary>
/// Scale: 64 computer fighters on one wide floor for 30 s of game time, every one a candidate target of every
/// other (the AI's scan of the fighters is a loop over all of them). The frame update is timed after the
/// first second, when the crowd has landed.
/// </summary>
static class CrowdFigures
{
    const int Fighters = 64;
    const float Spacing = 2.5f;
    const float Seconds = 30f;
    const float Frame = 1f / 60f;

    public static void Run()
    {
        var scene = new Scene(11);
        Settings.InMemory().AttachTo(scene);
        var data = FighterDataLoader.Load();
        FighterTemplate.SetUpWorld(scene, data);
        // 64 × 2.5 / 2 + 10 gives 90, so the floor spans 180 units along Z and the outermost
        // fighters, at ±78.75, have 11.25 to spare.
        float half = Fighters * Spacing / 2f + 10f;
        FightFigures.Block(scene, "Floor", new Vector3(0f, -1f, 0f), new Vector2(2f * half, 2f), "Ground", data.Friction);
        FightFigures.Block(scene, "Bottom", new Vector3(0f, -8f, 0f), new Vector2(2f * half + 40f, 2f), CharacterPart.KillZoneTag, data.Friction);

        var template = FighterTemplate.Build(data, AudioSystem.For(scene));
        var fighters = new CharacterInformation[Fighters];
        for (int i = 0; i < Fighters; i++)
        {
            float z = -half + 10f + Spacing * (i + 0.5f);
            fighters[i] = FighterTemplate.Place(scene, template, new Vector3(0f, 1.5f, z), Stickbrawl.Game.FirstFighterLayer + i % 4);
            fighters[i].Node.Get<CharacterHealth>()!.Respawn(100f);
        }
        // A second loop, because each AI is handed the array and it must be full by then.
        foreach (var f in fighters)
            f.Node.AddComponent(new AIController { punchRange = 1.6f, gunRange = 7f }).RegisterEnemies(fighters);

        scene.MakeCurrent();
        int frames = (int)(Seconds / Frame);
        var times = new List<double>(frames);
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scene.Tick(Frame);
            long dt = Stopwatch.GetTimestamp() - t0;
            if (i >= 60)
            {
                // The tick's time is taken before the list is touched, and the list was sized up
                // front, so recording a sample adds neither time nor allocations.
                times.Add(dt * 1e6 / Stopwatch.Frequency);
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            }
        }
        times.Sort();
        Figures.Emit("game.frame.us.64fighters", times.Average(), "µs (mean update, 64 computer fighters)");
        Figures.Emit("game.frame.us.64fighters.p99", times[(int)(times.Count * 0.99)], "µs");
        Figures.Emit("game.frame.alloc_bytes.64fighters", allocated / (double)times.Count, "bytes (mean per frame)");
        Figures.Emit("game.64fighters.alive_at_end", fighters.Count(f => f.isAlive), "fighters");
    }
}
