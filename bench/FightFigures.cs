using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Templates;
using Stickbrawl.Desktop.Practice;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Bench;

/// <summary>
/// Seeded fights of four computer fighters on the practice arena as the desktop's --practice builds it (its
/// turret, the arenas' drop points with a weapon every 18 s, a crate every 8 to 12 s). The dead stay down; a
/// fight ends when one fighter is left or after two minutes.
/// </summary>
static class FightFigures
{
    const int Fights = 20;
    const float Limit = 120f;
    const float DropPeriod = PracticeReferee.DropPeriod;
    const int ArenaSeeds = 4;

    static readonly ArenaSet Set = ArenaTemplates.Build();

    public static void Run()
    {
        int unattributed = 0, total = 0;
        var firstKills = new List<double>();
        var perMinute = new List<double>();
        int withoutKill = 0;
        float stuckMax = 0f;
        for (int seed = 1; seed <= Fights; seed++)
        {
            var (first, kills, seconds, byNobody, stuck) = Fight(seed, Set.practice, Set.dropPoints, crates: true);
            stuckMax = MathF.Max(stuckMax, stuck);
            total += kills;
            unattributed += byNobody;
            if (first is double f)
                firstKills.Add(f);
            else
                withoutKill++;
            perMinute.Add(kills / (seconds / 60.0));
        }
        firstKills.Sort();
        perMinute.Sort();
        Figures.Emit("fight.ai_vs_ai.seconds_to_first_kill", Median(firstKills), "s (median)");
        Figures.Emit("fight.ai_vs_ai.seconds_to_first_kill.min", firstKills.Count > 0 ? firstKills[0] : double.NaN, "s");
        Figures.Emit("fight.ai_vs_ai.seconds_to_first_kill.max", firstKills.Count > 0 ? firstKills[^1] : double.NaN, "s");
        Figures.Emit("fight.ai_vs_ai.kills_per_minute", Median(perMinute), "kills/min (median)");
        Figures.Emit("fight.ai_vs_ai.kills_per_minute.min", perMinute[0], "kills/min");
        Figures.Emit("fight.ai_vs_ai.kills_per_minute.max", perMinute[^1], "kills/min");
        Figures.Emit("fight.ai_vs_ai.fights_without_a_kill", withoutKill, "fights");
        // Deaths no fighter is credited with: kill zones and falls, mostly after a knock-back.
        Figures.Emit("fight.punch.hit_rate", HitRate(armed: false), "hits/attack");
        Figures.Emit("fight.shot.hit_rate", HitRate(armed: true), "hits/shot");
        Figures.Emit("fight.ai_vs_ai.deaths_without_a_killer", total == 0 ? double.NaN : (double)unattributed / total, "fraction");
        foreach (var (cause, n) in practiceCauses.OrderBy(c => c.Key))
            Figures.Emit($"fight.ai_vs_ai.deaths_without_a_killer.{cause}", n, "deaths");
        Figures.Emit("fighter.stuck.seconds_max", stuckMax, "s (longest a living, unfrozen fighter lies down)");
        Figures.Emit("fighter.stuck.seconds_max_low_any", lowMax, "s (longest its head stays low, thrown through the air included)");
        ArenaFights();
    }

    /// <summary>
    /// The same fights on every quick-play arena (four seeds each: with two, one death moved the figure by 0.017), from the arena's own spawn points, with
    /// weapons dropping at the game's drop points: deaths no fighter is credited with, by arena and overall.
    /// </summary>
    static void ArenaFights()
    {
        int total = 0, byNobody = 0;
        foreach (var map in Set.arenas)
        {
            int arenaTotal = 0, arenaNobody = 0;
            for (int seed = 1; seed <= ArenaSeeds; seed++)
            {
                var (_, kills, _, nobody, _) = Fight(seed, map, Set.dropPoints, crates: false);
                arenaTotal += kills;
                arenaNobody += nobody;
            }
            total += arenaTotal;
            byNobody += arenaNobody;
            Figures.Emit($"fight.arena.{map.id}.deaths_without_a_killer", arenaTotal == 0 ? double.NaN : (double)arenaNobody / arenaTotal, "fraction");
        }
        Figures.Emit("fight.arenas.deaths_without_a_killer", total == 0 ? double.NaN : (double)byNobody / total, "fraction");
        foreach (var (cause, n) in arenaCauses.OrderBy(c => c.Key))
            Figures.Emit($"fight.arenas.deaths_without_a_killer.{cause}", n, "deaths");
    }

