/*
 * Runs the fighter's movement, step, rotation and standing components and compares speeds, joint
 * settings and facing with values from the loaded fighter data. Tests of pushes and jumps spawn
 * the fighter at a height of 40, where no floor contact disturbs the speeds. Values read straight
 * after a call, with no arena.Run in between, show that call's own effect. Running right means the
 * -Z direction here, and left means +Z.
 */
using System.Numerics;
using Stickbrawl.Content.Data;

namespace Stickbrawl.GameTests;

/// <summary>Move, Jump, the step and the facing, each on the real fighter.</summary>
public sealed class LocomotionTests
{
    // One Move in the air from rest: the fighter's momentum along the plane gains what the pushes gave
    // (joint forces are inner forces; a facing flip only turns limbs against each other).
    static float MomentumGain(float direction, int speedModifier)
    {
        var arena = new FighterArena();
        var info = arena.Spawn(new Vector3(0f, 40f, 0f));
        info.SetOutFit(new OutfitData { id = 0, speedModifier = speedModifier });
        // A fighter cannot run in the first 0.25 s after a punch, and a new one counts from 0.
        arena.Run(0.3f);
        float Momentum() => info.rigidbodies.Sum(rb => rb.mass * rb.velocity.Z);
        // Taken right before the push; gravity pulls along Y and leaves this Z sum alone.
        float before = Momentum();
        info.Node.Get<CharacterMovement>()!.Move(direction);
        arena.Run(FighterArena.Frame);
        return Momentum() - before;
    }

    // Every body gets forceMultiplier × the outfit factor, the lead body 700 more: the gain relative to a plain push.
    [Theory]
    [InlineData(0.3f, 0, 1f)]
    [InlineData(5f, 0, 1f)]
    [InlineData(0f, 0, 1f)]
    [InlineData(-0.3f, 0, -1f)]
    [InlineData(-7f, 0, -1f)]
    [InlineData(1f, 20, 1.2f)]
    [InlineData(-1f, -50, -0.5f)]
    public void Move_pushes_by_the_sign_of_the_direction_and_only_the_body_pushes_scale_with_the_outfit(float direction, int speedModifier, float factor)
    {
        var data = FighterDataLoader.Load();
        float mass = data.Parts!.Sum(p => p.Mass);
        float lead = data.Parts!.First(p => p.Name == data.Movement!.RigsToMove).Mass * CharacterMovement.LeadPush;
        float bodies = mass * data.Movement!.ForceMultiplier;
        // Only the body pushes grow with the outfit: with factor 1.2 the result is (1.2 × bodies +
        // lead) / (bodies + lead), which is less than 1.2. The sign carries the direction, and a
        // direction of 0 pushes like a positive one.
        float expected = MathF.Sign(factor) * (bodies * MathF.Abs(factor) + lead) / (bodies + lead);

        float unit = MomentumGain(1f, 0);
        Assert.True(unit > 0f);
        // Dividing by a plain push cancels the step length, which scales both runs alike.
        Assert.Equal(expected, MomentumGain(direction, speedModifier) / unit, 1e-3f);
    }

    /// <summary>
    /// Facing right uses the joint limits unmirrored; facing left flips the head slot with an X
    /// scale of -1 and marks the limb joints as mirrored.
    /// </summary>
    [Theory]
    [InlineData(-1f, true)]
    [InlineData(1f, false)]
    public void The_hip_the_head_slot_and_the_limb_limits_follow_the_facing(float direction, bool right)
    {
        var arena = new FighterArena();
        var info = arena.Standing();
        var rotation = info.Node.Get<CharacterRotation>()!;
        arena.Run(0.1f, () => FighterArena.RunStep(info, direction));
        Assert.Equal(right, rotation.lookingRight);
        Assert.Equal(right, rotation.HipFacesRight);
        Assert.Equal(right ? new Vector3(1f, 1f, 1f) : new Vector3(-1f, 1f, 1f), rotation.headSlot!.LocalScale);
        // The hip's forward points the way it runs.
        Assert.True(info.mainRig!.Node.Forward.Z * direction > 0.9f);
        // The next check would pass on an empty list, so the list has to be shown filled first.
        Assert.NotEmpty(rotation.limbJoints);
        Assert.All(rotation.limbJoints, j => Assert.Equal(!right, j.mirrored));
        // Standing still keeps the last facing.
        info.Node.Get<CharacterStep>()!.StopRunAnimation();
        arena.Run(0.5f);
        Assert.Equal(right, rotation.HipFacesRight);
    }

