/*
 * Checks that node transforms and solver bodies stay in step in both directions. Moves made by
 * code, on a body or on its parent, have to reach the solver before the next step, and solver
 * results have to be written back to the nodes. Kinematic bodies follow code and not forces. The
 * last tests cover non-finite values: input through the public setters is dropped, while a value
 * that gets into the solver is repaired from the last good pose.
 */
using System.Numerics;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Engine.Tests;

public class SyncTests
{
    [Fact]
    public void Kinematic_bodies_and_static_colliders_ride_along_with_a_tweened_parent()
    {
        var s = new PhysicsScene(-9.81f);
        var arena = s.Scene.CreateNode("Arena");
        arena.Position = new Vector3(0f, 0f, -100f);
        s.StaticBox("Platform", new Vector3(0f, -0.5f, 0f), new Vector3(1f, 1f, 6f), parent: arena);
        var prop = s.Box("Prop", new Vector3(0f, 2f, 3f), new Vector3(0.5f, 0.5f, 0.5f), parent: arena);
        prop.isKinematic = true;
        // Lets the bodies take their starting place near z = -100 before the arena begins to move.
        s.Steps(1);

        for (int i = 1; i <= 48; i++)
        {
            // The arena covers 100 units in 48 equal moves; at i = 24 it stands at z = -50.
            arena.Position = new Vector3(0f, 0f, -100f + 100f * i / 48f);
            s.Steps(1);
            Assert.Equal(arena.Position.Z + 3f, prop.position.Z, 3);
            Assert.Equal(2f, prop.position.Y, 4);
        }

        // The mask -1 has all bits set, so it lets every layer through. The platform's centre is
        // at -0.5 and its height is 1, so its top is met at y = 0.
        Assert.True(s.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, -1, out var hit));
        Assert.Equal("Platform", hit.node!.Name);
        Assert.Equal(0f, hit.point.Y, 2);
        // The platform passed through z = -50 on its way, and no collider may be left behind
        // there.
        Assert.False(s.World.Raycast(new Vector3(0f, 5f, -50f), -Vector3.UnitY, 10f, -1, out _));

        // A ray hit alone would not show that the platform still carries bodies; the crate must
        // come to rest at half its height, 0.25.
        var crate = s.Box("crate", new Vector3(0f, 1f, -1f), new Vector3(0.5f, 0.5f, 0.5f));
        s.Steps(90);
        Assert.InRange(crate.position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void A_kinematic_body_stays_put_keeps_its_velocity_reading_and_moves_on_when_made_dynamic()
    {
        var s = new PhysicsScene(-9.81f);
        var rb = s.Ball("ball", new Vector3(0f, 10f, 0f), 0.25f);
        rb.velocity = new Vector3(0f, 0f, -5f);
        s.Steps(10);
        var held = rb.velocity;

        rb.isKinematic = true;
        var at = rb.position;
        s.Steps(30);
        Assert.Equal(at, rb.position);
        Assert.Equal(held, rb.velocity);
        // The impulse must be dropped and not saved up. With a mass of 1 it would otherwise add
        // 100 to the velocity once the body is dynamic again.
        rb.AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse);
        s.Steps(1);
        Assert.Equal(at, rb.position);

        rb.isKinematic = false;
        s.Steps(1);
        Assert.Equal(held.Z, rb.velocity.Z, 4);
        // The held velocity carries on, with one step of gravity added, about 0.16.
        Assert.Equal(held.Y - 9.81f * PhysicsScene.Dt, rb.velocity.Y, 3);
        Assert.True(rb.position.Z < at.Z);
    }

