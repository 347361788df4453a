using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Bench;

/// <summary>
/// A hostile world for the ragdolls: four fighters on a practice arena (floor, wall, platform, kill zones) take
/// random impulses of every size up to 10³⁸ on random bodies, and now and then a body is teleported far away or
/// turned out of the plane. After the storm the world settles for five seconds; then every body must be inside the
/// world's walls, every fighter whole (each limb within two body heights of its main body), and nothing must still fly.
/// </summary>
public static class FuzzFigures
{
    /// <summary>The arena's kill zones (inner faces) and their thickness.</summary>
    public const float Left = 17.5f, Right = -17.5f, Top = 15f, Bottom = -6f, ZoneThickness = 2f;

    /// <summary>How far past the kill zones' outer faces the world's walls stand.</summary>
    public const float WallMargin = 10f;

    public sealed record Result(
        long Impulses, int Seconds, int BodiesOutside, int TornFighters, double LargestDistance, double LargestLimbGap,
        double FastestAfterSettling, int NonFinite, int LogLines, int RepairLines);

    /// <summary>Three storms of 10⁶ impulses each (seeds 1–3); each figure is the worst of the three.</summary>
    public static void Run()
    {
        var runs = Enumerable.Range(1, 3).Select(seed => Storm(seed, impulses: 1_000_000, stormSeconds: 10)).ToArray();
        Figures.Emit("fuzz.impulses", runs.Sum(r => r.Impulses), "impulses (3 storms)");
        Figures.Emit("fuzz.bodies_outside_the_world", runs.Max(r => r.BodiesOutside), "bodies (worst storm)");
        Figures.Emit("fuzz.torn_fighters", runs.Max(r => r.TornFighters), "fighters (worst storm)");
        Figures.Emit("fuzz.largest_distance_from_centre", runs.Max(r => r.LargestDistance), "units");
        Figures.Emit("fuzz.largest_limb_gap", runs.Max(r => r.LargestLimbGap), "body heights");
        Figures.Emit("fuzz.fastest_body_after_settling", runs.Max(r => r.FastestAfterSettling), "units/s");
        Figures.Emit("fuzz.non_finite_bodies", runs.Max(r => r.NonFinite), "bodies");
        Figures.Emit("fuzz.log_lines", runs.Max(r => r.LogLines), "lines (worst storm)");
        Figures.Emit("fuzz.repair_log_lines", runs.Max(r => r.RepairLines), "lines (worst storm)");
    }

