/*
 * Hides and shows nodes, switches colliders off and on, and checks that bodies and scenery leave
 * the world and return where their nodes now are. Three builders, FallingBall, OffCentreBox and
 * SceneryWithABall, return scenes that have already been stepped; other tests build their own.
 * Overlap and ray queries show what is solid, the identity of solver objects shows whether shapes
 * were kept or rebuilt, and per-thread allocation counts show that repeated cycles cost nothing.
 * Those counts start after unmeasured warm-up rounds, because the first rounds may allocate.
 */
using System.Numerics;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Engine.Tests;

/// <summary>
/// A body on a node that is hidden and shown again (the menu's fighters between levels), and a collider switched
/// off and on again on a live body (a frozen fighter between waves).
/// </summary>
public class HiddenBodyTests
{
    /// <summary>
    /// Ten steps of gravity leave the ball falling at about 1.6 units a second, so a test can tell
    /// whether that speed survives hiding. The ball hangs under root, which is the node the tests
    /// hide.
    /// </summary>
    static (PhysicsScene s, Node root, Rigidbody ball) FallingBall()
    {
        var s = new PhysicsScene(-9.81f);
        var root = s.Scene.CreateNode("root");
        var ball = s.Ball("ball", new Vector3(0f, 5f, 0f), 0.5f);
        ball.Node.SetParent(root, worldPositionStays: true);
        s.Steps(10);
        return (s, root, ball);
    }

    [Fact]
    public void A_hidden_body_keeps_its_shapes_and_comes_back_where_its_node_is_at_rest()
    {
        var (s, root, ball) = FallingBall();
        // Kept to prove later that showing the ball brings back this same solver body and not a
        // new one.
        var solverBody = ball.pb!.body;
        Assert.True(ball.velocity.Y < -1f);

        root.SetActive(false);
        s.Steps(3);
        Assert.Empty(s.World.OverlapSphere(ball.Node.Position, 0.1f));
        Assert.Equal(Vector3.Zero, ball.velocity);
        // Moved while the body is out of the world, so the node alone holds the new place and
        // showing must read it from there.
        ball.Node.Position = new Vector3(0f, 20f, 3f);

        root.SetActive(true);
        s.Steps(1);
        Assert.Same(solverBody, ball.pb!.body);
        Assert.Equal(3f, ball.position.Z, 3);
        Assert.Equal(20f, ball.position.Y, 1);
        // One step of gravity from rest, not the fall it had when it was hidden.
        Assert.Equal(-9.81f / 60f, ball.velocity.Y, 2);
        Assert.Single(s.World.OverlapSphere(ball.position, 0.1f));
    }

    [Fact]
    public void A_velocity_given_while_hidden_is_taken_along_as_by_a_new_body()
    {
        var (s, root, ball) = FallingBall();
        root.SetActive(false);
        // Hiding clears the velocity the ball had, so this has to be set after SetActive(false) to
        // count. It points along z, which gravity does not touch.
        ball.velocity = new Vector3(0f, 0f, 4f);
        root.SetActive(true);
        s.Steps(1);
        Assert.Equal(4f, ball.velocity.Z, 2);
    }

    [Fact]
    public void Hiding_and_showing_again_costs_no_allocation_once_done()
    {
        var (s, root, _) = FallingBall();
        void Cycle()
        {
            root.SetActive(false);
            s.Steps(2);
            root.SetActive(true);
            s.Steps(2);
        }
        // Unmeasured rounds, in which first-time allocations may happen.
        Cycle();
        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_body_shown_turned_the_other_way_sits_mirrored_and_swaps_to_the_shapes_it_kept()
    {
        var s = new PhysicsScene();
        var root = s.Scene.CreateNode("root");
        var rb = s.Box("part", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), parent: root);
        var box = rb.Node.Get<BoxCollider>()!;
        // The offset makes facing visible: a half turn about y carries the box from z = 0.5 to z =
        // -0.5, whereas a centred box would look the same both ways.
        box.center = new Vector3(0f, 0f, 0.5f);
        rb.useGravity = false;
        s.Steps(1);
        // Multiplied on the left, so it turns the node about the world's y axis whatever its
        // present rotation. Two of these turns restore the original facing.
        var halfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        void ShowTurned()
        {
            root.SetActive(false);
            s.Steps(1);
            rb.Node.Rotation = halfTurn * rb.Node.Rotation;
            root.SetActive(true);
            s.Steps(1);
        }

        ShowTurned();
        // Off its centre, the box must be where the turned node puts it, not where it sat before the turn.
        var centre = rb.Node.TransformPoint(box.center);
        Assert.True(centre.Z < -0.4f, $"box at {centre}");
        // Solid at the new side and empty at the old one; checking just the first would miss a
        // shape left behind.
        Assert.Single(s.World.OverlapSphere(centre, 0.01f));
        Assert.Empty(s.World.OverlapSphere(-centre, 0.01f));
        // The centre of mass has to cross over with the shape, or forces would act about the wrong
        // point.
        Assert.True(Vector3.Distance(centre, rb.WorldCenterOfMass) < 1e-3f);

        // Back to the first facing. From here both facings have been shown once, so the ten
        // measured turns must find kept shapes for either side.
        ShowTurned();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            ShowTurned();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Twelve turns in all is an even number, so the box is on its original side again.
        Assert.Single(s.World.OverlapSphere(rb.Node.TransformPoint(box.center), 0.01f));
    }

