/*
 * Fires bullets, bouncing bullets and grenades at one target at a time and checks who is hurt, who
 * gets the credit and whether the projectile survives. The Launch helpers instantiate a template
 * from CombatArena.Projectiles and then call SetBullet, which supplies damage and shooter; a test
 * that needs another bounce count or gravity sets it after that and before the next frame. Flight
 * runs along z in the plane x = 0. References to a grenade's blast are taken before the run, since
 * the grenade may be gone afterwards.
 */
using System.Numerics;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.GameTests;

/// <summary>What a bullet, a bouncing bullet and a grenade do with what they meet.</summary>
public class ProjectileTests
{
    /// <summary>
    /// Launching at this height sends a level shot into the torso of a standing fighter.
    /// </summary>
    const float TorsoHeight = 1.9f;

    /// <summary>
    /// The type argument must match the component the template carries, as the cast throws
    /// otherwise. A null shooter is allowed and means that nobody is credited.
    /// </summary>
    static T Launch<T>(CombatArena a, string template, Vector3 from, Vector3 direction, float damage, CharacterInformation? shooter) where T : Bullet
    {
        a.Scene.MakeCurrent();
        var b = (T)a.Scene.Instantiate(CombatArena.Projectiles[template], from, Rotations.LookRotation(direction, Vector3.UnitY));
        b.SetBullet(damage, shooter);
        return b;
    }

    static Bullet Launch(CombatArena a, Vector3 from, Vector3 direction, float damage, CharacterInformation? shooter)
        => Launch<Bullet>(a, "bullet", from, direction, damage, shooter);

    /// <summary>
    /// An effect counts only when it has no parent and is playing, so one that is still attached to
    /// another node is not taken for an impact.
    /// </summary>
    static bool ImpactPlaying(CombatArena a)
        => a.Scene.FindAll<ParticleEffect>().Any(e => e.Node.Name == WeaponTemplates.ImpactName && e.Node.Parent is null && e.isPlaying);

    /// <summary>
    /// Kinematic, so that the crate stays in the line of fire instead of dropping before the shot
    /// arrives.
    /// </summary>
    static Node Crate(CombatArena a, Vector3 at)
    {
        var crate = a.Scene.Instantiate(CrateTemplate.Build(auto: false), at, Quaternion.Identity);
        crate.Get<Rigidbody>()!.isKinematic = true;
        return crate;
    }

    public enum Target { LooseWeapon, Wall, Fighter, OwnFighter, KillZone, Crate }

