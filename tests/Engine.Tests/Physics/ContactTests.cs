/*
 * Checks what contact callbacks report and what may be done inside them, by stepping small scenes
 * and reading the entries that ContactRecorder components collect. A recorder goes on the node
 * whose view is wanted, so one hit can be compared from both sides. Entries have a kind of begin,
 * stay or end and carry a step number, which lets a test check their order as well as their count.
 * The last two tests use the recorder's onBegin hook to change the scene in the middle of a step.
 */
using System.Numerics;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Engine.Tests;

public class ContactTests
{
    /// <summary>
    /// The mover starts 0.75 clear of the face in each row: the floor's top is at −0.5 + 0.5 = 0
    /// and the ball's underside at 1 − 0.25 = 0.75. At speed 4 it arrives after about 0.19 s.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> Approaches => new()
    {
        // case, mover start, mover velocity, obstacle centre, normal the mover should see
        { "down onto a floor", new Vector3(0f, 1f, 0f), new Vector3(0f, -4f, 0f), new Vector3(0f, -0.5f, 0f), Vector3.UnitY },
        { "along +z into a wall", new Vector3(0f, 0f, -1.5f), new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, 0f), -Vector3.UnitZ },
        { "along -z into a wall", new Vector3(0f, 0f, 1.5f), new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 0f), Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void Normals_point_from_the_other_object_toward_the_receiver_on_both_sides(string name, Vector3 start, Vector3 velocity, Vector3 obstacle, Vector3 expected)
    {
        // The name only labels the case in the test results.
        _ = name;
        var s = new PhysicsScene();
        var wall = s.StaticBox("wall", obstacle, new Vector3(1f, 1f, 1f));
        var wallRec = wall.Node.AddComponent<ContactRecorder>();
        var mover = s.Ball("mover", start, 0.25f);
        var moverRec = mover.Node.AddComponent<ContactRecorder>();
        mover.velocity = velocity;
        s.Steps(40);

        var m = moverRec.First("begin");
        var w = wallRec.First("begin");
        Assert.Equal("wall", m.other);
        Assert.Equal("mover", w.other);
        Assert.True(Vector3.Distance(expected, m.normal) < 1e-3f, $"mover saw {m.normal}");
        Assert.True(Vector3.Distance(-expected, w.normal) < 1e-3f, $"wall saw {w.normal}");
        Assert.True(m.points > 0);
        // The wall is static and has no rigidbody, so the two sides must disagree here.
        Assert.False(m.otherHasBody);
        Assert.True(w.otherHasBody);
    }

    [Fact]
    public void Begin_is_reported_once_stay_every_touching_step_and_end_once()
    {
        var s = new PhysicsScene(-9.81f);
        s.Ground();
        var ball = s.Ball("ball", new Vector3(0f, 0.6f, 0f), 0.25f);
        var rec = ball.Node.AddComponent<ContactRecorder>();
        s.Steps(60);
        Assert.Equal(1, rec.Count("begin"));

        // Moving the node between steps breaks the contact at a known moment, without relying on a
        // bounce.
        ball.Node.Position = new Vector3(0f, 5f, 0f);
        s.Steps(5);

        var begin = rec.First("begin");
        var end = rec.First("end");
        Assert.Equal(1, rec.Count("end"));
        var stays = rec.entries.Where(e => e.kind == "stay").Select(e => e.step).ToList();
        // Stays must fill the steps strictly between begin and end, without gaps or repeats: a
        // begin at step 10 and an end at step 14 require 11, 12 and 13.
        Assert.Equal(Enumerable.Range(0, (int)(end.step - begin.step - 1)).Select(i => begin.step + 1 + i), stays);
        Assert.Equal(0, end.points);

        // The ball is still in the air after these steps, so the counts must not change.
        s.Steps(30);
        Assert.Equal(1, rec.Count("begin"));
        Assert.Equal(1, rec.Count("end"));
    }

    [Fact]
    public void A_listener_added_while_touching_hears_the_contact_from_the_next_step()
    {
        var s = new PhysicsScene(-9.81f);
        s.Ground();
        var ball = s.Ball("ball", new Vector3(0f, 0.3f, 0f), 0.25f);
        s.Steps(30);

        // The touch is already under way, so the listener has to be picked up without the contact
        // breaking first.
        var rec = ball.Node.AddComponent<ContactRecorder>();
        s.Steps(5);
        Assert.Equal(5, rec.Count("stay"));

        // Swapped for another between two steps, leaving the node with as many components as before.
        s.Scene.Destroy(rec);
        // Removes the old recorder now rather than during the next step. A listener list refreshed
        // only when the component count changes would miss this swap.
        s.Scene.FlushDestroys();
        var next = ball.Node.AddComponent<ContactRecorder>();
        s.Steps(3);
        Assert.Equal(5, rec.Count("stay"));
        Assert.Equal(3, next.Count("stay"));
    }

    /// <summary>
    /// The last two cases both close at 12, once with one ball moving and once with both, so the
    /// result must depend on the difference of the velocities and not on the receiver's own speed.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(12f, 0f)]
    [InlineData(5f, -7f)]
    public void Relative_velocity_is_the_approach_velocity_before_the_hit_was_resolved(float moverSpeed, float otherSpeed)
    {
        var s = new PhysicsScene();
        var mover = s.Ball("mover", new Vector3(0f, 0f, -2f), 0.25f);
        var other = s.Ball("other", new Vector3(0f, 0f, 2f), 0.25f);
        var mRec = mover.Node.AddComponent<ContactRecorder>();
        var oRec = other.Node.AddComponent<ContactRecorder>();
        mover.velocity = new Vector3(0f, 0f, moverSpeed);
        other.velocity = new Vector3(0f, 0f, otherSpeed);
        // The gap between the surfaces is 4 − 0.5 = 3.5, which the slowest case needs about 1.17 s
        // to cross, so the run has to last longer than that.
        s.Steps(90);

        // The receiver's velocity minus the other's, for example 5 − (−7) = 12; the other ball
        // sees the negative.
        var expected = new Vector3(0f, 0f, moverSpeed - otherSpeed);
        Assert.True(Vector3.Distance(expected, mRec.First("begin").relativeVelocity) < 1e-3f, $"{mRec.First("begin").relativeVelocity}");
        Assert.True(Vector3.Distance(-expected, oRec.First("begin").relativeVelocity) < 1e-3f);
    }

