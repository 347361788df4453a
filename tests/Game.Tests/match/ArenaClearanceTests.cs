using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.GameTests.match;

/// <summary>
/// The quick-play arenas (and the practice arena) against the ways a fighter used to die with no one near: spawn points close to a
/// pit or an open edge, and walls that a computer fighter's straight-up wall jumps climb into the top zone.
/// </summary>
public class ArenaClearanceTests
{
    const float Frame = 1f / 60f;

    /// <summary>The least distance from a spawn point to a drop into the bottom kill zone.</summary>
    const float EdgeClearance = 3f;

    static readonly Lazy<ArenaSet> Shared = new(() => ArenaTemplates.Build());
    static readonly Lazy<Node> Fighter = new(() => FighterTemplate.Build(FighterDataLoader.Load(), null));

    // The desktop's practice arena keeps the same rules.
    const int Practice = -2;

    public static TheoryData<int> Arenas()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < ArenaDataLoader.Load().Arenas!.Count; i++)
            data.Add(i);
        data.Add(Practice);
        return data;
    }

    static Map Template(int index) => index == Practice ? Shared.Value.practice : Shared.Value.arenas[index];

    static ArenaData Data(int index) => index == Practice ? ArenaDataLoader.Load().Practice! : ArenaDataLoader.Load().Arenas![index];

    static (Scene scene, PhysicsWorld world, Map map) Live(int index)
    {
        var scene = new Scene(3);
        Settings.InMemory().AttachTo(scene);
        var world = FighterTemplate.SetUpWorld(scene, FighterDataLoader.Load());
        scene.MakeCurrent();
        var map = scene.Instantiate(Template(index).Node, Vector3.Zero, Quaternion.Identity).Get<Map>()!;
        scene.Tick(Frame);
        return (scene, world, map);
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void No_spawn_point_lies_within_three_units_of_a_drop_into_the_bottom_zone(int index)
    {
        var (_, world, map) = Live(index);
        for (int i = 0; i < map.spawnPosition.Length; i++)
        {
            var p = map.spawnPosition[i].Position;
            foreach (float side in new[] { -1f, 1f })
            {
                // Walk away from the spawn at knee height: a wall or a step up ends the walk safely; every
                // point before it needs ground below that is not the bottom zone.
                var knee = p + new Vector3(0f, 0.5f, 0f);
                float blocked = world.Raycast(knee, new Vector3(0f, 0f, side), EdgeClearance, Physics.DefaultRaycastLayers, out var wall)
                    && wall.node!.Tag == ArenaTemplates.GroundTag ? wall.distance : EdgeClearance;
                for (float d = 0f; d <= blocked; d += 0.1f)
                {
                    var from = knee + new Vector3(0f, 0f, side * MathF.Min(d, blocked - 0.05f));
                    bool ground = world.Raycast(from, -Vector3.UnitY, 8f, Physics.DefaultRaycastLayers, out var below)
                        && below.node!.Tag != ArenaTemplates.KillZoneTag;
                    Assert.True(ground, $"arena {index}: spawn {i} at z {p.Z} is {d:0.0} from a drop (at z {p.Z + side * d:0.0})");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Climbing_a_wall_with_straight_up_jumps_or_jumping_twice_from_the_highest_ground_stays_below_the_top_zone(int index)
    {
        var data = ArenaDataLoader.Load();
        float zone = data.KillZones!.Top;
        var pieces = Data(index).Pieces!;
        foreach (var w in pieces.Where(p => p.Kind == ArenaDataLoader.WallKind))
        {
            var (scene, _, _) = Live(index);
            float cz = w.At![0], bottom = w.At[1] - w.Size![1] / 2f;
            // From beside the face toward the middle of the arena, running into the wall (until the edge
            // guard sees a drop beyond its top) and jumping every time the wall rule lets it, as a computer
            // fighter does.
            float toward = cz > 0f ? 1f : -1f;
            float face = cz - toward * w.Size[0] / 2f;
            var (info, ai) = Climber(scene, new Vector3(0f, bottom + 0.05f, face - toward * 0.5f));
            var movement = info.Node.Get<CharacterMovement>()!;
            var step = info.Node.Get<CharacterStep>()!;
            float highest = float.MinValue;
            for (int f = 0; f < 8 * 60 && info.isAlive; f++)
            {
                if (!ai.DropAhead(toward))
                {
                    step.PlayRunAnimation();
                    movement.Move(toward);
                }
                if (info.wallNormal != Vector3.Zero || info.sinceWall < 0.4f)
                    ai.AIJump();
                scene.Tick(Frame);
                highest = MathF.Max(highest, Highest(info));
            }
            Assert.True(highest < zone - 1f, $"arena {index}: climbing {w.Name} reached {highest:0.0}, the top zone starts at {zone}");
        }

        // The most a ground jump and an air jump at its top lift a fighter's highest part above its feet.
        var (s2, _, map) = Live(index);
        var feet = map.spawnPosition[0].Position;
        var (jumper, jumperAi) = Climber(s2, feet);
        for (int f = 0; f < 60; f++)
            s2.Tick(Frame);
        float rise = float.MinValue;
        jumperAi.AIJump();
        bool second = false;
        for (int f = 0; f < 3 * 60; f++)
        {
            s2.Tick(Frame);
            if (!second && jumper.sinceJumped > 0.25f && jumper.mainRig!.velocity.Y <= 0f)
            {
                jumperAi.AIJump();
                second = true;
            }
            rise = MathF.Max(rise, Highest(jumper) - feet.Y);
        }
        Assert.True(second);
        foreach (var p in pieces.Where(p => p.Kind is ArenaDataLoader.WallKind or ArenaDataLoader.PlatformKind or ArenaDataLoader.FloorKind))
        {
            float top = p.At![1] + p.Size![1] / 2f;
            Assert.True(top + rise < zone - 1f, $"arena {index}: two jumps from {p.Name} (top {top}) reach {top + rise:0.0}, the top zone starts at {zone}");
        }
    }

    static (CharacterInformation info, AIController ai) Climber(Scene scene, Vector3 feet)
    {
        var info = FighterTemplate.Place(scene, Fighter.Value, feet, 9);
        scene.Tick(Frame);
        info.Node.Get<CharacterHealth>()!.Respawn(100f);
        // Never thinks for itself: the test calls its jump rule.
        var ai = info.Node.AddComponent(new AIController { startDelay = 1000f });
        return (info, ai);
    }

    static float Highest(CharacterInformation info)
    {
        float y = float.MinValue;
        foreach (var rb in info.rigidbodies)
            y = MathF.Max(y, rb.position.Y);
        return y;
    }
}
