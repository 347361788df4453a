/*
 * Puts headless fighters into a scene, steps the simulation and reads back velocities, health,
 * particle systems and renderer colours. The hit test calls TakeDamage on a single part directly,
 * whereas the kill-zone tests let a fighter fall into a tagged box and leave the contact to the
 * physics. The colour and stroke tests drive the fighter through SetColor, ShowHit and RunStep,
 * then compare what its renderers hold. Every test builds its own scene, so they can run in any
 * order.
 */
using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.GameTests;

/// <summary>Body parts as receivers of hits and kill zones, and how the figure is drawn and coloured.</summary>
public sealed class PartAndLookTests
{
    /// <summary>
    /// The first two rows bracket the threshold: a force of exactly 1 leaves the torso alone and
    /// 1.01 pushes it. The knee row shows that a large force does not make a limb hit count as a
    /// headshot.
    /// </summary>
    [Theory]
    [InlineData("torso", 1f, false, false)]
    [InlineData("torso", 1.01f, true, false)]
    [InlineData("head", 1.01f, true, true)]
    [InlineData("leftKnee", 300f, true, false)]
    public void A_part_passes_the_damage_on_and_is_pushed_only_by_more_than_a_unit_of_force(string part, float force, bool pushed, bool headshot)
    {
        var s = new HealthScene();
        var body = s.Victim.Node.Find(part)!;
        var rb = body.Get<Rigidbody>()!;
        var effect = s.Victim.Node.Get<CharacterParticles>()!.takeDamageEffect!;
        // The speed is read just before the hit and no frame runs in between, so gravity and
        // joints cannot enter the difference.
        float before = rb.velocity.Z;

        body.Get<CharacterPart>()!.TakeDamage(10f, s.Attacker, new Vector3(0f, 0f, force));

        float dv = rb.velocity.Z - before;
        // The force acts as an impulse: the change is force divided by mass, with no time step in
        // it. For the knee that is 300 / mass.
        Assert.Equal(pushed ? force / rb.mass : 0f, dv, 1e-3f);
        Assert.Equal(pushed, effect.isPlaying);
        Assert.Equal(headshot ? 1 : 0, s.Attacker.headShots);
        // The same 10 damage costs 10 through the torso or knee but 18 through the head, which is
        // 1.8 times as much.
        Assert.Equal(headshot ? 82f : 90f, s.Health.currentHealth, 1e-3f);
    }

    [Theory]
    [InlineData("Left", 180f)]
    [InlineData("Right", 0f)]
    [InlineData("Top", 90f)]
    [InlineData("Bottom", -90f)]
    [InlineData("Somewhere", float.NaN)]
    public void Touching_a_kill_zone_kills_and_plays_the_fall_out_effect_turned_by_the_zone_name(string name, float pitch)
    {
        var arena = new FighterArena();
        // High enough that it lands after the half second of spawn protection.
        arena.Scenery(name, new Vector3(0f, 1.5f, 12f), Vector3.One, CharacterPart.KillZoneTag);
        // The zone is one unit high around y = 1.5, so its top is at 2 and the feet start six
        // units above it.
        var info = arena.Spawn(new Vector3(0f, 8f, 12f));
        arena.Run(1.5f);
        var effect = info.Node.Get<CharacterParticles>()!.fallOutEffect!;

        Assert.False(info.isAlive);
        // NaN marks a zone name with no direction: the fighter still dies there, but no effect
        // plays.
        Assert.Equal(float.IsNaN(pitch), !effect.isPlaying);
        if (!float.IsNaN(pitch))
        {
            var expected = Rotations.Euler(pitch, 0f, 0f);
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product of 0.9999 allows about 1.6 degrees of error.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, effect.Node.Rotation)) > 0.9999f);
        }
    }

    [Fact]
    public void An_immortal_fighter_in_a_kill_zone_lives_but_still_shows_the_effect()
    {
        var arena = new FighterArena();
        arena.Scenery("Top", new Vector3(0f, 1.5f, 12f), Vector3.One, CharacterPart.KillZoneTag);
        var info = arena.Spawn(new Vector3(0f, 8f, 12f));
        // Ten seconds outlast the 1.5 second run, so the fighter is still immortal when it reaches
        // the zone. The effect therefore cannot depend on the death.
        info.Immortal(10f);
        arena.Run(1.5f);
        Assert.True(info.isAlive);
        Assert.True(info.Node.Get<CharacterParticles>()!.fallOutEffect!.isPlaying);
    }

    [Fact]
    public void A_hit_flash_restarts_on_a_second_hit_and_fades_back_to_the_spawn_colour()
    {
        var arena = new FighterArena();
        var info = arena.Standing();
        var blue = new Color(0.1f, 0.4f, 1f);
        info.SetColor(blue);
        var renderer = info.characterRenderer!;
        var line = renderer.lines[0];

        info.ShowHit();
        Assert.Equal(renderer.hitColor, line.startColor);
        arena.Run(0.2f);
        Assert.NotEqual(renderer.hitColor, line.startColor);
        info.ShowHit();
        Assert.Equal(renderer.hitColor, line.endColor);
        Assert.Equal(renderer.hitColor, renderer.headRend!.color);
        // This is 0.45 s after the second hit but 0.65 s after the first. The next 0.1 s completes
        // the fade, so a full one takes between 0.45 and 0.55 s; had the second hit not restarted
        // it, the line would already be blue here.
        arena.Run(0.45f);
        Assert.NotEqual(blue, line.startColor);
        arena.Run(0.1f);
        Assert.All(renderer.lines, l => Assert.Equal((blue, blue), (l.startColor, l.endColor)));
        Assert.Equal(blue, renderer.headRend.color);
        // The flash must leave the base colour alone, since that is what the lines return to.
        Assert.Equal(blue, renderer.baseColor);
    }

    [Fact]
    public void SetColor_paints_the_figure_and_the_fall_out_and_hit_particles()
    {
        var arena = new FighterArena();
        var info = arena.Spawn(new Vector3(0f, 0.3f, 0f));
        var green = new Color(0.2f, 0.9f, 0.3f);
        info.SetColor(green);
        var particles = info.Node.Get<CharacterParticles>()!;
        Assert.Equal(green, particles.fallOutEffect!.startColor);
        Assert.Equal(green, particles.takeDamageEffect!.startColor);
        Assert.NotEqual(green, particles.jumpEffect!.startColor);
        Assert.All(info.characterRenderer!.lines, l =>
        {
            Assert.Equal(green, l.startColor);
            Assert.Equal(Engine.Drawing.SortingLayer.Default, l.sortingLayerName);
            Assert.Equal(1, l.sortingOrder);
        });
    }

    [Fact]
    public void The_limb_strokes_run_through_their_joints_flattened_onto_the_play_plane()
    {
        var arena = new FighterArena();
        var info = arena.Standing();
        arena.Run(0.5f, () => FighterArena.RunStep(info, 1f));
        var limbs = info.Node.GetAllInChildren<PartRenderer>();
        // The count also keeps the check below from passing on an empty list.
        Assert.Equal(5, limbs.Count);
        Assert.All(limbs, limb =>
        {
            Assert.Equal(limb.transforms.Length, limb.line!.positionCount);
            for (int i = 0; i < limb.transforms.Length; i++)
            {
                var p = limb.transforms[i].Position;
                // The comparison has no tolerance: a joint at (0.1, 2, 3) must give exactly (0, 2,
                // 3), so the stroke has to be taken from the joints' final positions of the frame.
                Assert.Equal(new Vector3(0f, p.Y, p.Z), limb.line.GetPosition(i));
            }
        });
    }
}
