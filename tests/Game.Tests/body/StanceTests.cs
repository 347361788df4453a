using System.Numerics;
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests;

/// <summary>How a fighter stands (legs apart, arms off the body, a slow sway) and that it lands on thin ground at any speed.</summary>
public sealed class StanceTests
{
    static Node Foot(CharacterInformation info, string shin) => info.Node.Find(shin)!.Find("bottom")!;

    [Fact]
    public void A_standing_fighter_keeps_its_feet_a_fifth_to_a_third_of_its_height_apart_its_arms_off_its_body_and_sways_a_little()
    {
        var arena = new FighterArena();
        var info = arena.Standing();
        var left = Foot(info, "leftKnee");
        var right = Foot(info, "rightKnee");
        var torso = info.mainRig!;
        var hands = new[] { info.Node.Find("leftHand")!, info.Node.Find("rightHand")! };
        float spread = 0f, handsOff = 0f, lowHead = float.MaxValue, highHead = float.MinValue;
        float minTilt = float.MaxValue, maxTilt = float.MinValue;
        int frames = 0;
        arena.Run(4f, () =>
        {
            spread += MathF.Abs(left.Position.Z - right.Position.Z);
            foreach (var h in hands)
                handsOff += MathF.Abs(h.Position.Z - torso.position.Z) / 2f;
            var up = torso.Node.Up;
            float tilt = MathF.Atan2(up.Z, up.Y) * 180f / MathF.PI;
            minTilt = MathF.Min(minTilt, tilt);
            maxTilt = MathF.Max(maxTilt, tilt);
            lowHead = MathF.Min(lowHead, info.headTransform!.Position.Y);
            highHead = MathF.Max(highHead, info.headTransform.Position.Y);
            frames++;
        });
        Assert.InRange(spread / frames / arena.BodyHeight, 0.15f, 0.35f);
        // The hands hang clear of the torso's line, not on it.
        Assert.True(handsOff / frames > 0.05f && handsOff / frames < 0.5f, $"hands {handsOff / frames:0.000} off, tilt {maxTilt - minTilt:0.00}");
        // A visible sway that never looks like a stumble, with the head steady in height.
        Assert.InRange(maxTilt - minTilt, 0.5f, 8f);
        Assert.True(highHead - lowHead < 0.05f * arena.BodyHeight, $"the head moved {highHead - lowHead:0.00}");
    }

    [Fact]
    public void Running_legs_are_not_held_by_the_stance()
    {
        var arena = new FighterArena();
        var info = arena.Standing();
        var balance = info.Node.Get<CharacterBalance>()!;
        Assert.True(balance.leftHip!.useMotor);
        arena.Run(0.5f, () => FighterArena.RunStep(info, 1f));
        Assert.False(balance.leftHip.useMotor);
        Assert.False(balance.rightHip!.useMotor);
    }

    // From a fall or a blow: a body that would cross a 0.4 thick platform in one step stops on it.
    [Theory]
    [InlineData(10f)]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(100f)]
    public void A_fighter_hurled_down_onto_a_thin_platform_lands_on_it_with_no_limb_through(float speed)
    {
        var arena = new FighterArena();
        const float top = 6.2f;
        arena.Scenery("Platform", new Vector3(0f, top - 0.2f, 0f), new Vector3(1f, 0.4f, 5f));
        var info = arena.Spawn(new Vector3(0f, 9f, 0f));
        foreach (var rb in info.rigidbodies)
            rb.velocity = new Vector3(0f, -speed, 0f);
        float lowest = float.MaxValue;
        var feet = new[] { Foot(info, "leftKnee"), Foot(info, "rightKnee") };
        arena.Run(1.5f, () =>
        {
            foreach (var f in feet)
                lowest = MathF.Min(lowest, f.Position.Y);
        });
        Assert.True(lowest > top - 0.15f, $"a foot reached {lowest:0.00}, the platform's top is {top}");
        Assert.True(info.headTransform!.Position.Y > top + 0.6f * arena.BodyHeight, "it stands on the platform");
    }
}
