/*
 * Checks the state a fighter's root keeps: ground contact and landing point, the isFallen timer,
 * immortality, freezing, outfits and sounds. Each test builds its own FighterArena and takes a
 * fighter from Spawn or Standing. Some then write fields by hand and call one method directly, so
 * that no physics step can change the inputs; others run the arena to see how timers and bodies
 * behave over time.
 */
using System.Numerics;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.GameTests;

/// <summary>The fighter's root: grounding, its timers, immortality, freezing, outfits and the sound rule.</summary>
public sealed class CharacterInformationTests
{
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.25f, true)]
    public void Touching_the_ground_counts_only_once_the_jump_is_older_than_0_2_seconds(float sinceJumped, bool grounded)
    {
        var arena = new FighterArena();
        var info = arena.Standing();
        // A checker really is touching here, so a false result below can come only from the jump
        // timer.
        Assert.Contains(info.groundCheckers, c => c.isGrounded);
        info.sinceJumped = sinceJumped;
        // Called directly, with no frame run after sinceJumped is set, so the timer is exactly 0.1
        // or 0.25 when it is compared with the 0.2 s limit.
        info.CheckIfGrounded();
        Assert.Equal(grounded, info.isGrounded);
    }

    // Two checkers touching at points 1 and 2 units below the head (first, second in array order), then the call.
    [Theory]
    [InlineData(0.5f, 2f, 1f, 1)]   // the closer one wins
    [InlineData(0.5f, 1f, 2f, 0)]
    [InlineData(0.5f, 1.5f, 1.5f, 0)] // an exact tie keeps the earlier checker
    [InlineData(0.1f, 1f, 2f, 1)]   // within 0.2 s of a jump the last touching checker overwrites
    public void The_land_position_comes_from_the_checker_closest_to_the_head(float sinceJumped, float firstBelow, float secondBelow, int winner)
    {
        var arena = new FighterArena();
        // 40 units up nothing touches the floor, so the contacts are only those written below.
        var info = arena.Spawn(new Vector3(0f, 40f, 0f));
        var head = info.headTransform!.Position;
        var points = new[] { head - new Vector3(0f, firstBelow, 0f), head - new Vector3(0f, secondBelow, 0f) };
        // Checkers after the first two are cleared, so none of them can take part in the choice.
        for (int i = 0; i < info.groundCheckers.Length; i++)
        {
            info.groundCheckers[i].isGrounded = i < 2;
            info.groundCheckers[i].collisionPosition = i < 2 ? points[i] : default;
        }
        info.sinceJumped = sinceJumped;
        // Smaller than both real distances, so a checker can win only if the call drops this old
        // value first. In the first row the points lie 2 and 1 below the head, so checker 1 wins
        // and the distance becomes 1. In the last row checker 1 wins with 2, although checker 0 is
        // closer.
        info.shortestDistanceFromHeadToGround = 0.01f;

        info.CheckIfGrounded();

        Assert.Equal(points[winner], info.landPosition);
        Assert.Equal(Vector3.Distance(head, points[winner]), info.shortestDistanceFromHeadToGround, 1e-4f);
    }

    [Fact]
    public void With_no_checker_touching_the_distance_and_land_position_keep_their_values()
    {
        var arena = new FighterArena();
        var info = arena.Spawn(new Vector3(0f, 40f, 0f));
        // Recognisable values that the call must leave alone when there is no contact to replace
        // them.
        info.landPosition = new Vector3(0f, 1f, 2f);
        info.shortestDistanceFromHeadToGround = 3f;
        info.CheckIfGrounded();
        Assert.False(info.isGrounded);
        Assert.Equal(new Vector3(0f, 1f, 2f), info.landPosition);
        Assert.Equal(3f, info.shortestDistanceFromHeadToGround);
    }

    [Fact]
    public void A_dead_fighter_holds_isFallen_at_minus_10_and_a_respawn_starts_it_from_0()
    {
        var arena = new FighterArena();
        // Spawn skips its Respawn call here, so this fighter has not been brought to life yet.
        var info = arena.Spawn(new Vector3(0f, 0.3f, 0f), alive: false);
        for (int i = 0; i < 3; i++)
        {
            arena.Run(FighterArena.Frame);
            // The timer is put back to DeadFallen and then gains one frame, so the value is the
            // same after each of the three frames instead of climbing.
            Assert.Equal(CharacterInformation.DeadFallen + FighterArena.Frame, info.isFallen, 1e-5f);
        }
        info.Node.Get<CharacterHealth>()!.Respawn(100f);
        // Read before any frame runs, so Respawn itself must reset the timer.
        Assert.Equal(0f, info.isFallen);
        arena.Run(FighterArena.Frame);
        Assert.Equal(FighterArena.Frame, info.isFallen, 1e-5f);

        arena.Run(1f);
        // Far more than the 100 health given by Respawn, so one blow kills; null means there is no
        // attacker.
        info.Node.Get<CharacterHealth>()!.TakeDamage(5000f, null, false);
        Assert.False(info.isAlive);
        arena.Run(FighterArena.Frame);
        Assert.Equal(CharacterInformation.DeadFallen + FighterArena.Frame, info.isFallen, 1e-5f);
    }

    [Fact]
    public void A_second_immortality_extends_the_protection_to_its_own_end_and_the_effect_stops_only_then()
    {
        var arena = new FighterArena();
        var info = arena.Standing();
        var health = info.Node.Get<CharacterHealth>()!;
        var immo = info.Node.Get<CharacterParticles>()!.immoEffect!;

        info.Immortal(5f);
        Assert.False(health.CanTakeDamage);
        Assert.True(immo.isEmitting);
        arena.Run(3f);
        // Called at t = 3, so this protection lasts until t = 8, and the end of the first at t = 5
        // must clear neither the protection nor the effect.
        info.Immortal(5f);
        arena.Run(2.5f);   // t = 5.5: the first would have ended here
        Assert.False(health.CanTakeDamage);
        Assert.True(immo.isEmitting);
        arena.Run(2.4f);   // t = 7.9
        Assert.False(health.CanTakeDamage);
        arena.Run(0.15f);  // t = 8.05
        Assert.True(health.CanTakeDamage);
        Assert.False(immo.isEmitting);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Freeze_stops_every_body_and_DeFreeze_brings_them_and_their_colliders_back(bool enableCollider)
    {
        var arena = new FighterArena();
        var info = arena.Standing();
        info.Freeze(enableCollider);
        Assert.True(info.freeze);
        Assert.All(info.rigidbodies, rb =>
        {
            Assert.True(rb.isKinematic);
            // The argument decides whether colliders stay on while frozen; the bodies become
            // kinematic either way.
            Assert.Equal(enableCollider, rb.Node.Get<Collider>()!.Enabled);
        });
        var before = info.mainRig!.position;
        arena.Run(1f);
        // Exact equality is meant: a kinematic body does not give way to gravity at all during the
        // second.
        Assert.Equal(before, info.mainRig.position);

        info.DeFreeze();
        Assert.False(info.freeze);
        Assert.All(info.rigidbodies, rb =>
        {
            Assert.False(rb.isKinematic);
            Assert.True(rb.Node.Get<Collider>()!.Enabled);
        });
        // With colliders still off the fighter would drop through the floor, so a head at standing
        // height shows that they work again.
        arena.Run(1f);
        Assert.InRange(FighterArena.HeadY(info), 2.3f, 2.8f);
    }

    [Fact]
    public void SetOutFit_shows_exactly_the_decoration_of_the_outfit_id_and_an_unknown_id_shows_none()
    {
        var arena = new FighterArena();
        var info = arena.Spawn(new Vector3(0f, 0.3f, 0f));
        Assert.Equal(8, info.OutfitSet.Length);
        for (int id = 0; id < 8; id++)
        {
            // The same fighter wears each id in turn, so each call must also hide the outfit
            // before it.
            info.SetOutFit(new OutfitData { id = id });
            for (int k = 0; k < 8; k++)
                Assert.Equal(k == id, info.OutfitSet[k]!.ActiveSelf);
        }
        // One past the last index, while outfit 7 is still showing: the call must hide it and not
        // fail on the range.
        info.SetOutFit(new OutfitData { id = 8 });
        Assert.All(info.OutfitSet, o => Assert.False(o!.ActiveSelf));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_five_sounds_play_only_while_the_sound_setting_is_on(bool soundOn, bool heard)
    {
        var arena = new FighterArena();
        var info = arena.Spawn(new Vector3(0f, 0.3f, 0f));
        // Set after the arena has attached its settings and Spawn has made its scene current, so
        // the switch applies to this fighter's scene.
        PersistenData.Sound = soundOn;
        foreach (var play in new Action[] { info.PlayGetHit, info.PlayJump, info.PlayPickup, info.PlaySwing, info.PlayDie })
        {
            // Read anew for each sound, because no frame runs in between and the earlier 0.3 s
            // clips still count as playing.
            int before = arena.Audio.PlayingCount;
            play();
            Assert.Equal(heard ? before + 1 : before, arena.Audio.PlayingCount);
        }
    }
}
