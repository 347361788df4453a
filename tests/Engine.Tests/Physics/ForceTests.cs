/*
 * Checks how loads on a Rigidbody become velocity: single forces and torques in their four modes,
 * explosions, the spin cap and a ConstantForce component. Motion lives in the y-z plane, so a push
 * along x and a turn about y or z must have no effect. The tests build a body in a scene without
 * gravity, step once, apply the load, and compare the velocity with a value worked out by hand.
 * The explosion test differs in that it reads the velocity without stepping again.
 */
using System.Numerics;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Engine.Tests;

public class ForceTests
{
    /// <summary>
    /// Force and Acceleration act over a step, so their expected change is scaled by this; Impulse
    /// and VelocityChange are not.
    /// </summary>
    const float Dt = PhysicsScene.Dt;

    // A box that is 1 wide (along z) and 2 tall in the plane: inertia about its centre m·(1² + 2²)/12.
    static readonly Vector3 BoxSize = new(0.5f, 2f, 1f);

    /// <summary>
    /// The high spin cap keeps clamping out of the results: the largest spin expected from this box
    /// is 2 / (5/12) = 4.8 rad/s. The step taken here means the caller's next step is the one its
    /// load acts in.
    /// </summary>
    static Rigidbody FreeBox(PhysicsScene s, float mass)
    {
        var rb = s.Box("box", Vector3.Zero, BoxSize, mass);
        rb.maxAngularVelocity = 1000f;
        s.Steps(1);
        return rb;
    }

