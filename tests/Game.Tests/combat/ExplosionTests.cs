/*
 * Drives the Explosion and BombCrate components inside a CombatArena and reads the outcome from
 * health, body velocity and camera speed. Blow acts within the call, so damage and chained blasts
 * are measured straight after it, while a blown crate's absence is checked after a further frame.
 * Crates are pinned unless a test asks otherwise, and TorsoOnly cuts a fighter down to one
 * collider, which keeps distances exact. The camera's speed serves as a counter of blasts.
 */
using System.Numerics;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.GameTests;

/// <summary>Blasts: damage fall-off, the push, crates that set each other off, and the crate's own countdown.</summary>
public class ExplosionTests
{
    /// <summary>
    /// A pinned crate is kinematic and hangs where it was put, so the distances in the tests hold
    /// while frames run. With auto set, the crate counts down by itself.
    /// </summary>
    static Node Crate(CombatArena a, Vector3 at, bool auto = false, bool pinned = true)
    {
        a.Scene.MakeCurrent();
        var crate = a.Scene.Instantiate(CrateTemplate.Build(auto), at, Quaternion.Identity);
        if (pinned)
            crate.Get<Rigidbody>()!.isKinematic = true;
        return crate;
    }

    /// <summary>A frozen fighter with only its torso left to be found, the torso at <paramref name="torsoAt"/>.</summary>
    static CharacterInformation TorsoOnly(CombatArena a, Vector3 torsoAt, int layer = 10)
    {
        var info = a.Standing(0f, layer);
        info.Freeze(true);
        var torso = info.mainRig!;
        // Moves the whole fighter by the torso's remaining offset, which puts the torso on the
        // wanted point without changing the pose.
        info.Node.Position += torsoAt - torso.Node.Position;
        foreach (var rb in info.rigidbodies)
        {
            // With the other colliders off, a blast can find this fighter through the torso alone,
            // and the damage follows from one distance.
            if (rb != torso)
                rb.Node.Get<Collider>()!.Enabled = false;
        }
        a.Run(CombatArena.Frame);
        return info;
    }

    [Theory]
    [InlineData(0f, 75f)]
    [InlineData(3f, 37.5f)]
    [InlineData(4.5f, 18.75f)]
    public void A_crate_blast_falls_off_linearly_to_nothing_at_six(float distance, float expected)
    {
        // The expected loss is 75 × (1 − distance / 6): 75 at 0, 37.5 at 3 and 18.75 at 4.5. The
        // player stands 20 away, out of the blast's reach.
        var a = new CombatArena();
        var player = a.Standing(-20f, 9);
        var victim = TorsoOnly(a, new Vector3(0f, 3f, 0f));
        var crate = Crate(a, new Vector3(0f, 3f, distance));
        a.Run(CombatArena.Frame);
        float hp = CombatArena.Health(victim).currentHealth;
        var reported = new List<(CharacterInformation? by, float amount)>();
        CombatArena.Health(victim).OnStickmanTakeDamage += (by, amount) => reported.Add((by, amount));

        crate.Get<BombCrate>()!.Blow(player);

        Assert.Equal(expected, hp - CombatArena.Health(victim).currentHealth, 3);
        // A single report shows that the loss came in one piece. The same amount must also appear
        // in the attacker's damage tally.
        var (by, amount) = Assert.Single(reported);
        Assert.Same(player, by);
        Assert.Equal(expected, amount, 3);
        Assert.Equal(expected, player.damage, 3);
    }

    [Fact]
    public void A_part_just_inside_the_reach_loses_less_than_one_and_nothing_is_taken()
    {
        var a = new CombatArena();
        // Its centre lies beyond 6 while its box reaches in: a negative share, which the health rules drop.
        var victim = TorsoOnly(a, new Vector3(0f, 3f, 0f));
        // At 6.1 the linear rule gives 75 × (1 − 6.1 / 6), about −1.25. Applied as it is, that
        // would heal the victim.
        var crate = Crate(a, new Vector3(0f, 3f, 6.1f));
        a.Run(CombatArena.Frame);
        // Proves that the overlap query does find the torso; without this, unchanged health could
        // simply mean that the blast missed.
        Assert.Contains(victim.mainRig!.Node.Get<Collider>(), a.World.OverlapSphere(crate.Position, BombCrate.CrateRadius));
        float hp = CombatArena.Health(victim).currentHealth;
        crate.Get<BombCrate>()!.Blow(null);
        Assert.Equal(hp, CombatArena.Health(victim).currentHealth);
    }