    /// <summary>
    /// Down: alive, not frozen, and the head less than 55 % of the body's height above the lower foot, for
    /// longer than a jump or a stumble lasts.
    /// </summary>
    static bool Down(CharacterInformation f, float bodyHeight)
    {
        if (!f.isAlive || f.freeze || f.headTransform is not { } head)
            return false;
        float foot = float.MaxValue;
        foreach (var name in Feet)
        {
            if (f.Node.Find(name)?.Find("bottom") is { } bottom)
                foot = MathF.Min(foot, bottom.Position.Y);
        }
        return head.Position.Y - foot < 0.55f * bodyHeight;
    }

    static readonly string[] Feet = ["leftKnee", "rightKnee"];

    /// <summary>Lying, not tumbling: a fighter thrown through the air is low over its feet too, but not stuck.</summary>
    static bool Resting(CharacterInformation f) => f.mainRig is { } rb && rb.velocity.Length() < 3f;

    // The longest a living fighter's head stayed low over its feet, moving or not.
    static float lowMax;

    // What the deaths no fighter is credited with were, on the practice layout and on the arenas.
    static readonly Dictionary<DamageCause, int> practiceCauses = new();
    static readonly Dictionary<DamageCause, int> arenaCauses = new();

    static double Median(List<double> sorted) => sorted.Count == 0 ? double.NaN
        : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    static (double? first, int kills, double seconds, int byNobody, float stuckMax) Fight(int seed, Map arena, Vector3[] drops, bool crates)
    {
        var scene = new Scene(seed);
        Settings.InMemory().AttachTo(scene);
        var data = FighterDataLoader.Load();
        var world = FighterTemplate.SetUpWorld(scene, data);
        var map = scene.Instantiate(arena.Node, Vector3.Zero, Quaternion.Identity).Get<Map>()!;
        Set.SetWorldWalls(world);
        var homes = map.spawnPosition.Select(n => n.Position).ToArray();
        bool practice = arena == Set.practice;

        var audio = AudioSystem.For(scene);
        var template = FighterTemplate.Build(data, audio);
        var fighters = new CharacterInformation[4];
        for (int i = 0; i < 4; i++)
        {
            fighters[i] = FighterTemplate.Place(scene, template, homes[i], Stickbrawl.Game.FirstFighterLayer + i);
            fighters[i].Node.Get<CharacterHealth>()!.Respawn(100f);
        }
        double? first = null;
        int kills = 0, byNobody = 0;
        foreach (var f in fighters)
        {
            f.Node.AddComponent(new AIController { punchRange = 1.6f, gunRange = 7f }).RegisterEnemies(fighters);
            var health = f.Node.Get<CharacterHealth>()!;
            health.OnStickmanDie += (_, killer) =>
            {
                kills++;
                if (killer is null)
                {
                    byNobody++;
                    var causes = practice ? practiceCauses : arenaCauses;
                    causes[health.deathCause] = causes.GetValueOrDefault(health.deathCause) + 1;
                }
                first ??= scene.Time.time;
            };
        }

        var weapons = WeaponTemplates.Build(audio);
        var crate = crates ? CrateTemplate.Build(auto: false, audio) : null;
        float nextCrate = PracticeReferee.CrateEveryMin;
        float bodyHeight = FighterTemplate.BodyHeight(data);
        var downFor = new float[4];
        var lowFor = new float[4];
        float stuckMax = 0f, nextDrop = 3f;
        const float frame = 1f / 60f;
        scene.MakeCurrent();
        while (scene.Time.time < Limit && fighters.Count(f => f.isAlive) > 1)
        {
            scene.Tick(frame);
            for (int i = 0; i < 4; i++)
            {
                bool low = Down(fighters[i], bodyHeight);
                downFor[i] = low && Resting(fighters[i]) ? downFor[i] + frame : 0f;
                lowFor[i] = low ? lowFor[i] + frame : 0f;
                stuckMax = MathF.Max(stuckMax, downFor[i]);
                lowMax = MathF.Max(lowMax, lowFor[i]);
            }
            if (scene.Time.time >= nextDrop)
            {
                nextDrop += DropPeriod;
                var w = weapons[scene.Random.Range(0, weapons.Length)];
                scene.Instantiate(w, drops[scene.Random.Range(0, drops.Length)], Weapon.Upright);
            }
            // The practice referee's crates, on its clock and over its stretch.
            if (crate is not null && scene.Time.time >= nextCrate)
            {
                nextCrate += scene.Random.Range(PracticeReferee.CrateEveryMin, PracticeReferee.CrateEveryMax);
                float z = scene.Random.Range(PracticeReferee.CrateZMin, PracticeReferee.CrateZMaxExclusive);
                scene.Instantiate(crate, new Vector3(0f, PracticeReferee.CrateHeight, z), Quaternion.Identity);
            }
        }
        return (first, kills, scene.Time.time, byNobody, stuckMax);
    }