    [Theory]
    [InlineData(Target.LooseWeapon)]
    [InlineData(Target.Wall)]
    [InlineData(Target.Fighter)]
    [InlineData(Target.OwnFighter)]
    [InlineData(Target.KillZone)]
    [InlineData(Target.Crate)]
    public void A_bullet_meets(Target target)
    {
        var a = new CombatArena();
        // The shooter stands behind the launch point at z = −3, out of the bullet's path.
        var shooter = a.Standing(-8f, 9);
        CharacterInformation? victim = null;
        Node? crate = null;
        Weapon? weapon = null;
        switch (target)
        {
            case Target.LooseWeapon:
                weapon = a.LooseWeapon(CombatArena.Weapons[0], new Vector3(0f, TorsoHeight, 0f));
                // Holds the weapon at torso height; it would otherwise fall out of the path while
                // the arena settles.
                weapon.body!.isKinematic = true;
                break;
            case Target.Wall:
                a.Wall(0f);
                break;
            case Target.Fighter:
                victim = a.Standing(0f, 10);
                break;
            case Target.OwnFighter:
                // Same layer 9 as the shooter, which is what makes this fighter one of the
                // shooter's own.
                victim = a.Standing(0f, 9);
                break;
            case Target.KillZone:
                // Two deep and centred at z = 1, so its near face lies at z = 0, where the other
                // targets stand.
                a.Scenery("Right", new Vector3(0f, 5f, 1f), new Vector3(1f, 10f, 2f), CharacterPart.KillZoneTag);
                break;
            case Target.Crate:
                crate = Crate(a, new Vector3(0f, TorsoHeight, 0f));
                break;
        }
        a.Run(0.1f);
        float hp = victim is null ? 0f : CombatArena.Health(victim).currentHealth;
        var bullet = Launch(a, new Vector3(0f, TorsoHeight, -3f), Vector3.UnitZ, 10f, shooter);
        Assert.Equal(shooter.mainRig!.Node.Layer, bullet.Node.Layer);
        // At speed 100 a tenth of a second covers 10 units, from −3 to about 7. An unhindered
        // bullet is therefore well past the target and beyond z = 4.
        a.Run(0.1f);

        bool passes = target is Target.LooseWeapon or Target.OwnFighter;
        // Loose weapons and the shooter's own side let the bullet through with its speed
        // unchanged; any other target here uses it up.
        Assert.Equal(passes, bullet.IsPresent());
        if (passes)
        {
            Assert.True(bullet.Node.Position.Z > 4f);
            Assert.Equal(100f, bullet.body!.velocity.Length(), 2);
        }
        // The spark belongs to the wall alone: fighters, crates and kill zones must not leave one.
        Assert.Equal(target == Target.Wall, ImpactPlaying(a));
        switch (target)
        {
            case Target.Fighter:
                Assert.Equal(hp - 10f, CombatArena.Health(victim!).currentHealth);
                Assert.Same(shooter, CombatArena.Health(victim!).lastEnemyAttack);
                Assert.Equal(10f, shooter.damage);
                break;
            case Target.OwnFighter:
                Assert.Equal(hp, CombatArena.Health(victim!).currentHealth);
                break;
            case Target.LooseWeapon:
                Assert.Null(weapon!.owner);
                Assert.True(weapon.IsPresent());
                break;
            case Target.Crate:
                Assert.False(crate!.IsPresent());
                var blast = Assert.Single(a.Scene.FindAll<Explosion>());
                // The blast takes over the bullet's shooter, so a kill by the crate counts for
                // whoever shot it.
                Assert.Same(shooter, blast.damager);
                break;
        }
    }

    [Fact]
    public void A_wall_hit_leaves_its_spark_for_a_little_over_a_second()
    {
        var a = new CombatArena();
        a.Wall(0f);
        Launch(a, new Vector3(0f, TorsoHeight, -3f), Vector3.UnitZ, 10f, null);
        a.Run(0.1f);
        Assert.True(ImpactPlaying(a));
        // The bullet arrives after about 0.03 s, so at 1.2 s the spark has had a little under 1.2
        // s and must be gone from the scene, not merely stopped.
        a.Run(1.1f);
        Assert.DoesNotContain(a.Scene.FindAll<ParticleEffect>(), e => e.Node.Name == WeaponTemplates.ImpactName);
    }

    [Fact]
    public void A_hit_knocks_the_part_back_along_the_travel_direction()
    {
        var a = new CombatArena();
        var victim = a.Standing(0f, 10);
        var torso = victim.mainRig!;
        // Aims at the torso's actual height, so that the push lands on the part that is measured.
        var bullet = Launch(a, new Vector3(0f, torso.position.Y, -3f), Vector3.UnitZ, 10f, null);
        float push = bullet.knockBack;
        // Guards the check at the end: with a push near zero, any small sway of the torso could
        // pass it.
        Assert.True(push > 1f, "the bullet template pushes nothing");
        var before = torso.velocity;
        // Three units at speed 100 take about two frames, so three frames include the hit but
        // leave the joints little time to absorb the push.
        a.Run(CombatArena.Frame * 3);
        // The template's push as an impulse on the torso, less what the joints pass on.
        Assert.True(torso.velocity.Z - before.Z > 0.25f * push / torso.mass, $"torso speed {torso.velocity}");
    }

    [Fact]
    public void A_bullet_that_meets_nothing_is_removed_at_the_end_of_its_lifetime()
    {
        var a = new CombatArena(floor: false);
        var bullet = Launch(a, new Vector3(0f, 2f, 0f), Vector3.UnitZ, 10f, null);
        // Stops 0.1 s short of the lifetime and then goes 0.05 s past it, so the removal is tied
        // to the lifetime itself.
        a.Run(bullet.lifeTime - 0.1f);
        Assert.True(bullet.IsPresent());
        a.Run(0.15f);
        Assert.False(bullet.IsPresent());
    }

