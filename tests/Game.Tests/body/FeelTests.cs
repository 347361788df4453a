using System.Numerics;
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests;

/// <summary>
/// How the real fighter template moves under the real physics: it must stand, run with steps, turn, jump,
/// take a heavy hit and die like a person made of sticks. Tolerances are the feel the game is tuned to.
/// </summary>
public sealed class FeelTests
{
    static float StandingHead(FighterArena arena) => arena.Data.Parts!.First(p => p.Name == "head").Y;

    [Theory]
    [InlineData(0.3f)]
    [InlineData(2f)]
    [InlineData(5f)]
    public void A_fighter_spawned_above_the_ground_lands_and_stands_by_itself(float feetHeight)
    {
        var arena = new FighterArena();
        var info = arena.Spawn(new Vector3(0f, feetHeight, 0f));
        arena.Run(3f);
        Assert.True(info.isGrounded);
        Assert.InRange(FighterArena.HeadY(info), 0.95f * StandingHead(arena), 1.05f * StandingHead(arena));
        Assert.InRange(MathF.Abs(info.mainRig!.angle), 0f, 10f);
    }

    [Fact]
    public void Standing_the_head_stays_within_5_percent_of_its_height_for_20_seconds()
    {
        var arena = new FighterArena();
        var info = arena.Standing();
        float standing = FighterArena.HeadY(info);
        float low = float.MaxValue, high = float.MinValue, maxTilt = 0f;
        arena.Run(20f, () =>
        {
            float y = FighterArena.HeadY(info);
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
            maxTilt = MathF.Max(maxTilt, MathF.Abs(info.mainRig!.angle));
        });
        Assert.InRange(low, 0.95f * standing, 1.05f * standing);
        Assert.InRange(high, 0.95f * standing, 1.05f * standing);
        Assert.InRange(maxTilt, 0f, 10f);
        // Standing still means standing still: it does not creep along the floor.
        Assert.InRange(MathF.Abs(info.mainRig!.position.Z), 0f, 0.2f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Running_reaches_2_to_3_body_heights_a_second_with_alternating_steps_and_the_head_high(float direction)
    {
        var arena = new FighterArena();
        var info = arena.Standing();
        float standing = FighterArena.HeadY(info);
        var step = info.Node.Get<CharacterStep>()!;
        arena.Run(1.5f, () => FighterArena.RunStep(info, direction));

        float z0 = info.mainRig!.position.Z;
        int switches = 0, crossings = 0;
        float lastSide = step.side;
        float lastLead = LegLead(step);
        float headSum = 0f, headMin = float.MaxValue;
        int frames = 0;
        arena.Run(4f, () =>
        {
            FighterArena.RunStep(info, direction);
            if (step.side != lastSide)
                switches++;
            lastSide = step.side;
            float lead = LegLead(step);
            if (MathF.Sign(lead) != MathF.Sign(lastLead) && MathF.Abs(lead) > 5f)
            {
                crossings++;
                lastLead = lead;
            }
            float y = FighterArena.HeadY(info);
            headSum += y;
            headMin = MathF.Min(headMin, y);
            frames++;
        });
        float speed = (info.mainRig.position.Z - z0) * direction / 4f / arena.BodyHeight;

        Assert.InRange(speed, 2f, 3f);
        // Steps, not skating: the torques switch and the legs really swap places, over and over.
        Assert.InRange(switches, 6, 40);
        Assert.InRange(crossings, 6, 40);
        // Not a crouch-walk: the head stays up while it runs, and it never goes down.
        Assert.InRange(headSum / frames, 0.85f * standing, 1.05f * standing);
        Assert.InRange(headMin, 0.65f * standing, 1.05f * standing);
        Assert.Equal(direction < 0f, info.Node.Get<CharacterRotation>()!.lookingRight);
    }

    // Which leg is ahead, by how far the thighs' up axes differ along the run (degrees, signed).
    static float LegLead(CharacterStep step) => Rotations.SignedAngle(step.rightLeg!.Node.Up, step.leftLeg!.Node.Up, Vector3.UnitX);

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Running_the_other_way_turns_the_fighter_around_within_0_3_seconds(float first)
    {
        var arena = new FighterArena();
        var info = arena.Standing();
        var rotation = info.Node.Get<CharacterRotation>()!;
        // At full speed: the gait's speed swings from step to step, so its mean over the last half second.
        float speed = 0f;
        int frame = 0;
        arena.Run(2.5f, () =>
        {
            FighterArena.RunStep(info, first);
            if (++frame > 120)
                speed += info.mainRig!.velocity.Z * first / 30f;
        });
        Assert.True(speed > 4f, $"running at {speed:0.0}");

        float turned = -1f, elapsed = 0f;
        bool facedAtOnce = false;
        arena.Run(1f, () =>
        {
            FighterArena.RunStep(info, -first);
            if (elapsed == 0f)
                facedAtOnce = true;
            elapsed += FighterArena.Frame;
            if (turned < 0f && info.mainRig!.velocity.Z * -first > 0f)
                turned = elapsed;
        });
        Assert.True(facedAtOnce);
        Assert.Equal(rotation.lookingRight, rotation.HipFacesRight);
        // 18 whole frames are 0.3 s; their summed lengths land a hair above it.
        Assert.InRange(turned, FighterArena.Frame, 0.3f + 1e-4f);
        // The knees bend the right way for the new facing: their limits read mirrored while facing left.
        var knee = info.Node.Get<CharacterStep>()!.leftKnee!;
        Assert.Equal(!rotation.lookingRight, knee.mirrored);
    }

    [Fact]
    public void A_ground_jump_rises_at_least_one_and_a_half_body_heights()
    {
        var arena = new FighterArena();
        var info = arena.Standing();
        float start = info.mainRig!.position.Y;
        Assert.True(FighterArena.Jump(info));
        float apex = start;
        arena.Run(1.5f, () => apex = MathF.Max(apex, info.mainRig.position.Y));
        Assert.InRange((apex - start) / arena.BodyHeight, 1.5f, 4f);
        arena.Run(2f);
        Assert.True(info.isGrounded);
        Assert.InRange(FighterArena.HeadY(info), 0.8f * StandingHead(arena), 1.05f * StandingHead(arena));
    }

    [Fact]
    public void The_air_jump_works_once_and_then_the_fighter_falls()
    {
        var arena = new FighterArena();
        var info = arena.Standing();
        Assert.True(FighterArena.Jump(info));
        arena.Run(0.45f);
        Assert.False(info.isGrounded);
        Assert.Equal(1, info.jumpTick);
        float beforeAir = info.mainRig!.velocity.Y;

        Assert.True(FighterArena.Jump(info));
        Assert.Equal(0, info.jumpTick);
        Assert.Equal(arena.Data.Movement!.JumpForceMultiplier, info.mainRig.velocity.Y, 0.01f);
        Assert.True(info.mainRig.velocity.Y > beforeAir + 5f);

        arena.Run(0.3f);
        float vy = info.mainRig.velocity.Y;
        Assert.False(FighterArena.Jump(info));
        Assert.Equal(vy, info.mainRig.velocity.Y);
    }

    [Fact]
    public void A_wall_jump_pushes_away_from_the_wall()
    {
        var arena = new FighterArena(wall: true);
        var info = arena.Standing(z: FighterArena.WallFace - 2.5f);
        // Run at the wall, jump, and keep pressing toward it until a shin touches it in the air.
        arena.Run(0.3f, () => FighterArena.RunStep(info, 1f));
        Assert.True(FighterArena.Jump(info));
        for (int i = 0; i < 90 && !(info.wallNormal != Vector3.Zero && info.sinceWall < info.sinceGrounded); i++)
            arena.Run(FighterArena.Frame, () => FighterArena.RunStep(info, 1f));
        Assert.True(info.wallNormal != Vector3.Zero && info.sinceWall < info.sinceGrounded, "no shin touched the wall in the air");
        Assert.True(info.wallNormal.Z < -0.9f);

        float z = info.mainRig!.position.Z;
        float before = info.mainRig.velocity.Z;
        float jump = arena.Data.Movement!.JumpForceMultiplier;
        Assert.True(FighterArena.Jump(info));
        Assert.Equal(Vector3.Zero, info.wallNormal);
        Assert.Equal(-CharacterMovement.WallJumpAway * jump, info.mainRig.velocity.Z - before, 0.05f);
        Assert.Equal(CharacterMovement.WallJumpUp * jump, info.mainRig.velocity.Y, 0.05f);
        arena.Run(0.4f);
        Assert.True(info.mainRig.position.Z < z - 1f);
    }

    [Fact]
    public void A_1500_impulse_on_the_head_throws_it_without_breaking_it_and_it_stands_again_within_2_seconds()
    {
        var arena = new FighterArena();
        var info = arena.Standing();
        float standing = FighterArena.HeadY(info);
        var joints = JointGaps.Of(info);
        var head = info.headTransform!.Get<CharacterPart>()!;
        head.TakeDamage(10f, null, Vector3.Normalize(new Vector3(0f, 0.2f, -1f)) * 1500f);

        float peak = 0f, worstGap = 0f, upAt = -1f, elapsed = 0f, upFor = 0f;
        bool finite = true;
        arena.Run(4f, () =>
        {
            elapsed += FighterArena.Frame;
            finite &= FighterArena.AllFinite(info);
            peak = MathF.Max(peak, info.mainRig!.velocity.Length());
            worstGap = MathF.Max(worstGap, joints.WorstGap());
            upFor = FighterArena.HeadY(info) >= 0.9f * standing ? upFor + FighterArena.Frame : 0f;
            if (upAt < 0f && upFor >= 0.5f)
                upAt = elapsed - 0.5f;
        });
        Assert.True(finite);
        Assert.Equal(0, arena.World.NanRepairs);
        Assert.True(peak > 8f, $"a heavy hit should throw the fighter (peak {peak})");
        Assert.InRange(worstGap, 0f, 0.15f);
        Assert.InRange(upAt, 0f, 2f);
    }

    [Fact]
    public void At_death_it_goes_limp_at_once_and_stays_down_and_Respawn_stands_it_up_again()
    {
        var arena = new FighterArena();
        var info = arena.Standing();
        float standing = FighterArena.HeadY(info);
        var health = info.Node.Get<CharacterHealth>()!;
        var standingComp = info.Node.Get<CharacterStanding>()!;
        // Killed the way fights kill: a blow that carries a punch's push.
        info.mainRig!.Get<CharacterPart>()!.TakeDamage(1000f, null, new Vector3(0f, 0f, 1125f));
        Assert.False(info.isAlive);

        // The frame that sees the death holds the timer down; the physics step after it stops the knee pushes.
        arena.Run(2 * FighterArena.Frame);
        Assert.True(info.isFallen < 0f);
        Assert.False(standingComp.leftKneeForce!.Enabled || standingComp.rightKneeForce!.Enabled);
        arena.Run(1f);
        Assert.InRange(FighterArena.HeadY(info), -1f, 0.5f * standing);
        float highest = 0f;
        arena.Run(4f, () => highest = MathF.Max(highest, FighterArena.HeadY(info)));
        Assert.InRange(highest, -1f, 0.5f * standing);

        health.Respawn(100f);
        float upAt = -1f, elapsed = 0f;
        arena.Run(3f, () =>
        {
            elapsed += FighterArena.Frame;
            if (upAt < 0f && FighterArena.HeadY(info) >= 0.9f * standing)
                upAt = elapsed;
        });
        Assert.InRange(upAt, 0f, 2f);
        Assert.InRange(FighterArena.HeadY(info), 0.9f * standing, 1.05f * standing);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(3f)]
    [InlineData(4f)]
    public void A_fighter_that_trips_over_a_body_on_the_floor_gets_up_again(float bodyAt)
    {
        var arena = new FighterArena();
        var runner = arena.Standing(z: 0f, layer: 9);
        var body = arena.Standing(z: bodyAt, layer: 10);
        body.mainRig!.Get<CharacterPart>()!.TakeDamage(1000f, null, new Vector3(0f, 0f, -1300f));
        arena.Run(2f);
        arena.Run(2.5f, () => FighterArena.RunStep(runner, 1f));
        runner.Node.Get<CharacterStep>()!.StopRunAnimation();
        arena.Run(3f);
        Assert.InRange(FighterArena.HeadY(runner), 0.85f * StandingHead(arena), 1.05f * StandingHead(arena));
    }

    // Feet this far into the floor, or the body this far into the wall: the physics pushes it out and it stands.
    [Theory]
    [InlineData(-0.3f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.25f)]
    public void A_fighter_sunk_into_the_floor_or_a_wall_is_pushed_out_and_stands_still(float feet, float intoWall)
    {
        var arena = new FighterArena(wall: true);
        // The torso is 0.32 wide: its face sits intoWall beyond the wall's face.
        float z = intoWall > 0f ? FighterArena.WallFace - 0.16f + intoWall : 0f;
        var info = arena.Spawn(new Vector3(0f, feet, z));
        arena.Run(4f);
        float still = 0f;
        arena.Run(1f, () => still = MathF.Max(still, info.mainRig!.velocity.Length()));
        Assert.True(FighterArena.AllFinite(info));
        Assert.Equal(0, arena.World.NanRepairs);
        Assert.All(info.rigidbodies, rb => Assert.True(rb.position.Y > 0f));
        Assert.InRange(FighterArena.HeadY(info), 0.9f * StandingHead(arena), 1.05f * StandingHead(arena));
        // Not left twitching: it stands still.
        Assert.InRange(still, 0f, 0.5f);
    }
}