    [Fact]
    public void A_jump_in_a_fast_fall_first_drops_the_vertical_speed_then_gives_the_full_jump_speed()
    {
        var arena = new FighterArena();
        var info = arena.Spawn(new Vector3(0f, 40f, 0f));
        arena.Run(1f);
        // The fall gives the test its force: a jump that merely added its speed would end more
        // than 8 below the expected value.
        Assert.True(info.mainRig!.velocity.Y < -8f);
        info.Node.Get<CharacterMovement>()!.Jump(false, false);
        float jump = arena.Data.Movement!.JumpForceMultiplier;
        Assert.All(info.rigidbodies, rb => Assert.Equal(jump, rb.velocity.Y, 1e-3f));
        // The air-time ramp starts as if the fighter had been airborne half the jump time already.
        Assert.Equal(info.Node.Get<CharacterMovement>()!.jumpTime * 0.5f, info.Node.Get<CharacterStanding>()!.gravity);
        Assert.True(info.Node.Get<CharacterParticles>()!.jumpEffect!.isPlaying);
    }

    [Fact]
    public void A_wall_normal_is_used_by_one_jump_only_and_the_next_is_straight_up()
    {
        var arena = new FighterArena();
        var info = arena.Spawn(new Vector3(0f, 40f, 0f));
        var movement = info.Node.Get<CharacterMovement>()!;
        float jump = arena.Data.Movement!.JumpForceMultiplier;
        // Acts as a wall touched on the +Z side, with its normal towards -Z. The jump then gives
        // 0.35 of the jump speed away from the wall and 0.85 of it upwards.
        info.wallNormal = new Vector3(0f, 0f, -1f);
        float z = info.mainRig!.velocity.Z;
        movement.Jump(false, false);
        Assert.Equal(z - 0.35f * jump, info.mainRig.velocity.Z, 1e-3f);
        Assert.Equal(0.85f * jump, info.mainRig.velocity.Y, 1e-3f);
        Assert.Equal(Vector3.Zero, info.wallNormal);

        z = info.mainRig.velocity.Z;
        // The normal is cleared by now, so this jump leaves Z alone. It sets the full upward speed
        // instead of adding to the 0.85 already there.
        movement.Jump(false, false);
        Assert.Equal(z, info.mainRig.velocity.Z, 1e-3f);
        Assert.Equal(jump, info.mainRig.velocity.Y, 1e-3f);
    }

    [Fact]
    public void The_run_animation_stiffens_the_knee_springs_by_the_fighter_scale_and_stopping_relaxes_them()
    {
        var arena = new FighterArena();
        var info = arena.Spawn(new Vector3(0f, 0.3f, 0f));
        var step = info.Node.Get<CharacterStep>()!;
        float k = arena.Data.Step!.KneeSpringScale;
        // With a scale of 1 the checks below could not tell scaled springs from unscaled ones.
        Assert.True(k > 1f);
        step.PlayRunAnimation();
        Assert.True(step.running);
        // Running sets a spring of 40 and a damper of 5, both times the scale; stopping leaves a
        // spring a tenth as stiff and no damper.
        Assert.All(new[] { step.leftKnee!, step.rightKnee! }, j => Assert.Equal((40f * k, 5f * k), (j.spring, j.damper)));
        step.StopRunAnimation();
        Assert.False(step.running);
        Assert.All(new[] { step.leftKnee!, step.rightKnee! }, j => Assert.Equal((4f * k, 0f), (j.spring, j.damper)));
    }

    [Fact]
    public void In_the_air_the_step_never_switches_and_a_dead_fighter_stops_running()
    {
        var arena = new FighterArena();
        var info = arena.Spawn(new Vector3(0f, 60f, 0f));
        var step = info.Node.Get<CharacterStep>()!;
        float side = step.side;
        arena.Run(1.5f, () => FighterArena.RunStep(info, 1f));
        Assert.False(info.isGrounded);
        Assert.Equal(side, step.side);

        info.Node.Get<CharacterHealth>()!.TakeDamage(1000f, null, false);
        // Started again after the death, so the next step has to end the run, not the fatal hit.
        step.PlayRunAnimation();
        arena.Run(FighterArena.Frame);
        Assert.False(step.running);
    }

    [Fact]
    public void Below_a_tenth_of_normal_speed_the_standing_step_does_nothing_and_the_air_ramp_holds()
    {
        var arena = new FighterArena();
        var info = arena.Spawn(new Vector3(0f, 60f, 0f));
        var standing = info.Node.Get<CharacterStanding>()!;
        arena.Run(0.5f);
        float ramp = standing.gravity;
        // The ramp must be clearly above zero here, so that holding it can be told from resetting
        // it.
        Assert.True(ramp > 0.3f);
        arena.Scene.Time.timeScale = 0.05f;
        arena.Run(2f);
        Assert.Equal(ramp, standing.gravity);
        arena.Scene.Time.timeScale = 1f;
        arena.Run(0.2f);
        // Back at normal speed the ramp climbs past the held value, so slow time only paused it.
        Assert.True(standing.gravity > ramp);
    }
}
