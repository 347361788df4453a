/*
 * Runs the fighting code in a simulated arena and checks punches through their timers, limb flags,
 * contacts and health. Tests share one pattern: a new Bout places two fighters and aims the first
 * at the second, DoPunch or Attack starts a strike, and the arena is stepped until the strike's
 * state can be read. Nothing moves between steps, so values read straight after a call show that
 * call alone. Where a contact matters, a ContactProbe records its time and speed, which proves
 * that the situation under test really arose before its outcome is judged.
 */
using System.Numerics;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;
using Xunit.Abstractions;

namespace Stickbrawl.GameTests;

/// <summary>Punches and knee strikes: when one may start, which limb strikes, and which contacts hurt.</summary>
public class PunchTests(ITestOutputHelper output)
{
    /// <summary>
    /// Holds a fresh arena per test, so timers, the turn of the hands and health never carry over
    /// from one case to the next.
    /// </summary>
    sealed class Bout
    {
        public readonly CombatArena Arena = new();
        public readonly CharacterInformation Attacker;
        public readonly CharacterInformation Enemy;
        public readonly CharacterFighting Fighting;

        /// <summary>
        /// The default distance of 1.2 puts the enemy within reach of a punch; tests that want no
        /// hit on a fighter pass 4 or 8. The tune callback runs before any step and before aiming,
        /// so changed punch settings hold from the first punch.
        /// </summary>
        public Bout(float enemyZ = 1.2f, Action<CharacterFighting>? tune = null)
        {
            Attacker = Arena.Standing(0f, 9);
            Enemy = Arena.Standing(enemyZ, 10);
            Fighting = CombatArena.Fighting(Attacker);
            tune?.Invoke(Fighting);
            Aim();
        }

        /// <summary>
        /// Reads the enemy's position at the moment of the call, so a test that needs the aim to
        /// follow a moving body passes this method to Run or RunUntil as the per-step callback.
        /// </summary>
        public void Aim() => CombatArena.AimAt(Attacker, Enemy.mainRig!.position);

        public float EnemyHealth => CombatArena.Health(Enemy).currentHealth;
    }

    [Fact]
    public void A_second_attack_within_half_a_second_is_refused_and_only_a_punch_that_starts_shakes()
    {
        var b = new Bout(enemyZ: 4f);
        var cam = b.Arena.Camera();
        b.Arena.Run(0.5f);
        var aim = Vector3.Normalize(b.Fighting.aimHelper!.aimTarget!.Position - b.Fighting.aimHelper.aimPosition!.Position);

        var before = cam.Body.velocity;
        b.Fighting.Attack();
        var kick = cam.Body.velocity - before;
        Assert.Equal(0f, b.Fighting.sincePunch);
        Assert.Equal(5f, kick.Length(), 3);
        // The shake pushes the camera against the aim. X is zeroed because only the part in the
        // arena plane counts, and a dot product above 0.999 allows under 3 degrees of deviation.
        Assert.True(Vector3.Dot(Vector3.Normalize(kick), -aim with { X = 0f }) > 0.999f);

        b.Arena.Run(0.45f);
        before = cam.Body.velocity;
        // About 0.45 s after the start both entry points must refuse: DoPunch by its result,
        // Attack by leaving the camera's velocity exactly as it was.
        Assert.False(b.Fighting.DoPunch());
        b.Fighting.Attack();
        Assert.Equal(before, cam.Body.velocity);
        // Still above 0.4 s, so the refused attempts did not restart the count. Otherwise the
        // punch tried 0.1 s later, at about 0.55 s, would be refused too.
        Assert.True(b.Fighting.sincePunch > 0.4f);

        b.Arena.Run(0.1f);
        Assert.True(b.Fighting.DoPunch());
    }