    // A wall at +3 and a fighter at −4: heading −z the fighter is the first contact, heading +z the second.
    [Theory]
    [InlineData(3, false, true)]
    [InlineData(3, true, true)]
    [InlineData(2, true, false)]
    [InlineData(1, true, false)]
    [InlineData(1, false, false)]
    public void A_bouncing_bullet_hurts_only_before_its_last_contact(int bounces, bool wallFirst, bool hurts)
    {
        var a = new CombatArena();
        a.Wall(3f);
        var victim = a.Standing(-4f, 10);
        float hp = CombatArena.Health(victim).currentHealth;
        var b = Launch<BounceBullet>(a, "bounceBullet", new Vector3(0f, TorsoHeight, 0f), wallFirst ? Vector3.UnitZ : -Vector3.UnitZ, 10f, null);
        // Each contact spends one. With 3 and the wall first, the wall leaves 2 and the fighter is
        // hurt; with 2 the wall leaves 1, so the fighter is the last contact and unhurt; with 1
        // the first contact removes the bullet.
        b.bounceCount = bounces;
        bool bounced = false;
        a.RunUntil(() =>
        {
            // The condition runs as the arena steps, which allows a check in mid-flight. Negative
            // z speed proves a bounce only for shots that began towards the wall, hence the
            // wallFirst test; the flag limits the speed check to the first such step.
            if (b.IsPresent() && b.body!.velocity.Z < 0f && wallFirst && !bounced)
            {
                bounced = true;
                // Bounces turn it but never slow it.
                Assert.Equal(b.speed, b.body.velocity.Length(), 2);
            }
            return !b.IsPresent();
        }, 2f);
        Assert.False(b.IsPresent());
        // With a single bounce the wall itself ends the flight, so no turn may be seen.
        Assert.Equal(wallFirst && bounces > 1, bounced);
        Assert.Equal(hurts ? hp - 10f : hp, CombatArena.Health(victim).currentHealth);
    }

    [Fact]
    public void A_bouncing_bullet_sets_off_a_crate_and_flies_on()
    {
        var a = new CombatArena();
        var crate = Crate(a, new Vector3(0f, TorsoHeight, 2f));
        a.Run(0.1f);
        var b = Launch<BounceBullet>(a, "bounceBullet", new Vector3(0f, TorsoHeight, 0f), Vector3.UnitZ, 10f, null);
        b.bounceCount = 3;
        a.Run(0.1f);
        Assert.False(crate.IsPresent());
        Assert.True(b.IsPresent());
        // The crate costs one contact like any other obstacle: 3 becomes 2.
        Assert.Equal(2, b.bounceCount);
    }

    [Fact]
    public void A_grenade_meeting_a_fighter_explodes_at_once_whatever_its_bounces()
    {
        var a = new CombatArena();
        var shooter = a.Standing(-8f, 9);
        var victim = a.Standing(0f, 10);
        float hp = CombatArena.Health(victim).currentHealth;
        var g = Launch<Grenade>(a, "grenade", new Vector3(0f, TorsoHeight, -2f), Vector3.UnitZ, 40f, shooter);
        // Without spare bounces, the explosion could be put down to the last contact instead of
        // the fighter.
        Assert.True(g.bounceCount > 1);
        var blast = g.explode!;
        a.RunUntil(() => !g.IsPresent(), 1f);
        Assert.False(g.IsPresent());
        Assert.True(blast.IsPresent());
        // The blast has left the grenade's node; as a child it would have been removed along with
        // it.
        Assert.Null(blast.Node.Parent);
        Assert.True(blast.particle!.isPlaying);
        Assert.Same(shooter, blast.damager);
        Assert.True(CombatArena.Health(victim).currentHealth < hp);
        Assert.Same(shooter, CombatArena.Health(victim).lastEnemyAttack);
    }

