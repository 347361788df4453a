/*
 * Puts hinge and ball joints under load and checks their angles, how far the pin drifts and
 * whether they are connected. Pinned builds the stick used by most hinge tests, and RunWithTorque
 * turns it with a steady torque while recording its swing. Hinge angles, limits and motor speed
 * are in degrees, whereas the angular velocities given to bodies are in radians a second. The last
 * test creates its joint from a component's frame hook, because the moment of creation decides
 * when the joint connects.
 */
using System.Numerics;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Engine.Tests;

public class JointTests
{
    /// <summary>A stick pinned at its top to a fixed point in the world, no gravity.</summary>
    static (PhysicsScene s, Rigidbody stick, HingeJoint hinge) Pinned()
    {
        var s = new PhysicsScene();
        var stick = s.Box("stick", Vector3.Zero, new Vector3(0.2f, 1f, 0.2f), mass: 2f);
        stick.maxAngularVelocity = 50f;
        // With no connectedBody set, the hinge holds the stick to the world. No step is taken
        // here, so callers can set limits, spring or motor before the first one.
        var hinge = stick.Node.AddComponent<HingeJoint>();
        hinge.anchor = new Vector3(0f, 0.5f, 0f);
        return (s, stick, hinge);
    }

    static float RunWithTorque(PhysicsScene s, HingeJoint hinge, float torque, int steps, out float extreme)
    {
        // The component stays on the node after the method returns, so steps the caller takes
        // later are still under this torque.
        var cf = hinge.Node.AddComponent<ConstantForce>();
        cf.torque = new Vector3(torque, 0f, 0f);
        extreme = 0f;
        for (int i = 0; i < steps; i++)
        {
            s.Steps(1);
            // Keeps the sign of the widest swing, so extreme can be negative; the result is the
            // angle after the last step.
            if (MathF.Abs(hinge.angle) > MathF.Abs(extreme))
                extreme = hinge.angle;
        }
        return hinge.angle;
    }

    [Theory]
    [InlineData(-30f, 45f, 20f, false, 45f)]
    [InlineData(-30f, 45f, -20f, false, -30f)]
    [InlineData(-30f, 45f, 20f, true, 30f)]
    [InlineData(-30f, 45f, -20f, true, -45f)]
    [InlineData(0f, 150f, 20f, false, 150f)]
    public void Limits_hold_the_angle_and_mirror_for_a_facing_flip(float min, float max, float torque, bool mirrored, float bound)
    {
        var (s, _, hinge) = Pinned();
        hinge.useLimits = true;
        hinge.SetLimits(min, max);
        // Mirroring negates and swaps the limits: -30 to 45 becomes -45 to 30, so the same
        // positive torque now stops at 30.
        hinge.mirrored = mirrored;
        float angle = RunWithTorque(s, hinge, torque, 120, out float extreme);
        Assert.True(hinge.IsConnected);
        // Under load the solver lets a limit give by its angular slop, 2°.
        Assert.InRange(angle, bound - 2.5f, bound + 2.5f);
        // A fast swing may overrun a limit for a step or two before it is pushed back.
        Assert.True(MathF.Abs(extreme) <= MathF.Abs(bound) + 10f, $"overshot to {extreme}");
    }

    [Fact]
    public void The_pin_keeps_the_anchor_in_place()
    {
        var (s, stick, hinge) = Pinned();
        var anchor = stick.Node.TransformPoint(hinge.anchor);
        // Spin and push together load the pin from the first step, and the final check on the
        // angle makes sure the stick really turned.
        stick.AddTorque(new Vector3(5f, 0f, 0f), ForceMode.VelocityChange);
        stick.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        for (int i = 0; i < 60; i++)
        {
            s.Steps(1);
            Assert.True(Vector3.Distance(anchor, stick.Node.TransformPoint(hinge.anchor)) < 0.02f);
        }
        Assert.True(MathF.Abs(hinge.angle) > 30f);
    }