    // Bodies from 5 to 500 all change speed by force × fall-off / 500; lighter ones more, heavier ones less.
    [Theory]
    [InlineData(2f, 2.5f)]
    [InlineData(50f, 1f)]
    [InlineData(250f, 1f)]
    [InlineData(1000f, 0.5f)]
    public void The_push_shares_out_by_mass(float mass, float relative)
    {
        // Without floor and gravity, the blast is the only thing that sets the body moving.
        var a = new CombatArena(floor: false);
        a.Scene.MakeCurrent();
        var n = a.Scene.CreateNode("body");
        n.Position = new Vector3(0f, 0f, 2f);
        var rb = n.AddComponent(new Rigidbody { mass = mass, useGravity = false });
        n.AddComponent(new CircleCollider { radius = 0.2f });
        var blastNode = a.Scene.CreateNode("blast");
        var blast = blastNode.AddComponent(new Explosion { radius = 6f, force = 3000f });
        a.Run(CombatArena.Frame);
        blast.Explode();
        var v = rb.velocity;
        // From a point one unit below the centre, falling off over the distance to the centre.
        var expectedDir = Vector3.Normalize(new Vector3(0f, 1f, 2f));
        Assert.True(Vector3.Dot(Vector3.Normalize(v), expectedDir) > 0.999f, $"pushed along {v}");
        // The fall-off is 2/3, so the base speed is 3000 × 2/3 / 500 = 4. Mass 2 counts as 5 and
        // gets 5/2 of that, 10; mass 1000 counts as 500 and gets half, 2.
        float falloff = 1f - 2f / 6f;
        Assert.Equal(3000f * falloff / 500f * relative, v.Length(), 2);
    }

    /// <summary>The camera's speed after <paramref name="n"/> blast kicks from rest, by the shake rule.</summary>
    static float SpeedAfterKicks(int n)
    {
        // The first kick adds the full 20, later ones 20 / (10 × speed): 20, 20.1, about 20.2,
        // about 20.3. The steps stay near 0.1, so three decimals still tell one count from the
        // next.
        float s = 0f;
        for (int i = 0; i < n; i++)
            s += 20f * (s > 0f && 10f * s > 1f ? 1f / (10f * s) : 1f);
        return s;
    }

    // Three crates in each other's reach: the first blast's list still holds the third crate after the
    // second one's blast set it off, so the third blast runs twice. Apart, each blast reaches only its neighbour.
    [Theory]
    [InlineData(2, 1f, 2)]
    [InlineData(3, 1f, 4)]
    [InlineData(5, 4f, 5)]
    public void Crates_set_each_other_off_in_the_same_call_and_the_chain_ends(int crates, float spacing, int blasts)
    {
        var a = new CombatArena();
        var cam = a.Camera();
        var list = Enumerable.Range(0, crates).Select(i => Crate(a, new Vector3(0f, 3f, i * spacing))).ToList();
        a.Run(0.5f);
        // The kick rule depends on the speed already present, so any drift from the settling time
        // has to be cleared before the count starts.
        cam.Body.velocity = Vector3.Zero;

        list[0].Get<BombCrate>()!.Blow(null);

        Assert.Equal(SpeedAfterKicks(blasts), cam.Body.velocity.Length(), 3);
        // Makes sure that one blast fewer would have given a different reading, so the match above
        // does pin the count.
        Assert.NotEqual(SpeedAfterKicks(blasts - 1), cam.Body.velocity.Length(), 3);
        a.Run(CombatArena.Frame);
        Assert.All(list, c => Assert.False(c.IsPresent()));
    }

    [Fact]
    public void Shooting_one_of_two_crates_blows_both_in_the_same_frame_for_the_shooter()
    {
        var a = new CombatArena();
        var shooter = a.Standing(-8f, 9);
        var first = Crate(a, new Vector3(0f, 1.9f, 0f));
        var second = Crate(a, new Vector3(0f, 1.9f, 2f));
        a.Run(0.2f);
        var bullet = (Bullet)a.Scene.Instantiate(CombatArena.Projectiles["bullet"], new Vector3(0f, 1.9f, -3f), Quaternion.Identity);
        bullet.SetBullet(10f, shooter);
        Assert.True(a.RunUntil(() => !first.IsPresent(), 0.5f));
        Assert.False(second.IsPresent());
        // The second crate was never touched by the bullet, so its blast can only have the shooter
        // from the first one. Both blasts are still in the scene although their crates are gone.
        Assert.All(a.Scene.FindAll<Explosion>(), e => Assert.Same(shooter, e.damager));
        Assert.Equal(2, a.Scene.FindAll<Explosion>().Count);
    }

    [Fact]
    public void A_timed_crate_goes_off_about_two_seconds_after_it_appears_and_credits_no_one()
    {
        var a = new CombatArena();
        var victim = a.Standing(2f, 10);
        var attacks = new List<CharacterInformation?>();
        CombatArena.Health(victim).OnStickmanTakeDamage += (by, _) => attacks.Add(by);
        var crate = Crate(a, new Vector3(0f, 0.45f, 0f), auto: true, pinned: false);
        Assert.Equal(2f, crate.Get<BombCrate>()!.explodeAfter);
        // The two runs bracket the countdown: still there at 1.95 s, gone at 2.05 s.
        a.Run(1.95f);
        Assert.True(crate.IsPresent());
        a.Run(0.1f);
        Assert.False(crate.IsPresent());
        Assert.Equal([null], attacks);
    }

    [Fact]
    public void A_crate_blown_without_its_blast_still_disappears()
    {
        var a = new CombatArena();
        var crate = Crate(a, new Vector3(0f, 2f, 0f));
        a.Run(CombatArena.Frame);
        var bomb = crate.Get<BombCrate>()!;
        // Takes the blast away first, so Blow runs with its blast node already destroyed; removing
        // the crate must not depend on it.
        a.Scene.Destroy(bomb.explode!.Node);
        a.Run(CombatArena.Frame);
        bomb.Blow(null);
        a.Run(CombatArena.Frame);
        Assert.False(crate.IsPresent());
    }
}
