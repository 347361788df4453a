/*
 * Checks which layer pairs collide and what ray and sphere queries return. The layer tests drop
 * boxes under gravity onto a static floor, run whole frames, and read the height or the recorded
 * contacts to see whether the floor held. The query tests place shapes along the z axis and ask
 * straight away, with no step in between, so a new collider has to be visible to queries at once.
 * Every test builds its own PhysicsScene, so a layer pair changed in one does not reach another.
 */
using System.Numerics;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Engine.Tests;

// Inside Stickbrawl.Engine the name Physics means the namespace; the alias picks the query class.
using Physics = Stickbrawl.Engine.Physics.Physics;

public class LayerAndQueryTests
{
    /// <summary>
    /// No pair is set up here, so the ignored pairs 9-9 and 12-12 come with the installed world. A
    /// box that collides rests near y = 0.25, half its height. One that does not falls for 90
    /// steps, about 1.5 seconds and 11 units, so the sign of y is enough to tell them apart.
    /// </summary>
    [Theory]
    [InlineData(9, 9, false)]
    [InlineData(12, 12, false)]
    [InlineData(9, 10, true)]
    [InlineData(0, 9, true)]
    [InlineData(9, 0, true)]
    [InlineData(0, 0, true)]
    [InlineData(3, 3, true)]
    public void The_layer_matrix_decides_who_collides(int boxLayer, int floorLayer, bool collides)
    {
        var s = new PhysicsScene(-9.81f);
        s.Ground(floorLayer);
        var box = s.Box("box", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f), layer: boxLayer);
        s.Steps(90);
        Assert.Equal(collides, box.position.Y > 0f);
        Assert.Equal(!collides, s.World.GetIgnoreLayerCollision(boxLayer, floorLayer));
    }

    [Fact]
    public void A_pair_can_be_switched_off_and_on_at_run_time()
    {
        var s = new PhysicsScene(-9.81f);
        s.Ground(4);
        var box = s.Box("box", new Vector3(0f, 0.3f, 0f), new Vector3(0.5f, 0.5f, 0.5f), layer: 3);
        s.Steps(30);
        Assert.True(box.position.Y > 0f);

        // The pair is given as 4, 3 here and as 3, 4 when it is switched back on, which holds only
        // while the order of the two layers does not matter.
        s.World.IgnoreLayerCollision(4, 3);
        s.Steps(30);
        Assert.True(box.position.Y < -0.5f);

        s.World.IgnoreLayerCollision(3, 4, ignore: false);
        // The first box is already below the floor's top, so a fresh one has to show that the pair
        // collides again. At z = 5 it is still over the floor, which reaches z = 20.
        var other = s.Box("other", new Vector3(0f, 1f, 5f), new Vector3(0.5f, 0.5f, 0.5f), layer: 3);
        s.Steps(60);
        Assert.True(other.position.Y > 0f);
    }

    [Fact]
    public void Relayering_a_held_weapon_takes_effect_on_the_next_step()
    {
        var s = new PhysicsScene(-9.81f);
        s.Ground(10);
        var weapon = s.Box("weapon", new Vector3(0f, 0.3f, 0f), new Vector3(0.2f, 0.2f, 1f));
        var rec = weapon.Node.AddComponent<ContactRecorder>();
        s.Steps(30);
        Assert.Equal(1, rec.Count("begin"));
        // Read before the layer changes, so that the end callback can be pinned to the very next
        // step and not just to some later one.
        long changedAt = s.Scene.Time.stepCount;

        weapon.Node.Layer = 10;
        s.Steps(1);
        Assert.Equal(1, rec.Count("end"));
        Assert.Equal(changedAt + 1, rec.First("end").step);
        float y = weapon.position.Y;
        // Ten steps of free fall cover about 0.14 units, well past the 0.05 asked for, while a
        // weapon still held up would barely move.
        s.Steps(10);
        Assert.True(weapon.position.Y < y - 0.05f, "the weapon now falls through its holder's layer");
    }

    /// <summary>
    /// The near box spans z from -3.5 to -2.5 and the far one from -6.5 to -5.5, so a ray from the
    /// origin along -z meets them at distances 2.5 and 5.5.
    /// </summary>
    static PhysicsScene TwoBoxes()
    {
        var s = new PhysicsScene();
        s.StaticBox("near", new Vector3(0f, 0f, -3f), Vector3.One, layer: 0);
        s.StaticBox("far", new Vector3(0f, 0f, -6f), Vector3.One, layer: 9);
        return s;
    }

    [Theory]
    [InlineData(Physics.AllLayers, "near", 2.5f)]
    [InlineData(1 << 9, "far", 5.5f)]
    [InlineData((1 << 9) | (1 << 0), "near", 2.5f)]
    [InlineData(1 << 5, null, 0f)]
    public void Raycast_reports_the_nearest_hit_on_the_masked_layers(int mask, string? expected, float distance)
    {
        var s = TwoBoxes();
        bool hit = s.World.Raycast(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, -1f), 100f, mask, out var info);
        Assert.Equal(expected is not null, hit);
        if (expected is null)
        {
            Assert.Null(info.collider);
            return;
        }
        Assert.Equal(expected, info.node!.Name);
        Assert.Equal(distance, info.distance, 3);
        Assert.Equal(-distance, info.point.Z, 3);
        Assert.True(Vector3.Distance(Vector3.UnitZ, info.normal) < 1e-4f);
        // A static box has no Rigidbody on its node, so the hit names a collider and a node but no
        // body.
        Assert.Null(info.rigidbody);
    }

    /// <summary>
    /// The cases are a ray pointing away from both boxes, one that stops at 2 before the near face
    /// at 2.5, and one at right angles to them. A miss must also leave the hit info empty.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 10f)]
    [InlineData(0f, 0f, -1f, 2f)]
    [InlineData(0f, 1f, 0f, 10f)]
    public void A_ray_that_meets_nothing_within_reach_reports_no_hit(float dx, float dy, float dz, float reach)
    {
        var s = TwoBoxes();
        Assert.False(s.World.Raycast(Vector3.Zero, new Vector3(dx, dy, dz), reach, Physics.AllLayers, out var info));
        Assert.Null(info.collider);
        Assert.Equal(0f, info.distance);
    }

    [Fact]
    public void Raycast_names_the_body_of_a_collider_and_ignores_the_x_part_of_vectors()
    {
        var s = new PhysicsScene();
        var rb = s.Ball("ball", new Vector3(0f, 4f, 0f), 0.5f);
        // The static Physics.Raycast takes no world and works on the current scene. Steps would
        // make the scene current, but this test never steps.
        s.Scene.MakeCurrent();
        // Without its x part the direction is straight up, so the ball's lower side is met at 4 -
        // 0.5 = 3.5. The origin's x is not used for the hit test but comes back in the hit point.
        Assert.True(Physics.Raycast(new Vector3(7f, 0f, 0f), new Vector3(30f, 1f, 0f), out var hit));
        Assert.Same(rb, hit.rigidbody);
        Assert.Equal(3.5f, hit.distance, 3);
        Assert.Equal(7f, hit.point.X);
    }

    [Theory]
    [InlineData(Physics.AllLayers, new[] { "far", "near" })]
    [InlineData(1 << 0, new[] { "near" })]
    [InlineData(1 << 9, new[] { "far" })]
    [InlineData(1 << 1, new string[0])]
    public void Overlap_finds_colliders_on_the_masked_layers(int mask, string[] expected)
    {
        var s = TwoBoxes();
        // The sphere reaches from z = -5.7 to -3.3 and so goes 0.2 into both boxes; the mask alone
        // decides which are returned.
        var found = s.World.OverlapSphere(new Vector3(0f, 0f, -4.5f), 1.2f, mask);
        Assert.Equal(expected, found.Select(c => c.Node.Name).OrderBy(n => n));
    }

    /// <summary>
    /// From z = -2.1 the face at -2.5 is 0.4 away, or 0.39 with the skin, so 0.38 misses and 0.40
    /// hits. The last case starts inside the box, where a tiny radius is enough.
    /// </summary>
    [Theory]
    [InlineData(-2.1f, 0.38f, false)]
    [InlineData(-2.1f, 0.40f, true)]
    [InlineData(-3f, 0.01f, true)]
    public void Overlap_is_exact_at_the_edge_of_a_shape(float z, float radius, bool expected)
    {
        var s = TwoBoxes();
        // The near box spans z in [-3.5, -2.5]; its skin adds 0.01.
        Assert.Equal(expected, s.World.OverlapSphere(new Vector3(0f, 0f, z), radius).Length == 1);
    }

    [Fact]
    public void Overlap_fills_a_callers_buffer_and_reports_each_collider_once()
    {
        var s = new PhysicsScene();
        var n = s.Scene.CreateNode("capsule");
        n.AddComponent<Rigidbody>();
        var cap = n.AddComponent<CapsuleCollider>();
        cap.radius = 0.3f;
        cap.height = 2f;
        s.StaticBox("block", new Vector3(0f, 0f, 1f), new Vector3(1f, 1f, 0.5f));

        var list = new List<Collider>();
        Assert.Equal(2, s.World.OverlapSphere(Vector3.Zero, 1.5f, list));
        Assert.Contains(cap, list);

        // The buffer is shorter than the two matches, and the call returns the number written, not
        // the number found.
        var small = new Collider[1];
        Assert.Equal(1, s.World.OverlapSphereNonAlloc(Vector3.Zero, 1.5f, small));
        Assert.NotNull(small[0]);
    }
}
