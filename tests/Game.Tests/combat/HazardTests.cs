/*
 * Places turret, laser and spikes from HazardTemplates in a CombatArena, runs the scene and
 * compares reported damage and beam ends. Place does the set-up, and the tests then adjust fields
 * on the placed component before the first frame runs. Both beams expose a start point, an end
 * node and a two-point line, but they differ in what they do on a miss: the turret draws a fixed
 * length from its pivot, the laser its own maximum from its start point.
 */
using System.Numerics;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests;

/// <summary>The arena hazards: the turret's burning beam, the harmless laser and the spiked surface.</summary>
public class HazardTests
{
    const float TorsoHeight = 1.9f;

    /// <summary>
    /// Leaving out the rotation places the hazard unturned, in which case its beam runs towards
    /// negative z, where the tests put the victim.
    /// </summary>
    static Node Place(CombatArena a, Node template, Vector3 at, Quaternion? rotation = null)
    {
        a.Scene.MakeCurrent();
        return a.Scene.Instantiate(template, at, rotation ?? Quaternion.Identity);
    }

    [Fact]
    public void A_fighter_in_a_turret_beam_loses_three_about_every_tenth_of_a_second_to_no_one()
    {
        var a = new CombatArena();
        var victim = a.Standing(-3f, 10);
        var hits = new List<(CharacterInformation? by, float amount)>();
        CombatArena.Health(victim).OnStickmanTakeDamage += (by, amount) => hits.Add((by, amount));
        var turret = Place(a, HazardTemplates.LaserTurret(), new Vector3(0f, TorsoHeight, 0f)).Get<LaserTurret>()!;

        // Two seconds are 120 frames; one hit in seven frames makes about 17, the middle of the
        // range checked below.
        a.Run(2f);

        // The 0.1 s hit lock lets every seventh frame through at 60 frames a second.
        Assert.InRange(hits.Count, 15, 19);
        Assert.All(hits, h =>
        {
            Assert.Null(h.by);
            Assert.Equal(LaserTurret.BurnDamage, h.amount);
        });
        // Burning must leave no attacker behind, or a later death could be credited to someone.
        Assert.Null(CombatArena.Health(victim).lastEnemyAttack);
        // The beam ends on the fighter.
        Assert.InRange(turret.endLaser!.Position.Z, -3.5f, -2.5f);
        // Point 0 of the drawn line is the start and point 1 the end, so the picture must agree
        // with the place where the beam stopped.
        Assert.Equal(turret.endLaser.Position, turret.laserbeam!.GetPosition(1));
        Assert.Equal(turret.startRaycastPoint!.Position, turret.laserbeam.GetPosition(0));
    }

    [Fact]
    public void A_turret_beam_that_meets_nothing_is_drawn_fifty_long_from_the_pivot_whatever_its_reach()
    {
        var a = new CombatArena(floor: false);
        var node = Place(a, HazardTemplates.LaserTurret(), new Vector3(0f, 5f, 0f), Rotations.Euler(30f, 0f, 0f));
        var turret = node.Get<LaserTurret>()!;
        // Reach and drawn length are separate: the wall at 20 lies past this reach of 10 but
        // within the drawn 50. A beam that searched as far as it draws would stop at the wall and
        // fail the length check.
        turret.maxLaserDistance = 10f;
        // A wall 20 away along the beam is beyond its reach.
        var dir = Vector3.Normalize(turret.startRaycastPoint!.Position - node.Position);
        a.Scenery("Far", node.Position + dir * 20f, new Vector3(1f, 4f, 4f));
        a.Run(CombatArena.Frame * 2);
        Assert.Equal(LaserTurret.MissLength, Vector3.Distance(node.Position, turret.endLaser!.Position), 3);
        Assert.True(Rotations.Angle(turret.endLaser.Position - node.Position, dir) < 0.01f);
    }

    [Fact]
    public void A_laser_ends_on_what_it_meets_and_never_hurts()
    {
        var a = new CombatArena();
        var victim = a.Standing(-3f, 10);
        float hp = CombatArena.Health(victim).currentHealth;
        var laser = Place(a, HazardTemplates.Laser(), new Vector3(0f, TorsoHeight, 0f)).Get<Laser>()!;
        a.Run(1f);
        Assert.Equal(hp, CombatArena.Health(victim).currentHealth);
        Assert.InRange(laser.endLaser!.Position.Z, -3.5f, -2.5f);
        Assert.Equal(laser.endLaser.Position, laser.laserbeam!.GetPosition(1));
    }

    [Fact]
    public void A_laser_that_meets_nothing_reaches_its_full_length_along_its_start()
    {
        var a = new CombatArena(floor: false);
        var laser = Place(a, HazardTemplates.Laser(), new Vector3(0f, 5f, 0f)).Get<Laser>()!;
        a.Run(CombatArena.Frame);
        var start = laser.startRaycastPoint!;
        // The laser runs along its start point's Right axis, so turning that node turns the beam.
        Assert.Equal(start.Position + start.Right * laser.maxLaserDistance, laser.endLaser!.Position);
        // Screen right until the arena turns it.
        Assert.True(Rotations.Angle(start.Right, -Vector3.UnitZ) < 0.01f);
    }

    // The whole amount when a touch begins; while it lasts, damage × 2 × step, which counts only from 1 up.
    [Theory]
    [InlineData(10f)]
    [InlineData(60f)]
    public void Spikes_hurt_on_touch_and_keep_hurting_only_when_the_share_per_step_reaches_one(float damage)
    {
        // At damage 10 the share per step is 10 × 2 / 60, about 0.33, and is dropped; at 60 it is
        // 2 and counts. The victim's 1000 health lets it outlast the repeated hits.
        var a = new CombatArena();
        var spikes = Place(a, HazardTemplates.Spikes(), new Vector3(0f, 0.25f, 0f));
        spikes.Get<TouchMeAndTakeDamage>()!.damage = damage;
        var hits = new List<(CharacterInformation? by, float amount)>();
        // Dropped from high enough that the spawn protection is over when the feet land.
        var victim = a.Spawn(new Vector3(0f, 8f, 0f), 10, health: 1000f);
        CombatArena.Health(victim).OnStickmanTakeDamage += (by, amount) => hits.Add((by, amount));
        a.Run(2f);

        Assert.NotEmpty(hits);
        // The first report is the touch itself and carries the whole amount, whatever the share
        // per step.
        Assert.Equal(damage, hits[0].amount);
        Assert.All(hits, h => Assert.Null(h.by));
        float share = damage * 2f / 60f;
        // Below one, further reports can only be new touches at full damage. From one up, the
        // smaller per-step amount has to show as well.
        if (share < 1f)
            Assert.All(hits, h => Assert.Equal(damage, h.amount));
        else
            Assert.Contains(hits, h => Math.Abs(h.amount - share) < 1e-3f);
    }
}