    [Fact]
    public void Contacts_reach_the_body_node_and_a_child_collider_node()
    {
        var s = new PhysicsScene(-9.81f);
        s.Ground();
        var body = s.Scene.CreateNode("body");
        body.Position = new Vector3(0f, 1f, 0f);
        // The body node has no collider of its own. Its contacts come through the foot, whose node
        // must hear the same touch once as well.
        body.AddComponent<Rigidbody>();
        var foot = s.Scene.CreateNode("foot", body);
        foot.LocalPosition = new Vector3(0f, -0.5f, 0f);
        foot.AddComponent<CircleCollider>().radius = 0.2f;
        var onBody = body.AddComponent<ContactRecorder>();
        var onFoot = foot.AddComponent<ContactRecorder>();
        s.Steps(60);
        Assert.Equal(1, onBody.Count("begin"));
        Assert.Equal(1, onFoot.Count("begin"));
        Assert.Same(body.Get<Rigidbody>(), foot.Get<CircleCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void Trigger_reports_overlap_without_pushing()
    {
        var s = new PhysicsScene();
        var zone = s.StaticBox("zone", Vector3.Zero, new Vector3(1f, 1f, 1f));
        zone.isTrigger = true;
        var ball = s.Ball("ball", new Vector3(0f, 0f, -3f), 0.25f);
        var rec = ball.Node.AddComponent<ContactRecorder>();
        // The ball overlaps the zone while its centre is within 0.5 + 0.25 = 0.75 of the origin,
        // so at speed 3 it enters after 0.75 s and leaves after 1.25 s.
        ball.velocity = new Vector3(0f, 0f, 3f);
        s.Steps(120);
        Assert.Equal(1, rec.Count("begin"));
        Assert.Equal(1, rec.Count("end"));
        Assert.True(ball.position.Z > 2f, "the trigger must not stop the ball");
        // Passing through is not enough: a slight push or drag would show in the fourth decimal.
        Assert.Equal(3f, ball.velocity.Z, 4);
    }

    [Fact]
    public void A_body_can_destroy_itself_and_create_another_inside_its_own_contact_callback()
    {
        var s = new PhysicsScene(-9.81f);
        s.Ground();
        var first = s.Ball("first", new Vector3(0f, 1f, 0f), 0.25f);
        var rec = first.Node.AddComponent<ContactRecorder>();
        ContactRecorder? second = null;
        rec.onBegin = (r, c) =>
        {
            // The recorder's Scene is read again on the next line, so it has to stay set for the
            // rest of the callback after the node is destroyed.
            r.Scene!.Destroy(r.Node);
            var n = r.Scene.CreateNode("second");
            n.Position = new Vector3(0f, 1f, 3f);
            n.AddComponent<Rigidbody>();
            n.AddComponent<CircleCollider>().radius = 0.25f;
            second = n.AddComponent<ContactRecorder>();
            // Forces on the new body inside the callback are kept too.
            n.Get<Rigidbody>()!.AddForce(new Vector3(0f, 0f, 1f), ForceMode.VelocityChange);
        };
        s.Steps(120);

        Assert.True(first.IsDestroyed);
        Assert.NotNull(second);
        Assert.Equal(1, second!.Count("begin"));
        Assert.Equal("Ground", second.First("begin").other);
        // The new ball starts at z = 3 and only the push of 1 moves it along z, so getting past
        // 3.5 shows that the force was not lost.
        Assert.True(second.Node.Position.Z > 3.5f);
        // Only the second ball remains; the destroyed one must have left the world too.
        Assert.Equal(1, s.World.BodyCount);
    }

    [Fact]
    public void Switching_a_body_kinematic_and_disabling_a_collider_inside_callbacks_is_safe()
    {
        var s = new PhysicsScene(-9.81f);
        s.Ground();
        var a = s.Ball("a", new Vector3(0f, 1f, 0f), 0.25f);
        var b = s.Ball("b", new Vector3(0f, 1f, 2f), 0.25f);
        var recA = a.Node.AddComponent<ContactRecorder>();
        var recB = b.Node.AddComponent<ContactRecorder>();
        // Both changes hit a body whose contact is being reported at that moment. One freezes
        // where it touched, while the other loses the shape that was holding it up.
        recA.onBegin = (r, c) => r.Node.Get<Rigidbody>()!.isKinematic = true;
        recB.onBegin = (r, c) => r.Node.Get<CircleCollider>()!.Enabled = false;
        s.Steps(120);

        Assert.True(a.isKinematic);
        // Gravity is still on, so an unchanged height over 30 more steps shows that the body
        // really is kinematic in the world, not just by its flag.
        float ay = a.position.Y;
        s.Steps(30);
        Assert.Equal(ay, a.position.Y, 5);
        Assert.Equal(1, recB.Count("begin"));
        Assert.True(b.position.Y < -1f, "with its collider off the ball falls through the floor");
    }
}