    [Fact]
    public void On_the_ground_the_hands_take_turns()
    {
        var b = new Bout(enemyZ: 4f);
        var used = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(b.Fighting.DoPunch());
            // The flags are read before any step runs, while the chosen limb is still marked. The
            // 0.6 s run afterwards outlasts the 0.5 s wait, so the next DoPunch is accepted.
            used.Add(b.Fighting.leftHandPunch!.isSetPunch ? "left" : b.Fighting.rightHandPunch!.isSetPunch ? "right" : "none");
            b.Arena.Run(0.6f, b.Aim);
        }
        Assert.Equal(["right", "left", "right"], used);
    }

    // Ground for a hand punch means ground within 0.3 s and a jump at least 0.4 s old.
    [Theory]
    [InlineData(0f, 2f, "hand")]
    [InlineData(0.3f, 2f, "hand")]
    [InlineData(0.31f, 2f, "knee")]
    [InlineData(0f, 0.39f, "knee")]
    [InlineData(0f, 0.4f, "hand")]
    public void In_the_air_or_just_after_a_jump_the_left_knee_strikes_and_the_hands_keep_their_turn(float sinceGrounded, float sinceJumped, string limb)
    {
        var b = new Bout(enemyZ: 4f);
        // Both timers are written directly and no step runs before DoPunch, so the limits are
        // tested exactly: 0.3 and 0.4 themselves still give a hand.
        b.Attacker.sinceGrounded = sinceGrounded;
        b.Attacker.sinceJumped = sinceJumped;
        Assert.True(b.Fighting.DoPunch());
        bool knee = b.Fighting.leftKneePunch!.isSetPunch;
        Assert.Equal(limb == "knee", knee);
        Assert.Equal(limb == "hand", b.Fighting.rightHandPunch!.isSetPunch);
        // hitLeft names the hand whose turn is next. A right-hand punch sets it, while a knee
        // strike leaves it false, so the right hand is still due.
        Assert.Equal(limb == "hand", b.Fighting.hitLeft);
    }

    [Fact]
    public void A_real_jump_then_an_attack_is_a_knee_strike()
    {
        var b = new Bout(enemyZ: 4f);
        b.Attacker.sinceGrounded = 1f;
        b.Attacker.sinceJumped = 0f;
        b.Attacker.Node.Get<CharacterMovement>()!.Jump(false, false);
        // Leaves the jump about 0.2 s old, inside the 0.4 s during which a knee strikes.
        b.Arena.Run(0.2f);
        Assert.False(b.Attacker.isGrounded);
        Assert.True(b.Fighting.DoPunch());
        Assert.True(b.Fighting.leftKneePunch!.isSetPunch);
        Assert.False(b.Fighting.hitLeft);
    }

    [Fact]
    public void A_punch_that_meets_a_wall_stops_at_the_next_step_and_the_wait_restarts_from_the_wall()
    {
        var b = new Bout(enemyZ: 8f);
        var wall = b.Arena.Wall(0.75f, height: 4f);
        b.Arena.Run(0.5f);
        CombatArena.AimAt(b.Attacker, b.Attacker.mainRig!.position + new Vector3(0f, -0.4f, 3f));
        var time = b.Arena.Scene.Time;
        // The probe uses scene time because sincePunch goes back to zero at the wall and could not
        // date the contact.
        var probe = wall.AddComponent(new ContactProbe { watch = b.Fighting.rightHand, clock = () => time.time });
        Assert.True(b.Fighting.DoPunch());
        float started = time.time;
        Assert.True(b.Arena.RunUntil(() => !b.Fighting.rightHandPunch!.isSetPunch, 1f));
        float ended = time.time;
        var (wallAt, speed) = Assert.Single(probe.hits);
        output.WriteLine($"wall after {wallAt - started:0.000} s at {speed:0.0}, punch over after {ended - started:0.000} s");
        Assert.True(speed >= 5f);
        // The step that met the wall was the last one.
        Assert.True(ended - wallAt < 0.01f);
        Assert.True(ended - started < b.Fighting.punchTime - 0.02f, "the punch ran its full time");
        // The contact must come clearly after the start, or a wait counted from the start and one
        // counted from the wall would end too close together to tell apart.
        Assert.True(wallAt - started > 0.05f, "the wall was met at once: the test does not show the restart");
        Assert.False(b.Fighting.stopHit);
        Assert.False(b.Fighting.isSwinging);
        // The 0.5 s count restarted when the hand met the wall.
        Assert.True(b.Fighting.sincePunch <= CombatArena.Frame + 1e-4f);
        Assert.True(b.Arena.RunUntil(() => b.Fighting.sincePunch > 0.47f, 1f));
        // More than 0.5 s has passed since the punch began but only about 0.47 s since the wall.
        // The refusal that follows therefore shows which moment the wait counts from.
        Assert.True(time.time - started > 0.5f);
        Assert.False(b.Fighting.DoPunch());
        Assert.True(b.Arena.RunUntil(() => b.Fighting.sincePunch >= 0.5f, 0.1f));
        Assert.True(b.Fighting.DoPunch());
    }

    /// <summary>
    /// Each row moves one gate. "late" keeps the curve at 0 until 0.4 so that the hand arrives
    /// after 0.2 s, "long and late" arrives after 0.2 s too but in a punch of 1.5 s, and "long and
    /// slow" repeats that curve with less force to stay under speed 5.
    /// </summary>
    public static TheoryData<string, float, float[][], float, float> Gates => new()
    {
        // name, punch time, curve, force, damage expected (0: none; a longer punch may land more than once)
        { "early", 0.3f, [[0f, 0f], [0.15f, 1f], [0.7f, 1f], [1f, 0f]], 18000f, 15f },
        { "late", 0.3f, [[0f, 0f], [0.4f, 0f], [0.45f, 1f], [1f, 1f]], 18000f, 0f },
        { "long and late", 1.5f, [[0f, 0f], [0.12f, 0f], [0.13f, 1f], [1f, 1f]], 18000f, 15f },
        { "long and slow", 1.5f, [[0f, 0f], [0.12f, 0f], [0.13f, 1f], [1f, 1f]], 3500f, 0f },
    };

    /// <summary>
    /// A hit needs a fast contact (relative speed 5 or more) from the punching limb, inside the first 0.2 s of a
    /// punch shorter than 1 s, or while the curve swings in a longer one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gates))]
    public void Timing_and_speed_gates(string name, float punchTime, float[][] curve, float force, float damage)
    {
        var b = new Bout(tune: f =>
        {
            f.punchTime = punchTime;
            f.punchForce = force;
            f.punchCurve = Curve.Linear(curve.Select(p => (p[0], p[1])).ToArray());
        });
        var hand = b.Fighting.rightHand!;
        // Watches the whole enemy, since the hand may meet any part of it first.
        var probes = ContactProbe.OnEveryPart(b.Enemy, hand, () => b.Fighting.sincePunch);
        float hp = b.EnemyHealth;
        Assert.True(b.Fighting.DoPunch());
        b.Arena.RunUntil(() => !b.Fighting.rightHandPunch!.isSetPunch, 2f, b.Aim);
        var first = probes.SelectMany(p => p.hits).OrderBy(h => h.at).FirstOrDefault();
        output.WriteLine($"{name}: first contact at {first.at:0.000} s, speed {first.speed:0.0}, damage {hp - b.EnemyHealth}");
        // With no contact, FirstOrDefault yields a zero speed. Without this check the rows that
        // expect no damage would pass on a plain miss.
        Assert.True(first.speed > 0f, $"{name}: the hand never met the enemy");
        // Confirms that the contact fell on the side of each gate that the row is about, so a
        // change in the physics fails here and not as a puzzling damage figure.
        switch (name)
        {
            case "early":
                Assert.True(first.at <= 0.2f && first.speed >= 5f);
                break;
            case "late":
                Assert.True(first.at > 0.2f && first.at < punchTime && first.speed >= 5f);
                break;
            case "long and late":
                Assert.True(first.at > 0.2f && first.speed >= 5f);
                break;
            case "long and slow":
                Assert.True(first.speed < 5f);
                Assert.True(probes.SelectMany(p => p.hits).All(h => h.speed < 5f));
                break;
        }
        float lost = hp - b.EnemyHealth;
        // A longer punch can land repeatedly, so the loss only has to be a whole multiple of one
        // hit and no less than the expected damage.
        if (name == "long and late")
            Assert.True(lost >= damage && lost % CharacterPunch.PunchDamage == 0f, $"lost {lost}");
        else
            Assert.Equal(damage, lost);
        if (damage > 0f)
        {
            Assert.Same(b.Attacker, CombatArena.Health(b.Enemy).lastEnemyAttack);
            Assert.Equal(lost, b.Attacker.damage);
        }
    }

    [Fact]
    public void A_punch_into_a_body_that_is_no_fighter_neither_stops_nor_sets_off_a_crate()
    {
        var b = new Bout(enemyZ: 8f);
        var crate = b.Arena.Scene.Instantiate(CrateTemplate.Build(auto: false), new Vector3(0f, 1.6f, 0.85f), Quaternion.Identity);
        // Kinematic, so the crate neither falls nor is pushed away before the hand reaches it.
        crate.Get<Rigidbody>()!.isKinematic = true;
        b.Arena.Run(0.2f);
        CombatArena.AimAt(b.Attacker, crate.Position);
        var probe = crate.AddComponent(new ContactProbe { watch = b.Fighting.rightHand, clock = () => b.Fighting.sincePunch });
        Assert.True(b.Fighting.DoPunch());
        b.Arena.RunUntil(() => !b.Fighting.rightHandPunch!.isSetPunch, 1f);
        // The contact is fast and early enough to hurt a fighter, so what follows is due to what
        // was hit, not to a weak blow.
        Assert.Contains(probe.hits, h => h.speed >= 5f && h.at <= 0.2f);
        // A stop like the wall's would have ended the punch early and restarted this count,
        // leaving it far below punchTime.
        Assert.True(b.Fighting.sincePunch >= b.Fighting.punchTime - 0.02f, "the punch was stopped");
        Assert.True(crate.IsPresent());
    }

    [Fact]
    public void A_fighter_dying_mid_punch_ends_the_punch_at_its_next_step()
    {
        var b = new Bout(enemyZ: 8f);
        Assert.True(b.Fighting.DoPunch());
        b.Arena.Run(0.1f);
        Assert.True(b.Fighting.isSwinging);
        // Far more damage than a fighter survives, with null for the attacker.
        CombatArena.Health(b.Attacker).TakeDamage(1000f, null, false);
        b.Arena.Run(CombatArena.Frame);
        Assert.False(b.Fighting.rightHandPunch!.isSetPunch);
        Assert.False(b.Fighting.isSwinging);
        Assert.False(b.Fighting.stopHit);
    }

    [Fact]
    public void A_fighter_cannot_run_for_a_quarter_second_after_a_punch()
    {
        var b = new Bout(enemyZ: 8f);
        var rotation = b.Attacker.Node.Get<CharacterRotation>()!;
        var movement = b.Attacker.Node.Get<CharacterMovement>()!;
        Assert.False(rotation.lookingRight);
        Assert.True(b.Fighting.DoPunch());
        b.Arena.Run(0.2f);
        // Facing stands in for running: Move(-1) turns the fighter to lookingRight only when it is
        // accepted. At 0.2 s it is ignored, at 0.3 s it works.
        movement.Move(-1f);
        Assert.False(rotation.lookingRight);
        b.Arena.Run(0.1f);
        movement.Move(-1f);
        Assert.True(rotation.lookingRight);
    }
}