    /// <summary>
    /// <paramref name="impulses"/> random impulses spread over <paramref name="stormSeconds"/> of frames, then five
    /// seconds of settling; measured at the end.
    /// </summary>
    public static Result Storm(int seed, long impulses, int stormSeconds)
    {
        var scene = new Scene(seed);
        Settings.InMemory().AttachTo(scene);
        var data = FighterDataLoader.Load();
        var world = FighterTemplate.SetUpWorld(scene, data);
        Block(scene, "Floor", new Vector3(0f, -1f, 0f), new Vector2(30f, 2f), "Ground", data.Friction);
        Block(scene, "Wall", new Vector3(0f, 3.5f, 12.5f), new Vector2(1f, 7f), "Ground", data.Friction);
        Block(scene, "Platform", new Vector3(0f, 3.8f, -7f), new Vector2(5f, 0.6f), "Ground", data.Friction);
        float width = Left - Right + 2f * ZoneThickness;
        float height = Top - Bottom + 2f * ZoneThickness;
        foreach (var (name, centre, size) in new[]
        {
            ("Left", new Vector3(0f, (Top + Bottom) / 2f, Left + ZoneThickness / 2f), new Vector2(ZoneThickness, height)),
            ("Right", new Vector3(0f, (Top + Bottom) / 2f, Right - ZoneThickness / 2f), new Vector2(ZoneThickness, height)),
            ("Top", new Vector3(0f, Top + ZoneThickness / 2f, 0f), new Vector2(width, ZoneThickness)),
            ("Bottom", new Vector3(0f, Bottom - ZoneThickness / 2f, 0f), new Vector2(width, ZoneThickness)),
        })
            Block(scene, name, centre, size, CharacterPart.KillZoneTag, data.Friction);
        var (min, max) = WorldWalls();
        SetWorldWalls(world, min, max);

        var audio = AudioSystem.For(scene);
        var template = FighterTemplate.Build(data, audio);
        float bodyHeight = FighterTemplate.BodyHeight(data);
        var fighters = new CharacterInformation[4];
        var homes = new[] { -9.5f, -3.5f, 2f, 7f };
        for (int i = 0; i < 4; i++)
        {
            fighters[i] = FighterTemplate.Place(scene, template, new Vector3(0f, 1.5f, homes[i]), Stickbrawl.Game.FirstFighterLayer + i);
            fighters[i].Node.Get<CharacterHealth>()!.Respawn(100f);
        }
        var weapons = WeaponTemplates.Build(audio);
        for (int i = 0; i < 3; i++)
            scene.Instantiate(weapons[i], new Vector3(0f, 5f, -6f + 6f * i), Weapon.Upright);
        scene.Advance(0.5f);

        var bodies = new List<Rigidbody>();
        using var log = Log.Capture();
        var random = new Random(seed);
        int frames = stormSeconds * 60;
        long given = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            bodies.Clear();
            bodies.AddRange(scene.FindAll<Rigidbody>());
            long due = impulses * (frame + 1) / frames;
            for (; given < due; given++)
            {
                var rb = bodies[random.Next(bodies.Count)];
                // Sizes from 1 to 10³⁸, every one finite.
                float size = MathF.Pow(10f, (float)random.NextDouble() * 38f);
                float angle = (float)random.NextDouble() * MathF.Tau;
                var impulse = new Vector3(0f, MathF.Sin(angle), MathF.Cos(angle)) * size;
                rb.AddForce(impulse, random.Next(4) == 0 ? ForceMode.VelocityChange : ForceMode.Impulse);
            }
            if (random.Next(10) == 0)
            {
                // A teleport far away, sometimes turned out of the plane.
                var node = bodies[random.Next(bodies.Count)].Node;
                node.Position = new Vector3(0f, (float)(random.NextDouble() * 2 - 1) * 1e4f, (float)(random.NextDouble() * 2 - 1) * 1e4f);
                if (random.Next(2) == 0)
                    node.Rotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 6f, (float)random.NextDouble() * 6f, 0f);
            }
            scene.Tick(1f / 60f);
        }
        scene.Advance(5f);

        int outside = 0, nonFinite = 0, torn = 0;
        double largest = 0, fastest = 0, widestGap = 0;
        foreach (var rb in scene.FindAll<Rigidbody>())
        {
            var p = rb.position;
            if (!float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                nonFinite++;
                outside++;
                continue;
            }
            if (p.Z < min.X || p.Z > max.X || p.Y < min.Y || p.Y > max.Y)
                outside++;
            largest = Math.Max(largest, new Vector2(p.Z, p.Y).Length());
            if (!rb.isKinematic)
                fastest = Math.Max(fastest, rb.velocity.Length());
        }
        foreach (var f in fighters)
        {
            var centre = f.mainRig!.position;
            double gap = 0;
            foreach (var part in f.rigidbodies)
                gap = Math.Max(gap, Vector3.Distance(part.position, centre) / bodyHeight);
            if (!(gap <= 2))
                torn++;
            widestGap = Math.Max(widestGap, double.IsFinite(gap) ? gap : double.MaxValue);
        }
        int repairLines = log.Lines.Count(l => l.Contains("non-finite", StringComparison.Ordinal) || l.Contains("no area", StringComparison.Ordinal) || l.Contains("repair", StringComparison.Ordinal));
        return new Result(given, stormSeconds, outside, torn, largest, widestGap, fastest, nonFinite, log.Lines.Length, repairLines);
    }

    /// <summary>The world's walls: the kill zones' outer faces pushed out by <see cref="WallMargin"/>, as (z, y) corners.</summary>
    public static (Vector2 min, Vector2 max) WorldWalls() =>
        (new Vector2(Right - ZoneThickness - WallMargin, Bottom - ZoneThickness - WallMargin),
         new Vector2(Left + ZoneThickness + WallMargin, Top + ZoneThickness + WallMargin));

    static void SetWorldWalls(PhysicsWorld world, Vector2 min, Vector2 max) => world.SetWalls(max.X, min.X, max.Y, min.Y);

    static void Block(Scene scene, string name, Vector3 centre, Vector2 size, string tag, float friction)
    {
        var n = scene.CreateNode(name);
        n.Tag = tag;
        n.Position = centre;
        n.AddComponent(new BoxCollider { size = new Vector3(1f, size.Y, size.X), friction = friction });
    }
}