    // The menu's fighters are hidden facing either way and at any tilt. A half turn out of the plane does not
    // say which part of the node's rotation is the plane angle, so reading the turn again from the node gave a
    // slightly different one each time, which no kept shape set matched.
    [Fact]
    public void A_body_hidden_turned_round_and_tilted_comes_back_on_the_shapes_it_had()
    {
        var s = new PhysicsScene();
        var root = s.Scene.CreateNode("root");
        var rb = s.Box("part", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), parent: root);
        var box = rb.Node.Get<BoxCollider>()!;
        box.center = new Vector3(0f, 0.3f, 0.5f);
        rb.useGravity = false;
        s.Steps(1);
        // Flipped once before the loop, so the body is hidden in the same turned facing in each
        // round while its tilt changes.
        rb.FlipFacing();
        // Compares by reference, so the set counts distinct solver shapes and not equal ones.
        var shapes = new HashSet<object>(ReferenceEqualityComparer.Instance);
        long allocated = 0;
        for (int i = 0; i < 12; i++)
        {
            // Hiding stops the spin, so it is given anew each round; three steps of it bring the
            // body to another tilt before it is hidden.
            rb.angularVelocity = new Vector3(1.3f + i, 0f, 0f);
            s.Steps(3);
            var centre = rb.Node.TransformPoint(box.center);
            long before = GC.GetAllocatedBytesForCurrentThread();
            root.SetActive(false);
            s.Steps(1);
            root.SetActive(true);
            s.Steps(1);
            // The first two rounds are warm-up and are left out of the sum.
            if (i >= 2)
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Single also fails if a rebuilt shape was added beside the kept one. The set may
            // allocate here, as the measured stretch has ended.
            shapes.Add(box.fixtures.Single());

            var after = rb.Node.TransformPoint(box.center);
            // The body comes back at rest, so the step after showing must not move the box from
            // where it was hidden.
            Assert.True(Vector3.Distance(centre, after) < 1e-3f, $"box at {after}, hidden at {centre}");
            Assert.Single(s.World.OverlapSphere(after, 0.01f));
        }
        Assert.Single(shapes);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_joint_holds_again_after_its_bodies_were_hidden_and_destroying_them_hidden_frees_them()
    {
        var s = new PhysicsScene(-9.81f);
        var root = s.Scene.CreateNode("root");
        var top = s.Box("top", new Vector3(0f, 5f, 0f), new Vector3(0.2f, 1f, 0.2f), parent: root);
        top.isKinematic = true;
        var stick = s.Box("stick", new Vector3(0f, 4f, 0f), new Vector3(0.2f, 1f, 0.2f), parent: root);
        // The bodies meet at y = 4.5: the bottom of top, centred at 5, and the top of stick,
        // centred at 4. The anchor is given in the stick's own space.
        var hinge = stick.Node.AddComponent<HingeJoint>();
        hinge.connectedBody = top;
        hinge.anchor = new Vector3(0f, 0.5f, 0f);
        s.Steps(5);
        // Counted with both bodies alive, as the base for the check after they are destroyed.
        int bodies = s.World.BodyCount;

        root.SetActive(false);
        s.Steps(2);
        root.SetActive(true);
        // Given after showing and before any step, so the hinge is loaded from the first step it
        // is back.
        stick.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        for (int i = 0; i < 60; i++)
        {
            s.Steps(1);
            // Both ends of the joint are worked out from the nodes, so a hinge that failed to
            // return shows as a growing gap.
            Assert.True(Vector3.Distance(top.Node.TransformPoint(new Vector3(0f, -0.5f, 0f)), stick.Node.TransformPoint(hinge.anchor)) < 0.02f);
        }
        // Proves the stick did swing; the gap checks would also pass for one that never moved.
        Assert.True(MathF.Abs(hinge.angle) > 10f);

        root.SetActive(false);
        s.Steps(1);
        // Destroyed while out of the world, so the solver bodies of top and stick must be released
        // from their hidden state.
        s.Scene.Destroy(root);
        s.Steps(1);
        Assert.Equal(bodies - 2, s.World.BodyCount);
    }