    [Fact]
    public void A_grenade_meeting_a_crate_sets_it_off_and_flies_on()
    {
        var a = new CombatArena();
        var crate = Crate(a, new Vector3(0f, TorsoHeight, 1f));
        a.Run(0.1f);
        var g = Launch<Grenade>(a, "grenade", new Vector3(0f, TorsoHeight, 0f), Vector3.UnitZ, 40f, null);
        int bounces = g.bounceCount;
        a.Run(0.2f);
        Assert.False(crate.IsPresent());
        Assert.True(g.IsPresent());
        Assert.Equal(bounces - 1, g.bounceCount);
        // The grenade's own blast is still unused, so it was the contact that set off the crate.
        Assert.False(g.explode!.particle!.isPlaying);
    }

    [Fact]
    public void A_grenade_on_scenery_explodes_on_the_contact_that_spends_its_bounces()
    {
        var a = new CombatArena();
        var floor = a.Scene.Find("Ground")!;
        var g = Launch<Grenade>(a, "grenade", new Vector3(0f, 2f, 0f), -Vector3.UnitY, 40f, null);
        // The test turns gravity on so that the grenade keeps coming back to the floor until its
        // bounces are spent.
        g.body!.useGravity = true;
        // The probe sits on the floor and counts contacts with this body, which gives a tally
        // independent of the grenade's own counter.
        var probe = floor.AddComponent(new ContactProbe { watch = g.body });
        // Read before the run, because the counter goes down with each contact.
        int budget = g.bounceCount;
        var blast = g.explode!;
        Assert.True(a.RunUntil(() => !g.IsPresent(), 5f));
        Assert.Equal(budget, probe.hits.Count);
        Assert.True(blast.particle!.isPlaying);
    }

    [Fact]
    public void A_grenade_in_a_kill_zone_disappears_without_a_blast()
    {
        var a = new CombatArena();
        var victim = a.Standing(2.5f, 10);
        float hp = CombatArena.Health(victim).currentHealth;
        // The zone spans z from −0.5 to 0.5 and y from 0 to 2, so the grenade at 1.9 enters it
        // before it can reach the victim at 2.5.
        a.Scenery("Bottom", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f), CharacterPart.KillZoneTag);
        var g = Launch<Grenade>(a, "grenade", new Vector3(0f, TorsoHeight, -2f), Vector3.UnitZ, 40f, null);
        var blast = g.explode!;
        a.Run(0.3f);
        Assert.False(g.IsPresent());
        // The unused blast must go with the grenade, not stay behind as a loose node.
        Assert.False(blast.IsPresent());
        Assert.Equal(hp, CombatArena.Health(victim).currentHealth);
    }

    [Fact]
    public void A_grenade_landing_after_its_shooter_died_still_credits_the_shooter()
    {
        var a = new CombatArena();
        var shooter = a.Standing(-8f, 9);
        var victim = a.Standing(0f, 10);
        var g = Launch<Grenade>(a, "grenade", new Vector3(0f, TorsoHeight, -2f), Vector3.UnitZ, 40f, shooter);
        // Kills the shooter while the grenade is in flight. The credit must come from the
        // reference handed over at launch, whether or not the shooter still lives.
        CombatArena.Health(shooter).TakeDamage(1000f, null, false);
        Assert.False(shooter.isAlive);
        a.RunUntil(() => !g.IsPresent(), 1f);
        Assert.Same(shooter, CombatArena.Health(victim).lastEnemyAttack);
        Assert.True(shooter.damage > 0f);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0.6f, 0.2f, -1f)]
    public void A_launch_flattens_the_heading_and_a_turn_about_its_right_axis_stays_in_the_plane(float x, float y, float z)
    {
        // Straight up and straight down run parallel to the up vector given to LookRotation, where
        // a look rotation has no unique answer. The third heading leans out of the plane by 0.6
        // and must lose that part, as the start must lose its 0.4.
        var a = new CombatArena(floor: false);
        var b = Launch(a, new Vector3(0.4f, 2f, 0f), new Vector3(x, y, z), 10f, null);
        Assert.Equal(0f, b.Node.Position.X);
        Assert.Equal(0f, b.Node.Forward.X, 5);
        Assert.Equal(b.Node.Forward, b.moveDirection);
        // Multiplying on the right turns the bullet about its own X axis. Forward stays in the
        // plane only if that axis points along world x, so this catches a launch that left the
        // bullet rolled.
        b.Node.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        Assert.Equal(0f, b.Node.Forward.X, 5);
    }
}
