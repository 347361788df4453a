/*
 * Checks the reuse of destroyed copies: Scene.Take hands out a copy of a template, Destroy or
 * ReturnToPool gives it back, and the next Take returns the same objects restored to the
 * template's state. The tests spoil a copy in many ways between uses, through its fields,
 * children, listeners, timers, physics speeds and joints, and check that nothing leaks into the
 * next use. They also cover when a copy counts as free, and that a warm cycle allocates nothing.
 * Because returned copies are the same objects, a reference kept from an earlier use points at the
 * new one.
 */
using System.Numerics;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Engine.Tests;

public class NodePoolTests
{
    sealed class Shot : Component
    {
        public int hits;
        public float power = 3f;
        public Node? spark;
        /// <summary>
        /// Each copy has an array of its own that is refilled from the template on reuse, not
        /// replaced, as long as the lengths match.
        /// </summary>
        [OwnArray] public Vector3[] trail = new Vector3[3];
        /// <summary>
        /// Left alone when a copy is taken again, so it counts starts over all of the copy's uses.
        /// The same goes for the count of contacts.
        /// </summary>
        [NotCopied] public int starts;
        [NotCopied] public int begins;

        public event Action? landed;

        public void Land() => landed?.Invoke();

        protected internal override void OnStart() => starts++;

        protected internal override void OnContactBegin(Contact contact) => begins++;
    }

    /// <summary>
    /// The template is built outside any scene, so it stays inert and serves only as the source of
    /// copies.
    /// </summary>
    static Shot Template(bool body = false)
    {
        var root = new Node("shot") { Layer = 3 };
        var spark = new Node("spark", root) { LocalPosition = new Vector3(0f, 1f, 0f) };
        var shot = root.AddComponent(new Shot { spark = spark });
        if (body)
        {
            // Not a solver bullet: the solver's own continuous pass allocates whenever a bullet touches something.
            root.AddComponent(new Rigidbody { useGravity = false, drag = 0f, angularDrag = 0f });
            root.AddComponent(new CircleCollider { radius = 0.1f });
        }
        return shot;
    }

    [Fact]
    public void A_destroyed_copy_comes_back_as_authored_and_reads_as_missing_while_it_waits()
    {
        var scene = new Scene();
        var template = Template();
        var first = scene.Take(template, new Vector3(0f, 0f, 1f), Quaternion.Identity);
        scene.Tick(1f / 60f);
        // From here the copy is spoiled in every respect checked later: fields, layers, name, and
        // a child that is moved, detached and destroyed on its own.
        first.hits = 5;
        first.power = 9f;
        first.Node.SetLayerRecursively(7);
        first.Node.Name = "renamed";
        first.spark!.LocalPosition = new Vector3(0f, 4f, 0f);
        first.spark.SetParent(null);
        scene.Destroy(first.spark);
        scene.Destroy(first.Node);
        // Both destroys take effect at the end of this frame, and only then is the copy whole and
        // free to be taken.
        scene.Tick(1f / 60f);

        Assert.False(first.IsPresent());
        Assert.False(first.Node.IsPresent());
        Assert.Empty(scene.FindAll<Shot>());
        Assert.Null(scene.Find("spark"));

        var second = scene.Take(template, new Vector3(0f, 2f, -3f), Quaternion.Identity);
        scene.Tick(1f / 60f);
        // The very same object returns, although it read as missing a moment ago.
        Assert.Same(first, second);
        Assert.True(second.IsPresent() && second.Node.ActiveInHierarchy);
        Assert.Equal((0, 3f, 3, "shot"), (second.hits, second.power, second.Node.Layer, second.Node.Name));
        Assert.Same(second.Node, second.spark!.Parent);
        Assert.Equal(0, second.spark.Layer);
        // The child is back under its parent at its authored offset, so its height is 2 + 1 = 3.
        Assert.Equal(new Vector3(0f, 3f, -3f), second.spark.Position);
        // OnStart runs once per use, not once per object.
        Assert.Equal(2, second.starts);
        Assert.Single(scene.FindAll<Shot>());
        // The one copy is in use here and still counted, so Count is the number of copies the pool
        // has made, unlike FreeCount.
        Assert.Equal(1, scene.Pool(template.Node).Count);
    }