    [Fact]
    public void A_kinematic_body_pushes_dynamic_bodies_but_is_not_pushed()
    {
        var s = new PhysicsScene();
        var pusher = s.Box("pusher", new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f), mass: 1f);
        pusher.isKinematic = true;
        // The ball is fifty times heavier than the pusher, so the push cannot depend on the
        // pusher's mass.
        var ball = s.Ball("ball", new Vector3(0f, 0f, -1.5f), 0.25f, mass: 50f);
        for (int i = 1; i <= 30; i++)
        {
            pusher.MovePosition(new Vector3(0f, 0f, -2f * i / 30f));
            s.Steps(1);
        }
        Assert.Equal(-2f, pusher.position.Z, 4);
        // The pusher ends with its front face at -2.5, which puts the centre of a ball of radius
        // 0.25 at -2.75 or beyond; -2.7 leaves the solver a little slack.
        Assert.True(ball.position.Z < -2.7f, $"ball at {ball.position.Z}");
        Assert.True(ball.velocity.Z < -1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moving_a_dynamic_body_or_its_parent_by_code_teleports_it_before_the_next_step(bool moveParent)
    {
        var s = new PhysicsScene();
        var root = s.Scene.CreateNode("root");
        var rb = s.Box("limb", Vector3.Zero, new Vector3(0.2f, 1f, 0.2f), parent: root);
        rb.velocity = new Vector3(0f, 0f, 2f);
        s.Steps(5);

        if (moveParent)
            root.Position = new Vector3(0f, 3f, 10f);
        else
            rb.Node.Position = new Vector3(0f, 3f, 10f + rb.Node.LocalPosition.Z);
        // Both branches lead to the same place: five steps at speed 2 moved the limb about 0.17
        // from its parent, so it now stands near z = 10.17. Read before the step, so that the
        // step's own motion can be added.
        float expectedZ = rb.Node.Position.Z;
        s.Steps(1);

        Assert.Equal(3f, rb.position.Y, 4);
        Assert.Equal(expectedZ + 2f * PhysicsScene.Dt, rb.position.Z, 3);
        // The jump must not be turned into speed; ten units in one step would read as 600 units
        // per second.
        Assert.Equal(2f, rb.velocity.Z, 4);
    }

    [Fact]
    public void Body_poses_are_written_parents_first_so_nested_bodies_land_where_the_solver_put_them()
    {
        var s = new PhysicsScene(-9.81f);
        s.Ground();
        var upper = s.Box("upper", new Vector3(0f, 3f, 0f), new Vector3(0.2f, 1f, 0.2f));
        var lower = s.Box("lower", new Vector3(0f, -1f, 0f), new Vector3(0.2f, 1f, 0.2f), parent: upper.Node);
        // What hangs below a body follows it whichever body was written last.
        var hand = s.Scene.CreateNode("hand", lower.Node);
        var offset = new Vector3(0f, -0.5f, 0.1f);
        hand.LocalPosition = offset;
        // The two bodies move apart, so a parent written after its child would drag the child
        // along and show up as an error in the child's position.
        upper.velocity = new Vector3(0f, 0f, 1f);
        lower.velocity = new Vector3(0f, 0f, -1f);
        for (int i = 0; i < 20; i++)
        {
            s.Steps(1);
            Assert.True(Vector3.Distance(lower.position + Vector3.Transform(offset, lower.rotation), hand.Position) < 1e-4f);
        }
        Assert.True(Vector3.Distance(lower.position, lower.Node.Position) < 1e-5f);
        Assert.True(Vector3.Distance(upper.position, upper.Node.Position) < 1e-5f);
        Assert.True(Quaternion.Dot(lower.rotation, lower.Node.Rotation) > 0.99999f);
        // After 20 steps at opposite speeds of 1 they are about 0.67 apart, which shows that the
        // child body moves on its own and not with its parent node.
        Assert.True(lower.Node.Position.Z < upper.Node.Position.Z - 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_gone_non_finite_is_put_back_at_its_last_good_pose_and_the_scenery_survives(bool bornInSolver)
    {
        var s = new PhysicsScene(-9.81f);
        s.Ground();
        var rb = s.Box("box", new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var other = s.Box("other", new Vector3(0f, 0.5f, 3f), new Vector3(0.5f, 0.5f, 0.5f));
        s.Steps(30);
        var good = rb.Node.Position;

        if (bornInSolver)
        {
            // Each force is finite; their sum overflows inside the solver and turns into NaN there.
            rb.AddForce(new Vector3(0f, -3e38f, 3e38f));
            rb.AddForce(new Vector3(0f, -3e38f, 3e38f));
        }
        else
        {
            // Puts the NaN straight into the body, unlike the velocity setter, which ignores such
            // a value.
            rb.SetRawVelocity(new Vector3(0f, float.NaN, 0f));
        }
        s.Steps(1);
        Assert.True(s.World.NanRepairs >= 1);
        Assert.True(Vector3.Distance(good, rb.Node.Position) < 1e-3f, $"{rb.Node.Position}");

        // One repair has to be enough: the count must stay the same for a full second afterwards.
        int repairs = s.World.NanRepairs;
        s.Steps(60);
        Assert.Equal(repairs, s.World.NanRepairs);
        Assert.InRange(rb.position.Y, 0.2f, 0.3f);
        Assert.InRange(other.position.Y, 0.2f, 0.3f);
        // One pair for each box resting on the ground, so the repaired box has found its contact
        // again and the other has kept its own.
        Assert.Equal(2, s.World.TouchingPairCount);
    }

    [Fact]
    public void Non_finite_input_is_ignored()
    {
        var s = new PhysicsScene();
        var rb = s.Ball("ball", Vector3.Zero, 0.25f);
        rb.velocity = new Vector3(0f, 1f, 0f);
        rb.AddForce(new Vector3(0f, float.NaN, 0f), ForceMode.Impulse);
        // The whole vector is refused, not just its infinite part, so the y velocity of 1 set
        // earlier must survive.
        rb.velocity = new Vector3(float.PositiveInfinity, 0f, 0f);
        rb.AddTorque(new Vector3(float.NaN, 0f, 0f));
        s.Steps(1);
        Assert.Equal(1f, rb.velocity.Y, 5);
        Assert.Equal(0f, rb.angularVelocity.X);
        // Zero repairs shows that the bad values were stopped on the way in and not cleaned up
        // during the step.
        Assert.Equal(0, s.World.NanRepairs);
    }
}