    [Theory]
    [InlineData(ForceMode.Force, 1f)]
    [InlineData(ForceMode.Force, 4f)]
    [InlineData(ForceMode.Acceleration, 1f)]
    [InlineData(ForceMode.Acceleration, 4f)]
    [InlineData(ForceMode.Impulse, 1f)]
    [InlineData(ForceMode.Impulse, 4f)]
    [InlineData(ForceMode.VelocityChange, 1f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void Force_changes_velocity_over_one_step_as_its_mode_defines(ForceMode mode, float mass)
    {
        var s = new PhysicsScene();
        var rb = FreeBox(s, mass);
        // The x part lies off the plane and must do nothing.
        var f = new Vector3(9f, -2f, 3f);
        rb.AddForce(f, mode);
        s.Steps(1);

        var inPlane = new Vector3(0f, f.Y, f.Z);
        // For a mass of 4, Impulse gives (0, -0.5, 0.75) and Force gives that times Dt, while the
        // other two modes ignore the mass.
        var expected = mode switch
        {
            ForceMode.Force => inPlane / mass * Dt,
            ForceMode.Acceleration => inPlane * Dt,
            ForceMode.Impulse => inPlane / mass,
            _ => inPlane,
        };
        AssertClose(expected, rb.velocity, 1e-4f);
        // The push goes through the centre of mass, so it must not start a turn.
        Assert.Equal(0f, rb.angularVelocity.X, 5);
    }

    [Theory]
    [InlineData(ForceMode.Force, 1f)]
    [InlineData(ForceMode.Force, 4f)]
    [InlineData(ForceMode.Acceleration, 1f)]
    [InlineData(ForceMode.Acceleration, 4f)]
    [InlineData(ForceMode.Impulse, 1f)]
    [InlineData(ForceMode.Impulse, 4f)]
    [InlineData(ForceMode.VelocityChange, 1f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void Torque_changes_spin_over_one_step_as_its_mode_defines(ForceMode mode, float mass)
    {
        var s = new PhysicsScene();
        var rb = FreeBox(s, mass);
        // A mass of 4 gives 4 · 5 / 12 = 1.667, so an impulse of 2 yields 1.2 rad/s.
        float inertia = mass * (1f * 1f + 2f * 2f) / 12f;
        // Only x, the turn in the plane, counts.
        rb.AddTorque(new Vector3(2f, 5f, -7f), mode);
        s.Steps(1);

        float expected = mode switch
        {
            ForceMode.Force => 2f / inertia * Dt,
            ForceMode.Acceleration => 2f * Dt,
            ForceMode.Impulse => 2f / inertia,
            _ => 2f,
        };
        Assert.Equal(expected, rb.angularVelocity.X, 3);
        // Compared without a tolerance, since spin out of the plane must be exactly zero.
        Assert.Equal(0f, rb.angularVelocity.Y);
        Assert.Equal(0f, rb.angularVelocity.Z);
        AssertClose(Vector3.Zero, rb.velocity, 1e-5f);
    }

    [Fact]
    public void Mass_set_at_run_time_keeps_inertia_consistent_with_the_shape()
    {
        var s = new PhysicsScene();
        var rb = FreeBox(s, 1f);
        // Changed after the body has been stepped, so the inertia has to follow: 3 · 5 / 12 = 1.25
        // gives 0.8 rad/s, where a stale 5 / 12 would give 2.4.
        rb.mass = 3f;
        rb.AddTorque(new Vector3(1f, 0f, 0f), ForceMode.Impulse);
        rb.AddForce(new Vector3(0f, 0f, 3f), ForceMode.Impulse);
        s.Steps(1);
        Assert.Equal(1f / (3f * 5f / 12f), rb.angularVelocity.X, 3);
        Assert.Equal(1f, rb.velocity.Z, 4);
    }

    /// <summary>
    /// The factor is 1 - distance / radius, held at zero beyond the radius. It is measured from the
    /// true centre: an offset of 0.5 gives 0.5 with or without the upwards modifier. The first row
    /// sits exactly on the centre and gets a direction just from the lowering.
    /// </summary>
    public static TheoryData<float, float, float, ForceMode, float> ExplosionCases => new()
    {
        // offset along z as a fraction of the radius, height above the centre, upwards modifier, mode, expected strength factor
        { 0f, 0f, 1f, ForceMode.VelocityChange, 1f },
        { 0.5f, 0f, 0f, ForceMode.VelocityChange, 0.5f },
        { 0.5f, 0f, 0f, ForceMode.Impulse, 0.5f },
        { 0.5f, 0f, 1f, ForceMode.VelocityChange, 0.5f },
        { 0.75f, 0f, 0f, ForceMode.Impulse, 0.25f },
        { 1f, 0f, 0f, ForceMode.VelocityChange, 0f },
        { 1.5f, 0f, 1f, ForceMode.Impulse, 0f },
    };

    [Theory]
    [MemberData(nameof(ExplosionCases))]
    public void Explosion_falls_off_linearly_and_pushes_away_from_the_lowered_centre(float offset, float height, float upwards, ForceMode mode, float factor)
    {
        const float radius = 4f;
        const float force = 10f;
        const float mass = 2f;
        var s = new PhysicsScene();
        var centre = new Vector3(0f, 3f, 1f);
        var rb = s.Ball("ball", centre + new Vector3(0f, height, offset * radius), 0.25f, mass);
        s.Steps(1);

        rb.AddExplosionForce(force, centre, radius, upwards, mode);
        // Read with no step in between, so the explosion must have changed the velocity by the
        // time the call returns.
        var dv = rb.velocity;

        // Direction comes from the lowered centre although strength does not. With offset 0.5 and
        // upwards 1 the body is 2 along and 1 above that point, so a strength of 5 splits into
        // about 2.24 up and 4.47 along z.
        var from = centre - new Vector3(0f, upwards, 0f);
        var dir = Vector3.Normalize(rb.WorldCenterOfMass - from);
        float strength = force * factor / (mode == ForceMode.Impulse ? mass : 1f);
        AssertClose(dir * strength, dv, 1e-4f);
        if (factor > 0f && upwards > 0f)
            Assert.True(dv.Y > 0f, "a lowered centre lifts a body level with the explosion");
    }

    [Fact]
    public void Acceleration_and_velocity_change_ignore_mass_while_force_and_impulse_do_not()
    {
        var s = new PhysicsScene();
        var light = s.Box("light", new Vector3(0f, 0f, -5f), BoxSize, 1f);
        var heavy = s.Box("heavy", new Vector3(0f, 0f, 5f), BoxSize, 10f);
        s.Steps(1);
        foreach (var rb in new[] { light, heavy })
        {
            // Both loads land in the same step on different axes, so they can be told apart: y
            // must match between the bodies, z must differ by the mass ratio of 10.
            rb.AddForce(new Vector3(0f, 6f, 0f), ForceMode.Acceleration);
            rb.AddForce(new Vector3(0f, 0f, 1f), ForceMode.Impulse);
        }
        s.Steps(1);
        Assert.Equal(light.velocity.Y, heavy.velocity.Y, 5);
        Assert.Equal(10f * heavy.velocity.Z, light.velocity.Z, 4);
    }

    [Fact]
    public void Spin_is_clamped_to_max_angular_velocity_every_step()
    {
        var s = new PhysicsScene();
        var rb = FreeBox(s, 1f);
        rb.maxAngularVelocity = 20f;
        rb.AddTorque(new Vector3(500f, 0f, 0f), ForceMode.VelocityChange);
        s.Steps(1);
        Assert.Equal(20f, rb.angularVelocity.X, 4);
        // Starting from 20, this asks for -880, so the cap has to hold for negative spin as well
        // and be applied again in a later step.
        rb.AddTorque(new Vector3(-900f, 0f, 0f), ForceMode.VelocityChange);
        s.Steps(1);
        Assert.Equal(-20f, rb.angularVelocity.X, 4);
    }

    [Fact]
    public void Constant_force_pushes_every_step_only_while_enabled()
    {
        var s = new PhysicsScene();
        var rb = FreeBox(s, 2f);
        var cf = rb.Node.AddComponent<ConstantForce>();
        cf.force = new Vector3(0f, 0f, 4f);
        s.Steps(10);
        Assert.Equal(4f / 2f * Dt * 10f, rb.velocity.Z, 4);

        // Disabling ends the push but must not take away the speed already gained.
        cf.Enabled = false;
        float before = rb.velocity.Z;
        s.Steps(10);
        Assert.Equal(before, rb.velocity.Z, 5);
    }

    /// <summary>
    /// The tolerance has a fixed and a relative part: 1e-4 against a vector of length 10 allows
    /// 1.1e-3, and against zero just 1e-4. A NaN in either vector fails the comparison.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance + tolerance * expected.Length(), $"expected {expected}, got {actual}");
    }
}
