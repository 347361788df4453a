/*
 * Checks which space colliders take up in the physics world, which rigidbody they belong to, and
 * how they follow rescaling and copying. Each test builds its own PhysicsScene, adds nodes and
 * components, advances it with Steps where the outcome depends on stepping, and then reads the
 * world or the components. Polygon and edge outlines lie in the plane of y and z with screen x
 * running along −z, so the outline point (2, 1) sits at z = −2, y = 1.
 */
using System.Numerics;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Engine.Tests;

public class ColliderTests
{
    /// <summary>Height of the first surface a ray straight down meets at z, or null.</summary>
    static float? SurfaceAt(PhysicsScene s, float z)
        => s.World.Raycast(new Vector3(0f, 10f, z), -Vector3.UnitY, 20f, -1, out var hit) ? hit.point.Y : null;

    /// <summary>
    /// Each row pairs ray positions along z with the surface heights expected there, index by
    /// index; null means the ray must miss. The last probe of each row lies outside the outline,
    /// which catches a shape built too large.
    /// </summary>
    public static TheoryData<string, float[], float?[]> Outlines => new()
    {
        // a 1-wide, 2-tall box turned 90° about y shows its 3-deep side instead
        { "box turned about y", new[] { 0f, 1.4f, 1.6f }, new float?[] { 1f, 1f, null } },
        { "circle", new[] { 0f, 0.4f, 0.55f }, new float?[] { 0.5f, 0.3f, null } },
        { "capsule along z", new[] { 0f, 1.1f, 1.3f }, new float?[] { 0.25f, 0.25f, null } },
        // an L: a floor from z = 0 to -2 (screen x 0..2) and a post at its screen-right end
        { "concave polygon", new[] { -0.5f, -1.75f, 0.2f }, new float?[] { 0.5f, 2f, null } },
        { "edge polyline", new[] { 0f, 0.5f, -1.5f, 1.5f }, new float?[] { 0f, 0f, 1f, null } },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Each_collider_kind_occupies_the_outline_it_describes(string kind, float[] zs, float?[] tops)
    {
        var s = new PhysicsScene();
        var n = s.Scene.CreateNode(kind);
        switch (kind)
        {
            case "box turned about y":
                // Half of the 3-long side is 1.5, so the turned box is hit at z = 1.4 and missed
                // at 1.6; unturned it would end at 0.5.
                n.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                n.AddComponent<BoxCollider>().size = new Vector3(3f, 2f, 1f);
                break;
            case "circle":
                n.AddComponent<CircleCollider>().radius = 0.5f;
                break;
            case "capsule along z":
                var cap = n.AddComponent<CapsuleCollider>();
                cap.direction = 2;
                cap.radius = 0.25f;
                // The height includes both round caps, so the capsule ends at 1.25; caps added
                // beyond 2.5 would be hit at z = 1.3. At z = 1.1 the true top is about 0.23, which
                // rounds to the same 0.2 as the expected 0.25.
                cap.height = 2.5f;
                break;
            case "concave polygon":
                // The hollow has to survive: at z = −0.5 the floor is hit at 0.5, where a convex
                // hull would put the surface at 1.
                n.AddComponent<PolygonCollider>().points = [new(0f, 0f), new(2f, 0f), new(2f, 2f), new(1.5f, 2f), new(1.5f, 0.5f), new(0f, 0.5f)];
                break;
            case "edge polyline":
                n.AddComponent<EdgeCollider>().points = [new(-1f, 0f), new(0f, 0f), new(1f, 1f), new(2f, 1f)];
                break;
        }
        for (int i = 0; i < zs.Length; i++)
        {
            // No step has run since the collider was added, so the query itself has to see it.
            var top = SurfaceAt(s, zs[i]);
            if (tops[i] is null)
                Assert.Null(top);
            else
                Assert.Equal(tops[i]!.Value, top!.Value, 1);
        }
    }

    [Fact]
    public void A_ball_on_a_slope_sees_the_slopes_normal()
    {
        var s = new PhysicsScene(-9.81f);
        var n = s.Scene.CreateNode("slope");
        // Rises to screen right (toward −z) at 45°.
        n.AddComponent<EdgeCollider>().points = [new(-5f, -5f), new(5f, 5f)];
        var ball = s.Ball("ball", new Vector3(0f, 1f, 0f), 0.25f);
        var rec = ball.Node.AddComponent<ContactRecorder>();
        s.Steps(60);
        // The line climbs as z falls, so its upper side faces up and toward +z.
        var normal = rec.First("begin").normal;
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, 1f, 1f)), normal) < 1e-3f, $"{normal}");
    }

    [Fact]
    public void A_collider_belongs_to_the_nearest_rigidbody_as_bodies_come_and_go()
    {
        var s = new PhysicsScene(-9.81f);
        var root = s.Scene.CreateNode("root");
        root.Position = new Vector3(0f, 5f, 0f);
        var child = s.Scene.CreateNode("child", root);
        var col = child.AddComponent<BoxCollider>();
        s.Steps(1);
        Assert.Null(col.attachedRigidbody);
        // Without a rigidbody above it the collider stands as one static body, which must go once
        // the parent gets a rigidbody.
        Assert.Equal(1, s.World.StaticBodyCount);

        var outer = root.AddComponent<Rigidbody>();
        s.Steps(1);
        Assert.Same(outer, col.attachedRigidbody);
        Assert.Equal(0, s.World.StaticBodyCount);

        var inner = child.AddComponent<Rigidbody>();
        s.Steps(1);
        Assert.Same(inner, col.attachedRigidbody);

        // A disabled rigidbody counts as absent, so ownership falls back to the parent's.
        inner.Enabled = false;
        s.Steps(1);
        Assert.Same(outer, col.attachedRigidbody);

        // The inner body is still disabled, so no body is left to drive the collider; the exact
        // comparison of y below shows that gravity no longer moves it.
        s.Scene.Destroy(outer);
        s.Steps(1);
        s.Steps(1);
        Assert.Null(col.attachedRigidbody);
        float y = child.Position.Y;
        s.Steps(30);
        Assert.Equal(y, child.Position.Y);
    }

    [Fact]
    public void Rescaling_a_node_rescales_its_collider_before_the_next_step()
    {
        var s = new PhysicsScene();
        var rb = s.Ball("weapon", Vector3.Zero, 0.5f);
        s.Steps(1);
        // Radius 0 makes this a point test: 0.6 is outside the radius of 0.5 but inside 0.5 × 1.25
        // = 0.625 after rescaling.
        Assert.Empty(s.World.OverlapSphere(new Vector3(0f, 0f, 0.6f), 0f));

        rb.Node.LocalScale = new Vector3(1.25f, 1.25f, 1.25f);
        s.Steps(1);
        Assert.Single(s.World.OverlapSphere(new Vector3(0f, 0f, 0.6f), 0f));
    }

    [Fact]
    public void A_template_copied_twice_gives_two_independent_jointed_bodies()
    {
        var s = new PhysicsScene(-9.81f);
        s.Ground();
        var template = new Node("fighter");
        var torso = new Node("torso", template) { LocalPosition = new Vector3(0f, 2f, 0f) };
        var torsoBody = torso.AddComponent<Rigidbody>();
        torsoBody.mass = 40f;
        torso.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.8f, 0.3f);
        var leg = new Node("leg", template) { LocalPosition = new Vector3(0f, 1f, 0f) };
        leg.AddComponent<Rigidbody>().mass = 15f;
        leg.AddComponent<BoxCollider>().size = new Vector3(0.15f, 0.9f, 0.15f);
        var hip = leg.AddComponent<HingeJoint>();
        hip.connectedBody = torsoBody;
        // Measured from the leg's centre at y = 1, this puts the hinge at y = 1.5, between the
        // leg's top at 1.45 and the torso's bottom at 1.6.
        hip.anchor = new Vector3(0f, 0.5f, 0f);
        hip.useLimits = true;
        hip.SetLimits(-20f, 20f);
        template.SetLayerRecursively(9);

        var a = s.Scene.Instantiate(template, new Vector3(0f, 0f, -3f), Quaternion.Identity);
        var b = s.Scene.Instantiate(template, new Vector3(0f, 0f, 3f), Quaternion.Identity);
        a.Find("torso")!.Get<Rigidbody>()!.velocity = new Vector3(0f, 0f, -1f);
        s.Steps(90);

        foreach (var (copy, z) in new[] { (a, -3f), (b, 3f) })
        {
            var j = copy.Find("leg")!.Get<HingeJoint>()!;
            Assert.True(j.IsConnected);
            // A reference kept from the template would tie the copy to a torso that is not in the
            // world.
            Assert.Same(copy.Find("torso")!.Get<Rigidbody>(), j.connectedBody);
            Assert.InRange(j.angle, -22.5f, 22.5f);
            Assert.Equal(40f, copy.Find("torso")!.Get<Rigidbody>()!.mass);
            Assert.True(MathF.Abs(copy.Find("leg")!.Position.Z - z) < 1.5f);
        }
        Assert.True(a.Find("torso")!.Position.Z < -3.1f);
        // Two bodies for each of the two copies; the static ground is not part of this count.
        Assert.Equal(4, s.World.BodyCount);
        Assert.False(hip.IsConnected, "the template itself never enters a world");
    }
}
