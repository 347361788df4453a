using System.Numerics;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Engine.Tests;

/// <summary>What keeps a hostile hit from breaking the world: walls, the speed cap, joints that keep their placement.</summary>
public class WorldLimitsTests
{
    sealed class WallProbe : Component, IWorldWallHandler
    {
        public readonly List<WorldWall> walls = new();

        public void OnWorldWall(Rigidbody body, WorldWall wall) => walls.Add(wall);
    }

    [Theory]
    [InlineData(0f, 1f, WorldWall.Left)]
    [InlineData(0f, -1f, WorldWall.Right)]
    [InlineData(1f, 0f, WorldWall.Top)]
    [InlineData(-1f, 0f, WorldWall.Bottom)]
    [InlineData(0.3f, -1f, WorldWall.Right)]
    public void A_body_thrown_at_any_size_stops_at_the_wall_it_reached_and_its_handler_hears_which(float up, float left, WorldWall expected)
    {
        var s = new PhysicsScene();
        s.World.SetWalls(left: 20f, right: -20f, top: 10f, bottom: -10f);
        // The handler sits on an ancestor, as a fighter's root does for its parts.
        var holder = s.Scene.CreateNode("holder");
        var probe = holder.AddComponent<WallProbe>();
        var rb = s.Box("ball", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), parent: holder);

        rb.AddForce(new Vector3(0f, up, left) * 1e30f, ForceMode.Impulse);
        for (int i = 0; i < 120; i++)
        {
            s.Steps(1);
            var p = rb.position;
            Assert.InRange(p.Z, -20f, 20f);
            Assert.InRange(p.Y, -10f, 10f);
        }

