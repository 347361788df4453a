using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.GameTests.match;

/// <summary>
/// A seeded fight of four computer fighters on the practice arena (its turret, a weapon dropped every few
/// seconds) for 20 s of game time, its every body's pose after every frame folded into one hash. The hash is
/// kept here: any change that moves a body by one bit changes it, so a change to the simulation has to say so.
/// </summary>
public sealed class DeterminismHashTests
{
    // Update on purpose only: a change to physics, fighters, AI, weapons or the practice arena that is meant to
    // alter the simulation sets this to the value the failure reports, and its commit says why.
    const ulong Expected = 0x031FC9541B648E4EUL;

    const int Seed = 20;
    const float Frame = 1f / 60f;
    const float Seconds = 20f;
    const float DropEvery = 4f;

    static readonly Lazy<ArenaSet> Arenas = new(() => ArenaTemplates.Build());

    [Fact]
    public void A_seeded_four_fighter_fight_hashes_to_the_stored_value()
    {
        var (hash, bodies, damage) = Fight();
        // A hash of fighters that only stood would guard little: they must have fought, weapons included.
        Assert.True(bodies > Stickbrawl.Game.SlotCount * 10, $"only {bodies} bodies took part: no weapon reached the arena");
        Assert.True(damage > 100f, $"the fighters dealt only {damage:0} damage: the fight did not run");
        Assert.True(hash == Expected,
            $"the seeded fight's poses hash to 0x{hash:X16}, the stored value is 0x{Expected:X16}. A change that is meant "
            + "to alter the simulation sets Expected in tests/Game.Tests/match/DeterminismHashTests.cs to the new value "
            + "and says why in its commit; any other change has made the simulation differ.");
    }

    [Fact]
    public void The_same_fight_twice_in_one_process_hashes_the_same()
    {
        // Anything carried between scenes (a static cache, a shared random stream) shows up here first.
        Assert.Equal(Fight().hash, Fight().hash);
    }

    static (ulong hash, int bodies, float damage) Fight()
    {
        var scene = new Scene(Seed);
        Settings.InMemory().AttachTo(scene);
        var data = FighterDataLoader.Load();
        var world = FighterTemplate.SetUpWorld(scene, data);
        scene.MakeCurrent();
        var set = Arenas.Value;
        var map = scene.Instantiate(set.practice.Node, Vector3.Zero, Quaternion.Identity).Get<Map>()!;
        set.SetWorldWalls(world);
        map.ArmHazards(true);

        var template = FighterTemplate.Build(data, null);
        var fighters = new CharacterInformation[Stickbrawl.Game.SlotCount];
        for (int i = 0; i < fighters.Length; i++)
            fighters[i] = FighterTemplate.Place(scene, template, map.spawnPosition[i].Position, Stickbrawl.Game.FirstFighterLayer + i);
        scene.Tick(Frame);
        foreach (var f in fighters)
        {
            f.Node.Get<CharacterHealth>()!.Respawn(100f);
            f.Node.AddComponent(new AIController { punchRange = 1.6f, gunRange = 7f }).RegisterEnemies(fighters);
        }
        var weapons = WeaponTemplates.Build();

        ulong hash = Fnv.Offset;
        var seen = new HashSet<Rigidbody>();
        float nextDrop = 1f;
        int frames = (int)MathF.Round(Seconds / Frame);
        for (int frame = 0; frame < frames; frame++)
        {
            if (scene.Time.time >= nextDrop)
            {
                nextDrop += DropEvery;
                var w = weapons[scene.Random.Range(0, weapons.Length)];
                scene.Instantiate(w, set.dropPoints[scene.Random.Range(0, set.dropPoints.Length)], Weapon.Upright);
            }
            scene.Tick(Frame);
            var bodies = scene.FindAll<Rigidbody>();
            hash = Fnv.Add(hash, bodies.Count);
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                seen.Add(rb);
                var p = rb.Node.Position;
                var q = rb.Node.Rotation;
                hash = Fnv.Add(hash, p.X, p.Y, p.Z);
                hash = Fnv.Add(hash, q.X, q.Y, q.Z);
                hash = Fnv.Add(hash, q.W);
            }
        }
        float damage = 0f;
        foreach (var f in fighters)
            damage += 100f - f.Node.Get<CharacterHealth>()!.currentHealth;
        return (hash, seen.Count, damage);
    }

    /// <summary>64-bit FNV-1a over the bit patterns of the values: one flipped bit anywhere changes the result.</summary>
    static class Fnv
    {
        public const ulong Offset = 14695981039346656037UL;
        const ulong Prime = 1099511628211UL;

        public static ulong Add(ulong hash, int value)
        {
            uint v = unchecked((uint)value);
            for (int b = 0; b < 4; b++)
            {
                hash ^= (v >> (8 * b)) & 0xFF;
                hash *= Prime;
            }
            return hash;
        }

        public static ulong Add(ulong hash, float value) => Add(hash, BitConverter.SingleToInt32Bits(value));

        public static ulong Add(ulong hash, float a, float b, float c) => Add(Add(Add(hash, a), b), c);
    }
}
