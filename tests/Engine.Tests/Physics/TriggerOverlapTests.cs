/*
 * Compares the overlaps that triggers report with the answers of the solver's own overlap test,
 * then checks which pairs are left out and that resting overlaps allocate nothing. Obstacle and
 * Trigger build the two sides of a pair, and a TouchCounter on the trigger's node turns contact
 * callbacks into a count of steps. Tests compare that count before and after stepping, so the
 * counter has to be attached before the steps it should count.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Engine.Tests;

/// <summary>Triggers find their overlaps themselves: the same answers as the solver's own overlap test, and no allocation.</summary>
public class TriggerOverlapTests
{
    /// <summary>Counts the steps a trigger touched something, without allocating.</summary>
    sealed class TouchCounter : Component
    {
        public int touchingSteps;
        public long lastStep = -1;

        protected internal override void OnContactBegin(Contact contact) => Touch();

        protected internal override void OnContactStay(Contact contact) => Touch();

        /// <summary>
        /// Several contacts can arrive in one step, for instance from a wall and a crate together.
        /// Comparing step numbers counts them as one, so the total can never exceed the number of
        /// steps run.
        /// </summary>
        void Touch()
        {
            long step = Scene!.Time.stepCount;
            if (step != lastStep)
                touchingSteps++;
            lastStep = step;
        }
    }

    static Collider Obstacle(PhysicsScene s, string kind)
    {
        var n = s.Scene.CreateNode("obstacle");
        n.Position = new Vector3(0f, 1f, 0f);
        // Tilted about x, the axis that points out of the plane of motion, so that box edges do
        // not line up with the world axes.
        n.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        switch (kind)
        {
            case "static box":
                return n.AddComponent(new BoxCollider { size = new Vector3(1f, 0.6f, 1.4f) });
            case "static circle":
                return n.AddComponent(new CircleCollider { radius = 0.5f });
            case "static triangle":
                return n.AddComponent(new PolygonCollider { points = [new(-0.6f, -0.4f), new(0.7f, -0.3f), new(0f, 0.6f)] });
            case "static polyline":
                return n.AddComponent(new EdgeCollider { points = [new(-1f, 0f), new(-0.2f, 0.4f), new(0.5f, -0.2f), new(1f, 0.3f)] });
            case "dynamic box":
                // Without gravity the obstacle stays where it was put through all placements, and
                // a trigger does not push it.
                n.AddComponent(new Rigidbody { useGravity = false });
                return n.AddComponent(new BoxCollider { size = new Vector3(1f, 0.6f, 1.4f) });
            default:
                throw new ArgumentException(kind);
        }
    }

    static Collider Trigger(PhysicsScene s, string kind, bool staticTrigger)
    {
        var n = s.Scene.CreateNode("trigger");
        if (!staticTrigger)
            n.AddComponent(new Rigidbody { useGravity = false });
        Collider c = kind == "circle" ? new CircleCollider { radius = 0.2f } : new BoxCollider { size = new Vector3(1f, 0.3f, 0.5f) };
        // Set before the collider is attached, so it joins the scene as a trigger from the start.
        c.isTrigger = true;
        return n.AddComponent(c);
    }

    /// <summary>
    /// The one static trigger is paired with the dynamic box, so in all cases at least one side has
    /// a Rigidbody.
    /// </summary>
    public static TheoryData<string, string, bool> Pairs => new()
    {
        { "static box", "circle", false },
        { "static box", "box", false },
        { "static circle", "circle", false },
        { "static triangle", "box", false },
        { "static polyline", "circle", false },
        { "static polyline", "box", false },
        { "dynamic box", "circle", false },
        { "dynamic box", "box", true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_trigger_touches_exactly_where_the_solvers_overlap_test_says_it_overlaps(string obstacleKind, string triggerKind, bool staticTrigger)
    {
        var s = new PhysicsScene();
        var obstacle = Obstacle(s, obstacleKind);
        var trigger = Trigger(s, triggerKind, staticTrigger);
        var counter = trigger.Node.AddComponent<TouchCounter>();
        // A fixed seed gives the same 400 placements on each run, so a failing index can be
        // reproduced.
        var random = new GameRandom(7);
        int overlaps = 0, misses = 0;
        for (int i = 0; i < 400; i++)
        {
            // Mostly near the obstacle's outline, where a different rule would answer differently.
            trigger.Node.Position = new Vector3(0f, 1f + random.Range(-1.2f, 1.2f), random.Range(-1.4f, 1.4f));
            trigger.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, random.Range(-3f, 3f));
            // The counter is never reset; a placement counts as touched when its single step
            // raised the total.
            int before = counter.touchingSteps;
            s.Steps(1);
            bool touched = counter.touchingSteps > before;

            // Single also checks that the trigger is made of exactly one fixture, which is why
            // only its child 0 is tested below.
            var tf = trigger.fixtures.Single();
            tf.Body.GetTransform(out var xa);
            bool expected = false;
            foreach (var of in obstacle.fixtures)
            {
                of.Body.GetTransform(out var xb);
                // An obstacle can have several fixtures, and a shape several children, such as the
                // segments of a chain. Touching any one of them counts as an overlap.
                for (int child = 0; child < of.Shape.ChildCount; child++)
                    expected |= Collision.TestOverlap(tf.Shape, 0, of.Shape, child, ref xa, ref xb);
            }
            Assert.True(expected == touched, $"placement {i} at {trigger.Node.Position}: the solver's test says {expected}, the trigger saw {touched}");
            if (expected)
                overlaps++;
            else
                misses++;
        }
        // Guards the test itself: if nearly all placements gave the same answer, agreement would
        // prove little.
        Assert.True(overlaps > 40 && misses > 40, $"{overlaps} overlaps, {misses} misses: the placements do not test both answers");
        // The touches must come from the triggers' own search, with no sensor contact left in the
        // solver.
        Assert.False(s.World.SolverHasSensorContact());
    }

    [Fact]
    public void A_trigger_pairs_only_with_what_the_solver_would_pair_it_with()
    {
        var s = new PhysicsScene();
        s.World.IgnoreLayerCollision(3, 4);

        // Overlapping a collider on a layer it ignores, and a solid collider of its own body.
        var ignored = s.Trigger("ignored", new Vector3(0f, 0f, 0f), layer: 3);
        s.StaticBox("other layer", new Vector3(0f, 0f, 0f), Vector3.One, layer: 4);
        // This solid box surrounds the trigger's ball on the same node, so they share a body and
        // must not report each other.
        var own = new BoxCollider { size = Vector3.One };
        ignored.Node.AddComponent(own);

        // Two triggers over each other: one pair, heard on both sides.
        var a = s.Trigger("a", new Vector3(0f, 0f, 10f));
        // The centres are 0.1 apart and both radii are 0.25, so the balls overlap deeply. The
        // groups in this test stand 10 apart along z and cannot touch one another.
        var b = s.Trigger("b", new Vector3(0f, 0.1f, 10f));

        // Switched out of collisions.
        var off = s.Trigger("off", new Vector3(0f, 0f, 20f));
        s.StaticBox("under off", new Vector3(0f, 0f, 20f), Vector3.One);
        off.Node.Get<Rigidbody>()!.detectCollisions = false;

        // ToArray is needed: Select is lazy, and without it the counters would not be added until
        // after the steps. The array order fixes the indices used below.
        var counters = new[] { ignored, a, b, off }.Select(t => t.Node.AddComponent<TouchCounter>()).ToArray();
        s.Steps(5);
        Assert.Equal(0, counters[0].touchingSteps);
        // One count for each of the five steps: the begin on the first, then stays.
        Assert.Equal(5, counters[1].touchingSteps);
        Assert.Equal(5, counters[2].touchingSteps);
        Assert.Equal(0, counters[3].touchingSteps);
    }

    [Fact]
    public void A_trigger_resting_in_overlaps_steps_without_allocating()
    {
        var s = new PhysicsScene();
        s.StaticBox("wall", new Vector3(0f, 0f, 0f), new Vector3(1f, 2f, 1f));
        s.Box("crate", new Vector3(0f, 0.5f, 0.4f), new Vector3(0.5f, 0.5f, 0.5f)).useGravity = false;
        var trigger = s.Trigger("bullet", new Vector3(0f, 0.3f, 0.2f));
        var counter = trigger.Node.AddComponent<TouchCounter>();
        // A warm-up, so that contacts begin and buffers grow before the measurement starts.
        s.Steps(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Steps(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 10 warm-up steps plus 200 measured ones. Without this check, a trigger that had stopped
        // touching anything could also pass with zero bytes.
        Assert.Equal(210, counter.touchingSteps);
        Assert.Equal(0, allocated);
    }
}