    [Fact]
    public void Hidden_scenery_is_out_of_the_world_and_comes_back_where_its_node_is_without_building_again()
    {
        var s = new PhysicsScene(-9.81f);
        var yard = s.Scene.CreateNode("yard");
        var floor = s.Scene.CreateNode("floor", yard);
        // The floor's top is at 0.25, so a ball of radius 0.25 comes to rest at y = 0.5, the
        // middle of the range checked below.
        floor.AddComponent<BoxCollider>().size = new Vector3(1f, 0.5f, 2f);
        var ball = s.Ball("ball", new Vector3(0f, 3f, 0f), 0.25f);
        s.Steps(120);
        Assert.InRange(ball.position.Y, 0.4f, 0.6f);
        var solver = floor.Get<BoxCollider>()!.fixtures.Single();

        yard.SetActive(false);
        // Half a second of free fall is about 1.2 units, enough to carry the ball from 0.5 to
        // below zero.
        s.Steps(30);
        Assert.Empty(s.World.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.True(ball.position.Y < 0f, "with the floor hidden the ball falls through");

        // Placed above the floor's new position and stopped, so it repeats the first drop four
        // units along.
        ball.position = new Vector3(0f, 3f, 4f);
        ball.velocity = Vector3.Zero;
        floor.Position = new Vector3(0f, 0f, 4f);
        yard.SetActive(true);
        s.Steps(120);
        Assert.Same(solver, floor.Get<BoxCollider>()!.fixtures.Single());
        Assert.Single(s.World.OverlapSphere(new Vector3(0f, 0f, 4f), 0.1f));
        Assert.Empty(s.World.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.InRange(ball.position.Y, 0.4f, 0.6f);

        // The hide and show alone: the ball's contacts coming and going are not what is measured.
        s.Scene.Destroy(ball.Node);
        s.Steps(1);
        void Cycle()
        {
            yard.SetActive(false);
            s.Steps(1);
            yard.SetActive(true);
            s.Steps(1);
        }
        // One warm-up round is used here, since the yard has already been hidden and shown once
        // above.
        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData("switched off while hidden", false)]
    [InlineData("a second collider added while hidden", true)]
    [InlineData("destroyed while hidden", false)]
    public void Hidden_scenery_changed_while_hidden_comes_back_as_it_would_be_built(string meanwhile, bool solidAfter)
    {
        var s = new PhysicsScene();
        var yard = s.Scene.CreateNode("yard");
        var floor = s.Scene.CreateNode("floor", yard);
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 0.5f, 2f);
        s.Steps(1);
        yard.SetActive(false);
        s.Steps(1);
        BoxCollider? second = null;
        switch (meanwhile)
        {
            case "switched off while hidden": box.Enabled = false; break;
            case "a second collider added while hidden":
                // The first collider goes off and the second sits at z = 3, so the origin must be
                // empty while the new place is solid. What was kept for the floor no longer
                // matches its colliders.
                box.Enabled = false;
                second = floor.AddComponent<BoxCollider>();
                second.size = new Vector3(1f, 0.5f, 0.5f);
                second.center = new Vector3(0f, 0f, 3f);
                break;
            case "destroyed while hidden": s.Scene.Destroy(floor); break;
        }
        yard.SetActive(true);
        s.Steps(1);

        // Holds in all three cases: the first collider is either switched off or gone.
        Assert.Empty(s.World.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.Equal(solidAfter ? 1 : 0, s.World.OverlapSphere(new Vector3(0f, 0f, 3f), 0.1f).Length);
        // Scenery destroyed while it was parked leaves no solver body behind.
        if (meanwhile == "destroyed while hidden")
            Assert.Equal(0, s.World.StaticBodyCount);

        // Switched on again, the first collider is solid where it was.
        if (meanwhile != "destroyed while hidden")
        {
            // Covers a collider that was off when its node was shown: it must still be able to
            // return, with or without the second one beside it.
            box.Enabled = true;
            s.Steps(1);
            Assert.Single(s.World.OverlapSphere(Vector3.Zero, 0.1f));
        }
    }

    /// <summary>A weightless body with a box off its centre, so a shape built for the wrong facing sits elsewhere.</summary>
    static (PhysicsScene s, Rigidbody rb, BoxCollider box) OffCentreBox()
    {
        var s = new PhysicsScene();
        var rb = s.Box("part", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f));
        var box = rb.Node.Get<BoxCollider>()!;
        box.center = new Vector3(0f, 0f, 0.5f);
        s.Steps(1);
        return (s, rb, box);
    }

    [Theory]
    [InlineData("nothing changed", true)]
    [InlineData("facing flipped", false)]
    [InlineData("size changed", false)]
    public void A_collider_switched_off_and_on_comes_back_as_it_would_be_built(string meanwhile, bool sameShapes)
    {
        var (s, rb, box) = OffCentreBox();
        // Reused by reference only if facing and size are unchanged, because a shape is built for
        // one of each.
        var fixture = box.fixtures.Single();
        box.Enabled = false;
        s.Steps(1);
        Assert.Empty(s.World.OverlapSphere(rb.Node.TransformPoint(box.center), 0.01f));
        // "nothing changed" matches no case, so the collider comes back exactly as it was.
        switch (meanwhile)
        {
            case "facing flipped": rb.FlipFacing(); break;
            case "size changed": box.size = new Vector3(0.2f, 0.6f, 0.2f); break;
        }
        box.Enabled = true;
        s.Steps(1);
        Assert.Equal(sameShapes, ReferenceEquals(fixture, box.fixtures.Single()));
        var centre = rb.Node.TransformPoint(box.center);
        Assert.Single(s.World.OverlapSphere(centre, 0.01f));
        // Probes 0.25 above the centre, which lies outside the original half height of 0.1 and
        // inside the enlarged 0.3. It tells a resized shape from an old one put back.
        Assert.Equal(meanwhile == "size changed" ? 1 : 0, s.World.OverlapSphere(centre + new Vector3(0f, 0.25f, 0f), 0.01f).Length);
        Assert.Equal(1f, rb.mass);
        // The box's own inertia is just 1 · (0.2² + 0.2²) / 12, about 0.007. Passing 0.2 takes the
        // part from its offset, 1 · 0.5² = 0.25, so the mass must be placed where the shape is.
        Assert.True(rb.pb!.body!.Inertia > 0.2f, $"inertia {rb.pb.body.Inertia}: the mass is spread over the shape again");
    }

    [Fact]
    public void A_frozen_body_hidden_and_shown_turned_gets_its_shapes_back_without_building_them_again()
    {
        // The menu's fighters: colliders off and hidden for a level, shown facing the way they were set up.
        var (s, rb, box) = OffCentreBox();
        var halfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        void Cycle()
        {
            // The collider goes off before the node is hidden and on after it is shown, with the
            // turn in between. At the moment of showing, the body therefore has no active shape to
            // bring back.
            box.Enabled = false;
            rb.Node.SetActive(false);
            s.Steps(1);
            rb.Node.Rotation = halfTurn * rb.Node.Rotation;
            rb.Node.SetActive(true);
            box.Enabled = true;
            s.Steps(1);
        }
        void AssertWhereTheNodePutsIt()
        {
            var centre = rb.Node.TransformPoint(box.center);
            Assert.Single(s.World.OverlapSphere(centre, 0.01f));
            // Looks at the same height on the other side, where a shape for the wrong facing would
            // sit.
            Assert.Empty(s.World.OverlapSphere(new Vector3(centre.X, centre.Y, -centre.Z), 0.01f));
        }
        // The first round ends turned and the second ends at the original facing, so both sides
        // are checked before counting starts.
        Cycle();
        AssertWhereTheNodePutsIt();
        Cycle();
        AssertWhereTheNodePutsIt();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Nine is odd, so the run ends turned and the check below looks at that side. The count is
        // read before that check, whose queries may allocate.
        for (int i = 0; i < 9; i++)
            Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        AssertWhereTheNodePutsIt();
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Switching_a_collider_off_and_on_again_costs_no_allocation_once_done()
    {
        var (s, _, box) = OffCentreBox();
        void Cycle()
        {
            box.Enabled = false;
            s.Steps(1);
            box.Enabled = true;
            s.Steps(1);
        }
        // Two unmeasured rounds, after which switching must reuse what it has.
        Cycle();
        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Scenery under a root: a floor box whose top is at y = 0 and a ball resting on it.</summary>
    static (PhysicsScene s, Node root, BoxCollider floor, Rigidbody ball) SceneryWithABall()
    {
        var s = new PhysicsScene(-9.81f);
        var root = s.Scene.CreateNode("arena");
        var floor = s.StaticBox("floor", new Vector3(0f, -0.5f, 0f), new Vector3(1f, 1f, 10f), parent: root);
        var ball = s.Ball("ball", new Vector3(0f, 0.5f, 0f), 0.5f);
        s.Steps(30);
        return (s, root, floor, ball);
    }

    // Beside the ball, which sits at the floor's middle.
    static float FloorTopUnder(PhysicsScene s, float z)
        => s.World.Raycast(new Vector3(0f, 10f, z + 3f), -Vector3.UnitY, 30f, Stickbrawl.Engine.Physics.Physics.AllLayers, out var hit) && hit.node!.Name == "floor"
            ? hit.point.Y : float.NaN;

    [Fact]
    public void Hidden_scenery_leaves_the_world_and_comes_back_where_its_node_is_with_its_shapes()
    {
        var (s, root, floor, ball) = SceneryWithABall();
        // A copy, so the later comparison is with the shapes as they were and not with the
        // collider's own list.
        var fixtures = floor.fixtures.ToArray();
        // The ray goes down 3 units to the side of the given z: still over the floor, which
        // reaches 5 each way, but clear of the ball's radius of 0.5. A miss, or a hit on another
        // node, gives NaN.
        Assert.Equal(0f, FloorTopUnder(s, 0f), 3);

        root.SetActive(false);
        s.Steps(60);
        Assert.True(float.IsNaN(FloorTopUnder(s, 0f)), "hidden, the floor is found by no query");
        Assert.True(ball.position.Y < -1f, "and holds nothing up");

        // The ball is moved by its own node and the floor by its parent's, so the floor must take
        // its place from the whole chain of nodes.
        ball.Node.Position = new Vector3(0f, 0.5f, 20f);
        ball.velocity = Vector3.Zero;
        root.LocalPosition = new Vector3(0f, 0f, 20f);
        root.SetActive(true);
        // At its node's new place at once, before any step.
        Assert.Equal(0f, FloorTopUnder(s, 20f), 3);
        // The floor now spans z = 15 to 25, so the ray at z = 3 must find nothing.
        Assert.True(float.IsNaN(FloorTopUnder(s, 0f)));
        s.Steps(30);
        Assert.Equal(0.5f, ball.position.Y, 1);
        Assert.Equal(fixtures, floor.fixtures);
        // A second static body would mean the floor was built again and the parked one left
        // behind.
        Assert.Equal(1, s.World.StaticBodyCount);
    }

    [Fact]
    public void Hiding_and_showing_scenery_again_costs_no_allocation_once_done()
    {
        var (s, root, _, _) = SceneryWithABall();
        void Cycle()
        {
            root.SetActive(false);
            s.Steps(2);
            // Moves the scenery each round, so the cost of placing it somewhere new is measured
            // too.
            root.LocalPosition = new Vector3(0f, 0f, root.LocalPosition.Z + 0.25f);
            root.SetActive(true);
            s.Steps(2);
        }
        Cycle();
        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData("switched off while hidden")]
    [InlineData("rescaled while hidden")]
    [InlineData("destroyed while hidden")]
    public void Scenery_changed_while_hidden_comes_back_as_it_now_is(string change)
    {
        var (s, root, floor, _) = SceneryWithABall();
        root.SetActive(false);
        s.Steps(1);
        switch (change)
        {
            case "switched off while hidden":
                floor.Enabled = false;
                break;
            case "rescaled while hidden":
                // Tripling the height about the centre at y = -0.5 puts the top at -0.5 + 1.5 = 1,
                // so the kept shapes no longer fit and the old top of 0 would show it.
                floor.Node.LocalScale = new Vector3(1f, 3f, 1f);
                break;
            default:
                s.Scene.Destroy(floor.Node);
                break;
        }
        root.SetActive(true);
        s.Steps(1);
        float top = FloorTopUnder(s, 0f);
        if (change == "rescaled while hidden")
        {
            Assert.Equal(1f, top, 3);
            // The rescaled floor must replace the earlier one, not stand beside it.
            Assert.Equal(1, s.World.StaticBodyCount);
        }
        else
        {
            Assert.True(float.IsNaN(top), $"{change}: the floor is still found at {top}");
        }
        if (change == "destroyed while hidden")
            Assert.Equal(0, s.World.StaticBodyCount);
        if (change == "switched off while hidden")
        {
            // Scenery shown while its collider was off must still become solid later, at its
            // original height.
            floor.Enabled = true;
            s.Steps(1);
            Assert.Equal(0f, FloorTopUnder(s, 0f), 3);
        }
    }
}