        // The first wall reached is the one it was thrown at (sliding along it, it may reach a corner later).
        Assert.Equal(expected, probe.walls[0]);
        Assert.True(s.World.WallHits >= 1);
    }

    sealed class WallCounter : Component, IWorldWallHandler
    {
        public int hits;

        public void OnWorldWall(Rigidbody body, WorldWall wall) => hits++;
    }

    [Fact]
    public void A_body_pressed_against_a_wall_step_after_step_costs_no_allocation()
    {
        var s = new PhysicsScene();
        s.World.SetWalls(left: 5f, right: -5f, top: 10f, bottom: -10f);
        var holder = s.Scene.CreateNode("holder");
        var counter = holder.AddComponent<WallCounter>();
        var rb = s.Box("ball", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), parent: holder);
        rb.useGravity = false;
        void Press(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                rb.velocity = new Vector3(0f, 0f, 60f);
                s.Steps(1);
            }
        }
        Press(20);
        int warm = counter.hits;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Press(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(counter.hits - warm >= 29, $"{counter.hits - warm} wall hits");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void No_world_is_without_walls_and_bad_walls_are_refused()
    {
        var s = new PhysicsScene();
        Assert.Equal((PhysicsWorld.DefaultWallDistance, -PhysicsWorld.DefaultWallDistance, PhysicsWorld.DefaultWallDistance, -PhysicsWorld.DefaultWallDistance), s.World.Walls);
        Assert.Throws<ArgumentException>(() => s.World.SetWalls(-1f, 1f, 10f, -10f));
        Assert.Throws<ArgumentException>(() => s.World.SetWalls(1f, -1f, float.NaN, -10f));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 120f)]
    public void No_body_moves_faster_than_the_solver_carries_it(float step)
    {
        var s = new PhysicsScene();
        s.Scene.Time.fixedDeltaTime = step;
        var rb = s.Ball("ball", Vector3.Zero, 0.25f);
        float cap = PhysicsWorld.MaxTravelPerStep / step;
        rb.AddForce(new Vector3(0f, 1e25f, 3e25f), ForceMode.VelocityChange);
        s.Steps(1);
        Assert.InRange(rb.velocity.Length(), cap * 0.999f, cap * 1.001f);
        // The direction survives the cap.
        Assert.Equal(3f, rb.velocity.Z / rb.velocity.Y, 2);

        // Ordinary speeds are untouched.
        rb.velocity = new Vector3(0f, 0f, 5f);
        s.Steps(1);
        Assert.Equal(5f, rb.velocity.Z, 3);
    }

    [Fact]
    public void A_joint_re_made_after_a_repair_pulls_its_bodies_back_into_the_placement_it_was_built_with()
    {
        var s = new PhysicsScene();
        var upper = s.Box("upper", new Vector3(0f, 1f, 0f), new Vector3(0.2f, 1f, 0.2f));
        var lower = s.Box("lower", new Vector3(0f, 0f, 0f), new Vector3(0.2f, 1f, 0.2f));
        var hinge = lower.Node.AddComponent<HingeJoint>();
        hinge.connectedBody = upper;
        hinge.anchor = new Vector3(0f, 0.5f, 0f);
        s.Steps(2);
        Assert.True(hinge.IsConnected);

        // Far apart, and then a repair of one of them re-makes the joint.
        lower.Node.Position = new Vector3(0f, -30f, 40f);
        s.Steps(1);
        lower.SetRawVelocity(new Vector3(0f, float.NaN, 0f));
        s.Steps(1);
        Assert.True(s.World.NanRepairs >= 1);
        s.Steps(240);

        // The anchor on the lower stick meets the upper stick's bottom again.
        var gap = Vector3.Distance(lower.Node.TransformPoint(new Vector3(0f, 0.5f, 0f)), upper.Node.TransformPoint(new Vector3(0f, -0.5f, 0f)));
        Assert.True(gap < 0.05f, $"the joint holds its bodies {gap} apart");
    }

    [Fact]
    public void A_limited_hinge_wound_round_whole_turns_comes_to_rest_inside_its_limits()
    {
        var s = new PhysicsScene();
        var stick = s.Box("stick", Vector3.Zero, new Vector3(0.2f, 1f, 0.2f), mass: 2f);
        stick.angularDrag = 2f;
        var hinge = stick.Node.AddComponent<HingeJoint>();
        hinge.anchor = new Vector3(0f, 0.5f, 0f);
        hinge.useLimits = true;
        hinge.SetLimits(-30f, 30f);
        // A knee's limit spring: it pushes back in proportion to how far past the limit the angle reads.
        hinge.useSpring = true;
        hinge.spring = 4000f;
        hinge.damper = 50f;
        hinge.hardLimitMargin = 25f;
        s.Steps(1);
        // What a blow-up leaves behind: the bodies where they belong, the solver counting two whole turns between them.
        hinge.solver!.ReferenceAngle -= 4f * MathF.PI;
        s.Steps(120);

        Assert.InRange(hinge.angle, -32.5f, 32.5f);
        Assert.True(MathF.Abs(stick.angularVelocity.X) < 1f, $"still spinning at {stick.angularVelocity.X}");
        Assert.True(stick.velocity.Length() < 1f, $"still moving at {stick.velocity.Length()}");
    }

    [Fact]
    public void A_repair_storm_is_logged_once_a_second_per_body_and_per_collider()
    {
        var s = new PhysicsScene();
        var rb = s.Ball("ball", Vector3.Zero, 0.25f);
        // A collider with no depth in the plane, rebuilt with its body at every repair.
        var flat = s.Scene.CreateNode("flat", rb.Node);
        flat.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0f);
        using var log = Log.Capture();
        // Two seconds of a body going non-finite every step.
        for (int i = 0; i < 120; i++)
        {
            rb.SetRawVelocity(new Vector3(0f, float.NaN, 0f));
            s.Steps(1);
        }
        Assert.True(s.World.NanRepairs >= 120);
        var lines = log.Warnings.Where(w => w.Contains("'ball'", StringComparison.Ordinal)).ToArray();
        Assert.InRange(lines.Length, 2, 3);
        Assert.Contains("more times", lines[^1], StringComparison.Ordinal);
        Assert.InRange(log.Warnings.Count(w => w.Contains("no area", StringComparison.Ordinal)), 2, 3);
    }
}