    /// <summary>
    /// A computer fighter against a dummy that only stands: punching within reach, or shooting a pistol from
    /// 6 units. An attack is a punch started or a round spent; a hit is a damage the dummy took.
    /// </summary>
    static double HitRate(bool armed)
    {
        int attacks = 0, hits = 0;
        for (int seed = 1; seed <= 5; seed++)
        {
            var scene = new Scene(seed);
            Settings.InMemory().AttachTo(scene);
            var data = FighterDataLoader.Load();
            FighterTemplate.SetUpWorld(scene, data);
            Block(scene, "Floor", new Vector3(0f, -1f, 0f), new Vector2(30f, 2f), "Ground", data.Friction);
            var audio = AudioSystem.For(scene);
            var template = FighterTemplate.Build(data, audio);
            var attacker = FighterTemplate.Place(scene, template, new Vector3(0f, 1.5f, armed ? -3f : -0.6f), 9);
            var dummy = FighterTemplate.Place(scene, template, new Vector3(0f, 1.5f, armed ? 3f : 0.6f), 10);
            var fighters = new[] { attacker, dummy };
            foreach (var f in fighters)
                f.Node.Get<CharacterHealth>()!.Respawn(1e9f);
            var ai = attacker.Node.AddComponent(new AIController { punchRange = 1.6f, gunRange = 7f });
            ai.RegisterEnemies(fighters);
            var fighting = attacker.Node.Get<CharacterFighting>()!;
            dummy.Node.Get<CharacterHealth>()!.OnStickmanTakeDamage += (_, _) => hits++;
            scene.Advance(1f);
            if (armed)
            {
                var pistol = scene.Instantiate(WeaponTemplates.Build(audio)[0], attacker.mainRig!.position, Weapon.Upright);
                fighting.PickupWeapon(pistol, true);
            }
            float lastPunch = fighting.sincePunch;
            int lastAmmo = fighting.GetWeaponCurrentAmmo();
            for (int frame = 0; frame < 60 * 20; frame++)
            {
                scene.Tick(1f / 60f);
                if (armed)
                {
                    int ammo = fighting.GetWeaponCurrentAmmo();
                    if (ammo < lastAmmo)
                        attacks += lastAmmo - ammo;
                    lastAmmo = ammo;
                    if (!fighting.hasWeapon)
                        break;
                }
                else
                {
                    if (fighting.sincePunch < lastPunch)
                        attacks++;
                    lastPunch = fighting.sincePunch;
                }
            }
        }
        return attacks == 0 ? double.NaN : (double)hits / attacks;
    }

    internal static void Block(Scene scene, string name, Vector3 centre, Vector2 size, string tag, float friction)
    {
        var n = scene.CreateNode(name);
        n.Tag = tag;
        n.Position = centre;
        n.AddComponent(new BoxCollider { size = new Vector3(1f, size.Y, size.X), friction = friction });
    }
}
