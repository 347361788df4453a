/*
 * Breaks fighters with forces and positions far outside normal play, then checks that they recover
 * or die within the world's walls. The first test expects CharacterRepair to lay a broken fighter
 * out again exactly once. The second throws a fighter at a wall and expects one death, and the
 * third batters four fighters at once with random impulses. LargestLimbGap measures whether a
 * fighter is still in one piece.
 */
using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.GameTests;

/// <summary>Hits and teleports no fight should bring: the fighter stays whole and inside the world, or dies in it.</summary>
public class HostileHitTests
{
    /// <summary>
    /// Distance from the main body to the farthest one, in body heights, so the limits do not
    /// depend on the fighter's size.
    /// </summary>
    static float LargestLimbGap(CharacterInformation info, float bodyHeight)
    {
        var centre = info.mainRig!.position;
        return info.rigidbodies.Max(rb => Vector3.Distance(rb.position, centre)) / bodyHeight;
    }

    public static TheoryData<string> Breaks => new() { "a hand teleported far away", "a shin gone non-finite", "the torso gone non-finite" };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_fighter_is_laid_out_again_as_a_whole_and_stands_up(string how)
    {
        var arena = new FighterArena();
        var info = arena.Standing();
        var repair = info.Node.Get<CharacterRepair>()!;
        Rigidbody Part(string name) => info.rigidbodies.Single(rb => rb.Node.Name == name);
        // The text is both the test's label and the key here; one without its own case ends up in
        // the torso break.
        switch (how)
        {
            case "a hand teleported far away":
                Part("leftHand").Node.Position = new Vector3(0f, 40f, 60f);
                break;
            case "a shin gone non-finite":
                Part("leftKnee").velocity = Vector3.Zero;
                // Each force is a finite float by itself, but two of them add up to 6e38, past the
                // largest float of about 3.4e38.
                Part("leftKnee").AddForce(new Vector3(0f, 3e38f, 3e38f));
                Part("leftKnee").AddForce(new Vector3(0f, 3e38f, 3e38f));
                break;
            default:
                info.mainRig!.AddForce(new Vector3(0f, -3e38f, 3e38f));
                info.mainRig.AddForce(new Vector3(0f, -3e38f, 3e38f));
                break;
        }

        arena.Run(0.1f);
        Assert.Equal(1, repair.repairs);
        Assert.True(LargestLimbGap(info, arena.BodyHeight) < 1f, $"limbs {LargestLimbGap(info, arena.BodyHeight)} body heights from the torso");
        arena.Run(3f);
        // Max ranks NaN below any number, so the gap alone would not reveal a single limb without
        // a valid position.
        Assert.True(FighterArena.AllFinite(info));
        Assert.True(LargestLimbGap(info, arena.BodyHeight) < 1f);
        Assert.True(FighterArena.HeadY(info) > 0.6f * arena.BodyHeight, $"the head is at {FighterArena.HeadY(info)}");
        // Still 1 after three more seconds: getting up must not be taken for another break.
        Assert.Equal(1, repair.repairs);
    }

    [Fact]
    public void A_fighter_that_reaches_the_world_wall_has_entered_the_kill_zone_on_that_side()
    {
        var arena = new FighterArena();
        // No kill zone met on the way (a body moves two units a step and may pass one): the wall beyond counts.
        arena.World.SetWalls(left: 14f, right: -14f, top: 30f, bottom: -10f);
        var info = arena.Standing();
        var deaths = 0;
        info.Node.Get<CharacterHealth>()!.OnStickmanDie += (_, _) => deaths++;

        // The left wall stands at Z = +14, so this push sends the whole fighter there. Twelve
        // bodies are thrown, yet the death may be reported only once.
        foreach (var rb in info.rigidbodies)
            rb.AddForce(new Vector3(0f, 0f, 1e20f), ForceMode.VelocityChange);
        arena.Run(1f);

        Assert.False(info.isAlive);
        Assert.Equal(1, deaths);
        Assert.All(info.rigidbodies, rb => Assert.InRange(rb.position.Z, -14f, 14f));
    }

    [Fact]
    public void A_storm_of_impulses_of_every_size_leaves_every_fighter_whole_inside_the_world_and_at_rest()
    {
        var arena = new FighterArena();
        // The side zones are centred 17.5 from the middle and the side walls stand at 28.5, so a
        // body that flies past a zone still meets a wall.
        foreach (var (name, centre, size) in new[]
        {
            ("Left", new Vector3(0f, 4f, 17.5f), new Vector3(1f, 30f, 2f)),
            ("Right", new Vector3(0f, 4f, -17.5f), new Vector3(1f, 30f, 2f)),
            ("Top", new Vector3(0f, 15f, 0f), new Vector3(1f, 2f, 36f)),
            ("Bottom", new Vector3(0f, -6f, 0f), new Vector3(1f, 2f, 36f)),
        })
            arena.Scenery(name, centre, size, CharacterPart.KillZoneTag);
        arena.World.SetWalls(left: 28.5f, right: -28.5f, top: 26f, bottom: -17f);
        var fighters = new[] { -6f, -2f, 2f, 6f }.Select((z, i) => arena.Spawn(new Vector3(0f, 0.3f, z), Stickbrawl.Game.FirstFighterLayer + i)).ToArray();
        var bodies = fighters.SelectMany(f => f.rigidbodies).ToArray();
        // The fixed seed repeats the same sequence of sizes, angles and targets on the next run.
        var random = new Random(7);
        using var log = Log.Capture();

        // 50 000 impulses over two seconds, from 1 to 10³⁸.
        for (int frame = 0; frame < 120; frame++)
        {
            for (int i = 0; i < 400; i++)
            {
                // The exponent is drawn evenly from 0 to 38, so small and huge impulses are
                // equally common: a draw of 0.5 gives 10¹⁹. The largest is still a finite float.
                float size = MathF.Pow(10f, (float)random.NextDouble() * 38f);
                float angle = (float)random.NextDouble() * MathF.Tau;
                bodies[random.Next(bodies.Length)].AddForce(new Vector3(0f, MathF.Sin(angle), MathF.Cos(angle)) * size, ForceMode.Impulse);
            }
            arena.Run(FighterArena.Frame);
        }
        arena.Run(5f);

        // A NaN fails here as well: it lies outside the ranges, and its comparison with 20 is
        // false.
        foreach (var rb in bodies)
        {
            Assert.InRange(rb.position.Z, -28.5f, 28.5f);
            Assert.InRange(rb.position.Y, -17f, 26f);
            Assert.True(rb.velocity.Length() < 20f, $"{rb.Node.Name} still flies at {rb.velocity.Length()}");
        }
        Assert.All(fighters, f => Assert.True(LargestLimbGap(f, arena.BodyHeight) <= 2f));
        Assert.Empty(log.Errors);
    }
}