    [Fact]
    public void Limits_changed_at_run_time_pull_the_angle_back_without_blowing_up()
    {
        var (s, _, hinge) = Pinned();
        hinge.useLimits = true;
        hinge.SetLimits(-90f, 90f);
        RunWithTorque(s, hinge, 10f, 60, out _);
        Assert.InRange(hinge.angle, 88f, 92.5f);

        // The stick rests near 90, so the new range leaves it about 50 degrees outside. It must
        // return within 20 steps while the torque still pushes against it.
        hinge.SetLimits(-10f, 40f);
        s.Steps(20);
        Assert.InRange(hinge.angle, 35f, 42.5f);
        Assert.True(float.IsFinite(hinge.velocity));
    }

    /// <summary>
    /// The spring starts at the limit of 10. At stiffness 50 a torque of 5 bends it by 0.1 rad, or
    /// 5.7 degrees, to about 15.7. At stiffness 1 it would give 5 rad, so the hard stop at 10 + 25
    /// = 35 catches it. Without the spring, 10 itself is hard and the margin plays no part.
    /// </summary>
    [Theory]
    [InlineData(true, 50f, 10f + 5f / 50f * 57.29578f)]
    [InlineData(true, 1f, 35f)]
    [InlineData(false, 50f, 10f)]
    public void A_limit_spring_makes_the_range_soft_with_a_hard_stop_beyond(bool spring, float stiffness, float expected)
    {
        var (s, _, hinge) = Pinned();
        hinge.useLimits = true;
        hinge.SetLimits(-10f, 10f);
        hinge.useSpring = spring;
        hinge.spring = stiffness;
        hinge.damper = 3f;
        hinge.hardLimitMargin = 25f;
        float angle = RunWithTorque(s, hinge, 5f, 240, out _);
        Assert.InRange(angle, expected - 1f, expected + 2.5f);
    }

    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, -90f)]
    public void The_motor_drives_the_relative_spin(bool mirrored, float afterOneSecond)
    {
        var (s, _, hinge) = Pinned();
        hinge.useMotor = true;
        hinge.motorSpeed = 90f;
        // Ample torque, so the stick reaches its speed almost at once and the angle after 60 steps
        // is close to 90 degrees a second times one second.
        hinge.maxMotorTorque = 1000f;
        hinge.mirrored = mirrored;
        s.Steps(60);
        Assert.InRange(hinge.angle, afterOneSecond - 3f - (mirrored ? 0f : 0f), afterOneSecond + 3f);
        Assert.Equal(afterOneSecond, hinge.velocity, 0);
    }

    [Fact]
    public void Hinge_angle_is_relative_to_the_connected_body()
    {
        var s = new PhysicsScene();
        var upper = s.Box("upper", new Vector3(0f, 1f, 0f), new Vector3(0.2f, 1f, 0.2f));
        var lower = s.Box("lower", new Vector3(0f, 0f, 0f), new Vector3(0.2f, 1f, 0.2f));
        var hinge = lower.Node.AddComponent<HingeJoint>();
        hinge.connectedBody = upper;
        hinge.anchor = new Vector3(0f, 0.5f, 0f);
        hinge.useLimits = true;
        hinge.SetLimits(-5f, 5f);
        s.Steps(1);
        // Spinning both together leaves the relative angle alone.
        upper.angularVelocity = new Vector3(2f, 0f, 0f);
        lower.angularVelocity = new Vector3(2f, 0f, 0f);
        // Rigid turn about the upper centre: the lower centre, one below, moves toward −z.
        lower.velocity = upper.velocity + new Vector3(0f, 0f, -2f * 1f);
        s.Steps(20);
        // Twenty steps at 2 rad/s make about 38 degrees. This shows that the pair turned in the
        // world, without which the small hinge angle would prove nothing.
        Assert.True(MathF.Abs(lower.angle) > 30f, $"lower turned {lower.angle}");
        Assert.InRange(hinge.angle, -7.5f, 7.5f);
    }

    [Fact]
    public void A_ball_joint_made_at_run_time_keeps_the_placement_and_is_removed_by_destroy()
    {
        var s = new PhysicsScene(-9.81f);
        var hand = s.Box("hand", new Vector3(0f, 3f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        hand.isKinematic = true;
        var weapon = s.Box("weapon", new Vector3(0f, 3f, -0.7f), new Vector3(0.2f, 0.2f, 1f), mass: 0.5f);
        // Without gravity, any movement in the step after the joint is made comes from the joint
        // itself, which must not pull the two bodies together.
        weapon.useGravity = false;
        s.Steps(1);

        // The near end of the weapon: it is 1 long and centred at z = -0.7, so it reaches to -0.2,
        // while the hand's centre stays 0.2 away.
        var anchor = new Vector3(0f, 3f, -0.2f);
        var joint = BallJoint.Create(hand, weapon, anchor);
        // The pin in the weapon's own space, which lets its drift be measured after the weapon has
        // turned.
        var onWeapon = weapon.Node.InverseTransformPoint(anchor);
        s.Steps(1);
        Assert.True(joint.IsConnected);
        Assert.True(Vector3.Distance(new Vector3(0f, 3f, -0.7f), weapon.position) < 1e-3f, $"moved to {weapon.position}");

        weapon.useGravity = true;
        // Drag settles the swing, so after 240 steps the weapon hangs with its centre near 3 - 0.5
        // = 2.5, below the 2.6 checked.
        weapon.drag = 3f;
        weapon.angularDrag = 3f;
        s.Steps(240);
        Assert.True(Vector3.Distance(anchor, weapon.Node.TransformPoint(onWeapon)) < 0.02f, $"pin drifted to {weapon.Node.TransformPoint(onWeapon)}");
        Assert.True(weapon.position.Y < 2.6f, $"the weapon swings down around the pin, at {weapon.position}");

        s.Scene.Destroy(joint);
        // Carries out the destroy before the next step, so the weapon falls freely through all 30
        // steps: about 1.2 units, more than the 1 required.
        s.Scene.FlushDestroys();
        weapon.drag = 0f;
        float y = weapon.position.Y;
        s.Steps(30);
        Assert.False(joint.IsConnected);
        Assert.True(weapon.position.Y < y - 1f, $"fell from {y} to {weapon.position.Y}");
    }
    /// <summary>Pins the weapon to the hand in its frame hook, as a pickup does, after moving the weapon by code if asked.</summary>
    sealed class Gripper : Component
    {
        public Rigidbody? hand;
        public Rigidbody? weapon;
        public Vector3? moveTo;
        public BallJoint? made;

        protected internal override void OnFrame()
        {
            // The hook runs again in later frames; this keeps it to one joint.
            if (made is not null)
                return;
            // Moving the node before the joint is created leaves the body still waiting for that
            // move, which is the case the test sets apart.
            if (moveTo is { } to)
                weapon!.Node.Position = to;
            made = BallJoint.Create(hand!, weapon!, weapon!.Node.Position);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_joint_added_in_a_frame_is_made_by_its_end_unless_a_body_waits_for_a_move(bool movedByCode)
    {
        var s = new PhysicsScene();
        var hand = s.Box("hand", new Vector3(0f, 3f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        hand.isKinematic = true;
        var weapon = s.Box("weapon", new Vector3(0f, 3f, -0.7f), new Vector3(0.2f, 0.2f, 1f), mass: 0.5f);
        s.Steps(1);
        var moved = new Vector3(0f, 3f, -1.5f);
        // A null moveTo leaves the weapon where it is, so the two cases differ in nothing but the
        // pending move.
        var grip = s.Scene.CreateNode("gripper").AddComponent<Gripper>();
        (grip.hand, grip.weapon, grip.moveTo) = (hand, weapon, movedByCode ? moved : null);
        s.Steps(1);

        // Made with the frame, its solver joint is not left for the next frame's step; a weapon moved by code
        // reaches its body only in that step, so its pin is worked out there, where the weapon then is.
        Assert.Equal(!movedByCode, grip.made!.IsConnected);
        // Further steps would pull the weapon away if the pin had been worked out from its old
        // place.
        s.Steps(30);
        Assert.True(grip.made.IsConnected);
        var expected = movedByCode ? moved : new Vector3(0f, 3f, -0.7f);
        Assert.True(Vector3.Distance(expected, weapon.position) < 0.02f, $"the weapon is at {weapon.position}, pinned at {expected}");
    }
}