    [Fact]
    public void A_detached_part_holds_its_copy_back_and_an_old_delayed_destroy_never_reaches_a_new_use()
    {
        var scene = new Scene();
        var template = Template();
        var pool = scene.Pool(template.Node);
        var first = scene.Take(template, Vector3.Zero, Quaternion.Identity);
        var spark = first.spark!;
        spark.SetParent(null);
        scene.Destroy(spark, 1f);
        scene.Destroy(first.Node);
        scene.Tick(1f / 60f);
        Assert.True(spark.IsPresent());
        // The root is gone, but its detached spark lives for another second. Handing the copy out
        // now would tear the spark away, so it is not yet free.
        Assert.Equal(0, pool.FreeCount);
        // A second copy while the first one's spark still plays.
        var other = scene.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, other);
        scene.Advance(1f);
        Assert.False(spark.IsPresent());
        // The spark has ended and the first copy is free. The second is still in use, so it does
        // not count.
        Assert.Equal(1, pool.FreeCount);

        // The copy is taken again; a destroy meant for its earlier use (due later) must not end this one.
        scene.Destroy(other.Node, 0.5f);
        scene.Destroy(other.Node);
        scene.Tick(1f / 60f);
        // Both copies are free by now, and the one given back last is handed out first.
        var again = scene.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(other, again);
        // Runs past the 0.5 s at which the earlier use's delayed destroy falls due.
        scene.Advance(1f);
        Assert.True(again.IsPresent());
    }

    [Fact]
    public void A_pooled_body_collides_where_it_is_taken_again_and_a_warm_cycle_allocates_nothing()
    {
        var s = new PhysicsScene();
        s.StaticBox("wall", new Vector3(0f, 0f, 3f), new Vector3(1f, 4f, 0.5f));
        var template = Template(body: true);
        Shot Fire(float y)
        {
            var shot = s.Scene.Take(template, new Vector3(0f, y, 0f), Quaternion.Identity);
            shot.Node.Get<Rigidbody>()!.velocity = new Vector3(0f, 0f, 30f);
            return shot;
        }

        // Runs one whole use: fire, fly 12 steps, destroy, then one step in which the copy returns
        // to the pool. The contact count carries on over uses, so the difference gives this
        // flight's hits.
        int Cycle(float y)
        {
            var shot = Fire(y);
            int before = shot.begins;
            s.Steps(12);
            int met = shot.begins - before;
            s.Scene.Destroy(shot.Node);
            s.Steps(1);
            return met;
        }

        Assert.Equal(1, Cycle(0f));
        Assert.Equal(1, Cycle(1f));
        // Above the wall it flies on: the pose and speed are this use's, not the last one's.
        Assert.Equal(0, Cycle(3f));
        // More cycles bring the pool and the physics to their working size before allocations are
        // measured.
        for (int i = 0; i < 4; i++)
            Cycle(0.5f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int met = 0;
        // Both heights meet the wall, so ten cycles must give ten hits. Without that check, a body
        // that no longer collided could pass as free of allocations.
        for (int i = 0; i < 10; i++)
            met += Cycle(i % 2 == 0 ? 0f : -1f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((10, 0L), (met, bytes));
        // One copy has served all 17 flights.
        Assert.Equal(1, s.Scene.Pool(template.Node).Count);
    }

    /// <summary>
    /// Is not part of the template, so finding it on a later use would mean that something added
    /// earlier was left behind.
    /// </summary>
    sealed class Stuck : Component
    {
    }

    /// <summary>
    /// Gives its copy back from inside a physics step and notes whether it is still present
    /// straight after. Clearing the field makes it act once.
    /// </summary>
    sealed class GiveBack : Component
    {
        public Node? copy;
        public bool gaveWhilePresent;

        protected internal override void OnPhysicsStep()
        {
            if (copy is null || !copy.IsPresent())
                return;
            LiveScene.ReturnToPool(copy);
            gaveWhilePresent = copy.IsPresent();
            copy = null;
        }
    }

    /// <summary>
    /// An iterator cannot take ref or out parameters, so the count is kept in an array that the
    /// test can read.
    /// </summary>
    static System.Collections.IEnumerator Ticking(int[] ticks)
    {
        while (true)
        {
            ticks[0]++;
            yield return null;
        }
    }

    [Fact]
    public void A_copy_taken_again_has_none_of_its_last_uses_listeners_calls_routines_or_added_parts()
    {
        var scene = new Scene();
        var template = Template();
        var first = scene.Take(template, Vector3.Zero, Quaternion.Identity);
        scene.Tick(1f / 60f);
        int heard = 0, called = 0;
        var ticks = new int[1];
        first.landed += () => heard++;
        // Due in 0.5 s, but the copy is destroyed in the next frame, so the call is still pending
        // when the use ends.
        first.Invoke(() => called++, 0.5f);
        first.StartRoutine(Ticking(ticks));
        var stuck = first.Node.AddComponent(new Stuck());
        var under = scene.CreateNode("under", first.Node);
        scene.Destroy(first.Node);
        scene.Tick(1f / 60f);
        Assert.True(stuck.destroyed && under.destroyed);

        var second = scene.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, second);
        // Read after the copy is taken again: if the old routine were still alive, the count would
        // rise during the second that follows.
        int ticked = ticks[0];
        scene.Advance(1f);
        // Raises the event in the new use. The listener added in the last one must not hear it.
        second.Land();
        Assert.Equal((0, 0, ticked), (heard, called, ticks[0]));
        Assert.Null(second.Node.Get<Stuck>());
        // The authored child stays, while the node added under the copy in its last use is gone.
        Assert.Equal(["spark"], second.Node.Children.Select(c => c.Name));

        // What this use adds is its own.
        second.landed += () => heard++;
        second.Land();
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_copy_given_back_at_once_is_taken_again_in_the_same_frame_and_outlives_its_queued_destroy()
    {
        var scene = new Scene();
        var template = Template();
        var first = scene.Take(template, Vector3.Zero, Quaternion.Identity);
        scene.Tick(1f / 60f);
        first.Node.AddComponent(new Stuck());
        scene.Destroy(first.Node);
        // Outside a frame the return takes effect at once, with no Tick in between, although a
        // destroy is already queued for the same node.
        scene.ReturnToPool(first.Node);
        Assert.False(first.IsPresent());

        var again = scene.Take(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.Null(again.Node.Get<Stuck>());
        // The queued destroy would act at the end of this frame. It belonged to the earlier use,
        // so the copy must survive it.
        scene.Tick(1f / 60f);
        Assert.True(again.IsPresent() && again.Node.ActiveInHierarchy);
        // One copy was made in all, and it has started twice, once for each use.
        Assert.Equal((1, 2), (scene.Pool(template.Node).Count, again.starts));

        // Given back from a physics step, it waits for the end of the frame like a destroy.
        var giver = scene.CreateNode("giver").AddComponent(new GiveBack { copy = again.Node });
        scene.Tick(1f / 60f);
        Assert.True(giver.gaveWhilePresent);
        Assert.False(again.IsPresent());

        // Anything that is no pooled copy is destroyed as usual.
        var plain = scene.CreateNode("plain");
        scene.ReturnToPool(plain);
        scene.Tick(1f / 60f);
        Assert.False(plain.IsPresent());
    }

    [Fact]
    public void An_own_array_is_written_into_on_each_use_and_never_shared_with_the_template()
    {
        var scene = new Scene();
        var template = Template();
        template.trail = [new Vector3(1f), new Vector3(2f), new Vector3(3f)];
        var first = scene.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(template.trail, first.trail);
        Assert.Equal(template.trail, first.trail);
        // Keeps hold of the copy's array, to tell below whether it was refilled or replaced.
        var own = first.trail;
        own[0] = new Vector3(9f);
        scene.Destroy(first.Node);
        scene.Tick(1f / 60f);

        var again = scene.Take(template, Vector3.Zero, Quaternion.Identity);
        // The same array returns with the 9 overwritten by the template's 1, so reuse needs no new
        // array.
        Assert.Same(own, again.trail);
        Assert.Equal(template.trail, again.trail);
        Assert.Equal(new Vector3(1f), template.trail[0]);

        // A template array of another length is copied anew.
        template.trail = [new Vector3(4f)];
        scene.Destroy(again.Node);
        scene.Tick(1f / 60f);
        // The copy's array has three entries and the template's now has one, so it cannot be
        // refilled and a new one is made.
        var third = scene.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(template.trail, third.trail);
        Assert.NotSame(template.trail, third.trail);
    }

    [Fact]
    public void A_jointed_copy_taken_again_keeps_its_joint_and_starts_without_its_last_pushes()
    {
        // No gravity: at rest after coming back, a joint starting with its last use's pushes is all that moves it.
        var scene = new Scene(1);
        var world = PhysicsWorld.Install(scene);
        // Must come before the bodies are used: gravity would move them and hide the small speeds
        // checked at the end.
        world.Gravity = Vector3.Zero;
        var template = new Node("pair");
        var hub = new Node("hub", template);
        var hubBody = hub.AddComponent(new Rigidbody { useGravity = false, drag = 0f, angularDrag = 0f });
        hub.AddComponent(new BoxCollider { size = new Vector3(0.2f, 0.2f, 0.2f) });
        var arm = new Node("arm", template) { LocalPosition = new Vector3(0f, 0f, 1f) };
        arm.AddComponent(new Rigidbody { useGravity = false, drag = 0f, angularDrag = 0f });
        arm.AddComponent(new BoxCollider { size = new Vector3(0.2f, 0.2f, 1f) });
        // The arm's centre is 1 along z from the hub, so an anchor at −1 in the arm's own space
        // falls on the hub's centre.
        arm.AddComponent(new HingeJoint { connectedBody = hubBody, anchor = new Vector3(0f, 0f, -1f) });
        var hinge = arm.Get<HingeJoint>()!;

        // Lets the pair settle for two frames, then throws the arm upwards for ten, so the joint
        // is pulling on both bodies when the use ends.
        HingeJoint Use()
        {
            var copy = scene.Take(hinge, Vector3.Zero, Quaternion.Identity);
            scene.Advance(2f / 60f);
            copy.Node.Get<Rigidbody>()!.velocity = new Vector3(0f, 6f, 0f);
            scene.Advance(10f / 60f);
            return copy;
        }
        var first = Use();
        // Kept to show that the joint's solver object also survives the return and is not built
        // again.
        var solver = first.solver;
        // The hinge sits on the arm, so the return goes through the root, which is the node that
        // was copied from the template.
        scene.ReturnToPool(first.Node.Root);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = scene.Take(hinge, Vector3.Zero, Quaternion.Identity);
        // This frame is inside the measurement, so both taking the pair and its first step must
        // allocate nothing.
        scene.Advance(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(first, again);
        Assert.Same(solver, again.solver);
        var armBody = again.Node.Get<Rigidbody>()!;
        var hubCopy = again.Node.Root.Find("hub")!.Get<Rigidbody>()!;
        // Nothing has pushed the pair in this use, so any speed could only be left over from the
        // last one.
        Assert.True(armBody.velocity.Length() < 1e-3f && hubCopy.velocity.Length() < 1e-3f, $"pushed on coming back: arm {armBody.velocity}, hub {hubCopy.velocity}");
        // The anchor, carried from the arm's space into the world, must still meet the hub, which
        // shows that the joint holds at its authored place.
        Assert.True(Vector3.Distance(hubCopy.Node.Position, armBody.Node.TransformPoint(again.anchor)) < 0.02f);
        Assert.Equal(0, allocated);
    }
}
