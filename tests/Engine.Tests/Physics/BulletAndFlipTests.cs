/*
 * Checks fast shots against thin targets, and bodies that are turned over or rescaled while they
 * move. The play plane is y–z, and bodies rotate in it about x. The flip tests compare fixtures by
 * reference: the same object coming back means that a stored set of shapes was swapped in, a
 * different one that it was built anew. The allocation tests warm up first, then read the thread's
 * counter around the work alone, keeping asserts outside because their interpolated messages
 * allocate even when they pass.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using Stickbrawl.Engine.Physics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Stickbrawl.Engine.Tests;

public class BulletAndFlipTests
{
    /// <summary>Drives its body at a constant velocity every step, as the game's bullets do.</summary>
    sealed class Driver : Component
    {
        public Vector3 velocity;

        /// <summary>
        /// Writes the velocity again at each step, which undoes what a contact did to it, so the
        /// bullet keeps pressing towards the target. The node must have a Rigidbody.
        /// </summary>
        protected internal override void OnPhysicsStep() => Node.Get<Rigidbody>()!.velocity = velocity;
    }

    public static TheoryData<bool, float, float> BulletCases()
    {
        var data = new TheoryData<bool, float, float>();
        foreach (float angle in new[] { 0f, 5f, -5f, 25f })
        {
            foreach (float offset in new[] { 0f, 0.2f, -0.2f })
            {
                data.Add(false, angle, offset);
                // The limb is only 1 high. At 25° a shot climbs 2.5 × tan 25° ≈ 1.17 on the way
                // and would miss it; at 5° it climbs 0.22, which with the offset of 0.2 stays
                // below the half height of 0.5. That leaves 12 wall cases and 9 limb cases.
                if (MathF.Abs(angle) < 10f)
                    data.Add(true, angle, offset);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BulletCases))]
    public void A_bullet_at_100_units_per_second_never_passes_through_a_thin_wall_or_limb(bool limb, float angleDeg, float offset)
    {
        var s = new PhysicsScene();
        // 2.5 away: the bullet covers 1.67 a step, so without continuous collision it would jump past.
        if (limb)
        {
            var l = s.Box("target", new Vector3(0f, 0f, -2.5f), new Vector3(0.15f, 1f, 0.15f), mass: 5f, layer: 9);
            l.useGravity = false;
        }
        else
        {
            s.StaticBox("target", new Vector3(0f, 0f, -2.5f), new Vector3(1f, 4f, 0.2f));
        }
        var bullet = s.Ball("bullet", new Vector3(0f, offset, 0f), 0.05f, mass: 0.1f, layer: 10);
        bullet.IsBullet = true;
        float a = angleDeg * MathF.PI / 180f;
        var v = new Vector3(0f, MathF.Sin(a), -MathF.Cos(a)) * 100f;
        bullet.Node.AddComponent<Driver>().velocity = v;
        bullet.velocity = v;
        var rec = bullet.Node.AddComponent<ContactRecorder>();
        // Six steps carry the bullet up to 10 units, far past the target if nothing stops it.
        s.Steps(6);

        // Exactly one begin: none would mean that the bullet passed through, and more that the
        // contact was lost and made again.
        Assert.Equal(1, rec.Count("begin"));
        Assert.Equal("target", rec.First("begin").other);
    }

    public static TheoryData<bool, float> BounceCases => new()
    {
        // a dynamic limb (else a static wall), angle of approach in degrees
        { false, 0f },
        { false, 20f },
        { false, -35f },
        { true, 0f },
        { true, 10f },
    };

    [Theory]
    [MemberData(nameof(BounceCases))]
    public void A_bouncing_shot_at_70_units_per_second_bounces_off_a_thin_wall_or_limb_and_stays_in_front(bool limb, float angleDeg)
    {
        var s = new PhysicsScene();
        // 0.12 thick, 2.5 away: the shot covers 1.17 a step and would land past it between two steps.
        Rigidbody? target = null;
        if (limb)
        {
            target = s.Box("target", new Vector3(0f, 0f, -2.5f), new Vector3(0.12f, 1f, 0.12f), mass: 5f, layer: 9);
            target.useGravity = false;
        }
        else
        {
            s.StaticBox("target", new Vector3(0f, 0f, -2.5f), new Vector3(1f, 4f, 0.12f));
        }
        var shot = s.Ball("shot", Vector3.Zero, 0.07f, mass: 0.06f, layer: 10);
        shot.IsBullet = true;
        shot.useGravity = false;
        var ball = shot.Node.Get<CircleCollider>()!;
        // Full bounce without friction, so a hit on the fixed wall turns the shot round and keeps
        // its speed near 70.
        ball.bounciness = 1f;
        ball.friction = 0f;
        float a = angleDeg * MathF.PI / 180f;
        shot.velocity = new Vector3(0f, MathF.Sin(a), -MathF.Cos(a)) * 70f;
        var rec = shot.Node.AddComponent<ContactRecorder>();
        s.Steps(8);

        Assert.Equal(1, rec.Count("begin"));
        // The near face is half the thickness of 0.12 in front of the centre. The wall's stays at
        // -2.5 + 0.06 = -2.44, but the limb is pushed away, so its present position is used.
        float front = limb ? target!.position.Z + 0.06f : -2.44f;
        Assert.True(shot.position.Z > front, $"the shot is behind the target at z {shot.position.Z}");
        Assert.True(shot.velocity.Z > 0f, $"the shot still flies on at {shot.velocity}");
        // A free limb takes some of the speed, so only its push is checked. A head-on elastic hit
        // would give it about 2 × 0.06 × 70 / 5.06 ≈ 1.7, well above the limit of 0.1.
        if (!limb)
            Assert.InRange(shot.velocity.Length(), 66f, 74f);
        else
            Assert.True(target!.velocity.Z < -0.1f, $"the limb was not pushed: {target.velocity}");
    }

    [Fact]
    public void Sweeping_a_bouncing_shot_and_a_grenade_lying_against_a_limb_allocates_nothing()
    {
        var s = new PhysicsScene(gravityY: -19.62f);
        s.StaticBox("floor", new Vector3(0f, -0.5f, 0f), new Vector3(1f, 1f, 20f));
        s.StaticBox("wall", new Vector3(0f, 1f, -4f), new Vector3(1f, 4f, 0.12f));
        s.StaticBox("wall", new Vector3(0f, 1f, 4f), new Vector3(1f, 4f, 0.12f));
        var limb = s.Box("limb", new Vector3(0f, 0.5f, 2f), new Vector3(0.12f, 1f, 0.12f), mass: 5f, layer: 9);
        // Keeps the limb upright, so it cannot topple away from the grenade or into the path of
        // the shot.
        limb.freezeRotation = true;
        // Starts touching: the grenade reaches z = 1.95 and the limb's face is at 1.94, so the
        // swept body has a lasting contact beside it in each step.
        var grenade = s.Ball("grenade", new Vector3(0f, 0.15f, 1.8f), 0.15f, mass: 1f, layer: 10);
        grenade.IsBullet = true;
        // At a height of 1.5 the shot passes over the limb, whose top is at 1, and meets only the
        // walls.
        var shot = s.Ball("shot", new Vector3(0f, 1.5f, 0f), 0.07f, mass: 0.06f, layer: 10);
        shot.IsBullet = true;
        shot.useGravity = false;
        shot.Node.Get<CircleCollider>()!.bounciness = 1f;
        shot.velocity = new Vector3(0f, 0f, 70f);
        // One second of play lets the lists and contacts grow to the size they need before
        // counting starts.
        s.Steps(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Steps(240);
        // Read before the asserts, whose messages would add to the count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Still bouncing between the walls, and the grenade still lying by the limb.
        Assert.InRange(shot.position.Z, -3.94f, 3.94f);
        Assert.True(MathF.Abs(shot.velocity.Z) > 60f, $"the shot slowed to {shot.velocity}");
        Assert.True(grenade.position.Y < 0.2f, $"the grenade is at {grenade.position}");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// A facing flip is a half turn about the vertical, which reverses Right and Forward; a roll is
    /// a half turn about the body's own x axis, which reverses Up and Forward.
    /// </summary>
    public static TheoryData<bool, float, float, float> FlipCases => new()
    {
        // facing flip (else roll), expected sign of Right, Up, Forward
        { true, -1f, 1f, -1f },
        { false, 1f, -1f, -1f },
    };

    [Theory]
    [MemberData(nameof(FlipCases))]
    public void A_flip_keeps_position_angle_and_velocity_and_mirrors_the_axes_and_the_shape(bool facing, float right, float up, float forward)
    {
        var s = new PhysicsScene();
        var n = s.Scene.CreateNode("weapon");
        n.Position = new Vector3(0f, 2f, 1f);
        // Turned 90° about the vertical like a held weapon (barrel along local +x, in the plane), tilted 30° in the plane.
        n.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 6f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var rb = n.AddComponent<Rigidbody>();
        var box = n.AddComponent<BoxCollider>();
        box.size = new Vector3(0.2f, 0.2f, 0.2f);
        box.center = new Vector3(0.8f, 0.3f, 0f);
        rb.velocity = new Vector3(0f, 1f, 2f);
        rb.angularVelocity = new Vector3(0.5f, 0f, 0f);
        // A step first, so that the body has its shapes and is moving when it is flipped.
        s.Steps(1);

        var pos = rb.position;
        float angle = rb.angle;
        var vel = rb.velocity;
        var spin = rb.angularVelocity;
        var (r0, u0, f0) = (n.Right, n.Up, n.Forward);
        var shapeBefore = n.TransformPoint(box.center);
        Assert.Single(s.World.OverlapSphere(shapeBefore, 0.01f));

        if (facing)
            rb.FlipFacing();
        else
            rb.FlipRoll();

        Assert.Equal(pos, rb.position);
        Assert.Equal(angle, rb.angle, 4);
        Assert.True(Vector3.Distance(vel, rb.velocity) < 1e-5f);
        Assert.Equal(spin, rb.angularVelocity);
        Assert.True(Vector3.Distance(r0 * right, n.Right) < 1e-5f, $"Right {r0} -> {n.Right}");
        Assert.True(Vector3.Distance(u0 * up, n.Up) < 1e-5f, $"Up {u0} -> {n.Up}");
        Assert.True(Vector3.Distance(f0 * forward, n.Forward) < 1e-5f, $"Forward {f0} -> {n.Forward}");

        var shapeAfter = n.TransformPoint(box.center);
        // The x part is dropped because it points out of the play plane. The box centre is 0.8
        // along and 0.3 up, so a facing flip moves it by 1.6 and a roll by 0.6, both above 0.4.
        Assert.True(Vector3.Distance(new Vector3(0f, shapeBefore.Y, shapeBefore.Z), new Vector3(0f, shapeAfter.Y, shapeAfter.Z)) > 0.4f);
        Assert.Single(s.World.OverlapSphere(shapeAfter, 0.01f));
        Assert.Empty(s.World.OverlapSphere(shapeBefore, 0.01f));

        // The flipped basis stays through the following steps while the body turns in the plane.
        var b0 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The facing flip turns about the world's vertical and so multiplies from the left; the
        // roll turns about the body's own axis and multiplies from the right.
        var flipped = facing
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * b0
            : b0 * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        s.Steps(10);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(flipped, rb.basis)) > 0.99999f);
        // The node's rotation is the angle in the plane applied on top of the basis.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, rb.angle * MathF.PI / 180f) * flipped;
        Assert.True(MathF.Abs(Quaternion.Dot(expected, n.Rotation)) > 0.99999f);
    }

    /// <summary>A weapon turned 90° about the vertical as a held one is, its box off the centre (not its own mirror image).</summary>
    static (PhysicsScene s, Node n, Rigidbody rb, BoxCollider box) TurnedWeapon()
    {
        var s = new PhysicsScene();
        var n = s.Scene.CreateNode("weapon");
        n.Position = new Vector3(0f, 2f, 1f);
        n.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var rb = n.AddComponent<Rigidbody>();
        var box = n.AddComponent<BoxCollider>();
        box.size = new Vector3(0.2f, 0.2f, 0.2f);
        box.center = new Vector3(0.8f, 0.3f, 0f);
        return (s, n, rb, box);
    }

    /// <summary>
    /// The first two shapes belong to the two turns. A resize in between makes both out of date, so
    /// neither may come back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Turning_back_and_forth_switches_between_both_turns_shapes_built_once(bool resizedBetween)
    {
        var (s, n, rb, box) = TurnedWeapon();
        s.Steps(1);
        var first = box.fixtures.Single();
        rb.FlipRoll();
        var second = box.fixtures.Single();
        if (resizedBetween)
            box.size = new Vector3(0.2f, 0.6f, 0.2f);
        rb.FlipRoll();
        Assert.Equal(!resizedBetween, ReferenceEquals(first, box.fixtures.Single()));
        rb.FlipRoll();
        Assert.Equal(!resizedBetween, ReferenceEquals(second, box.fixtures.Single()));

        // Wherever the shapes came from, they sit where the turned box is, at its size, with the mass spread over them.
        var centre = n.TransformPoint(box.center);
        // A probe 0.25 from the centre along the box's own y: outside the half height of 0.1, but
        // inside 0.3 after the resize.
        var edge = n.TransformPoint(box.center + new Vector3(0f, 0.25f, 0f));
        Assert.Single(s.World.OverlapSphere(centre, 0.01f));
        Assert.Equal(resizedBetween ? 1 : 0, s.World.OverlapSphere(edge, 0.01f).Length);
        Assert.True(Vector3.Distance(centre, rb.WorldCenterOfMass) < 1e-3f, $"centre of mass {rb.WorldCenterOfMass}, box at {centre}");

        void Turns(int n)
        {
            for (int i = 0; i < n; i++)
            {
                rb.FlipRoll();
                s.Steps(1);
            }
        }
        // Warm-up: each turn's shapes are built and the lists have grown before the ten counted
        // turns.
        Turns(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Turns(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rescaling_back_and_forth_switches_between_both_scales_shapes_built_once(bool resizedBetween)
    {
        var s = new PhysicsScene();
        var n = s.Scene.CreateNode("weapon");
        n.Position = new Vector3(0f, 2f, 1f);
        n.LocalScale = new Vector3(1.25f, 1.25f, 1.25f);
        var rb = n.AddComponent<Rigidbody>();
        var box = n.AddComponent<BoxCollider>();
        box.size = new Vector3(0.2f, 0.2f, 0.8f);
        box.center = new Vector3(0f, 0.3f, 0f);
        s.Steps(1);
        var loose = box.fixtures.Single();
        n.LocalScale = Vector3.One;
        // The new scale is checked after a step, as it is in play.
        s.Steps(1);
        var held = box.fixtures.Single();
        Assert.NotSame(loose, held);
        if (resizedBetween)
            box.size = new Vector3(0.2f, 0.2f, 1.6f);
        n.LocalScale = new Vector3(1.25f, 1.25f, 1.25f);
        s.Steps(1);
        Assert.Equal(!resizedBetween, ReferenceEquals(loose, box.fixtures.Single()));
        n.LocalScale = Vector3.One;
        s.Steps(1);
        Assert.Equal(!resizedBetween, ReferenceEquals(held, box.fixtures.Single()));

        // Wherever the shapes came from, they are the box at this scale and size, the mass spread over them.
        float halfLength = resizedBetween ? 0.8f : 0.4f;
        var centre = n.TransformPoint(box.center);
        Assert.Single(s.World.OverlapSphere(n.TransformPoint(box.center + new Vector3(0f, 0f, halfLength - 0.05f)), 0.01f));
        Assert.Empty(s.World.OverlapSphere(n.TransformPoint(box.center + new Vector3(0f, 0f, halfLength + 0.05f)), 0.01f));
        Assert.True(Vector3.Distance(centre, rb.WorldCenterOfMass) < 1e-3f, $"centre of mass {rb.WorldCenterOfMass}, box at {centre}");

        // The count must be even: it starts by leaving scale 1 and has to end there, or the next
        // call's first change would set the scale it already has.
        void Rescales(int count)
        {
            for (int i = 0; i < count; i++)
            {
                n.LocalScale = i % 2 == 0 ? new Vector3(1.25f, 1.25f, 1.25f) : Vector3.One;
                s.Steps(1);
            }
        }
        Rescales(4);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Rescales(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // A held weapon turns with its fighter and is held at one scale and lies loose at another, in any order:
    // once each of the four sets is built, every turn and rescale swaps one in.
    [Fact]
    public void Turns_and_rescales_in_any_order_reuse_the_four_sets_once_each_is_built()
    {
        var (s, n, rb, box) = TurnedWeapon();
        s.Steps(1);
        var loose = new Vector3(1.25f, 1.25f, 1.25f);
        bool held = true;
        // A step after each, as in play.
        void Turn()
        {
            rb.FlipRoll();
            s.Steps(1);
        }
        void Rescale()
        {
            held = !held;
            n.LocalScale = held ? Vector3.One : loose;
            s.Steps(1);
        }
        // Held, held turned, loose turned, loose: each set built once.
        var built = new HashSet<object>(ReferenceEqualityComparer.Instance) { box.fixtures.Single() };
        foreach (var step in new Action[] { Turn, Rescale, Turn })
        {
            step();
            built.Add(box.fixtures.Single());
        }
        Assert.Equal(4, built.Count);
        // The first swaps grow the world's scratch list.
        Turn();
        Rescale();

        // A fixed seed gives the same mixed order in each run, so a failure can be repeated.
        var random = new Random(3);
        var order = Enumerable.Range(0, 40).Select(_ => random.Next(2) == 0).ToArray();
        long allocated = 0;
        foreach (bool turn in order)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (turn)
                Turn();
            else
                Rescale();
            // Added up per change, so that the checks between the changes are not counted.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Contains(box.fixtures.Single(), built);

            // Whichever set it is, it is the box where the node puts it now, at the node's scale.
            var centre = n.TransformPoint(box.center);
            Assert.Single(s.World.OverlapSphere(centre, 0.01f));
            // Normalized, so the probe below is a distance in the world whatever the scale, and it
            // follows the box when that is rolled.
            var up = Vector3.Normalize(n.TransformPoint(box.center + Vector3.UnitY) - centre);
            // The half height is 0.1 held and 0.125 loose. A probe at 0.1175 lies between them, so
            // it hits only when the shape in use has the loose scale.
            Assert.Equal(held ? 0 : 1, s.World.OverlapSphere(centre + up * 0.1175f, 0.002f).Length);
            Assert.True(Vector3.Distance(centre, rb.WorldCenterOfMass) < 1e-3f, $"centre of mass {rb.WorldCenterOfMass}, box at {centre}");
        }
        Assert.Equal(0, allocated);
    }

    // The solver's time-of-impact test keeps thread-static state, made by a thread's first test: a world made on a
    // thread makes it there, so the first sweep of a shot on that thread does not.
    [Fact]
    public void A_world_made_on_a_new_thread_leaves_the_time_of_impact_test_nothing_to_make()
    {
        static long OneTest()
        {
            var proxy = new DistanceProxy(new CircleShape(0.1f, 1f), 0);
            var input = new TOIInput
            {
                ProxyA = proxy,
                ProxyB = proxy,
                SweepA = new nkast.Aether.Physics2D.Common.Sweep { C0 = new AVec2(0f, 0f), C = new AVec2(3f, 0f) },
                SweepB = new nkast.Aether.Physics2D.Common.Sweep { C0 = new AVec2(1f, 0f), C = new AVec2(1f, 0f) },
                TMax = 1f,
            };
            long before = GC.GetAllocatedBytesForCurrentThread();
            TimeOfImpact.CalculateTimeOfImpact(out var output, ref input);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(TOIOutputState.Touching, output.State);
            return allocated;
        }
        // The method's code and its classes' statics, on this thread.
        OneTest();
        // Starts at -1 so that a thread that never got to the test cannot pass as zero.
        long onNewThread = -1;
        var thread = new Thread(() =>
        {
            _ = new PhysicsScene();
            onNewThread = OneTest();
        });
        thread.Start();
        thread.Join();
        Assert.Equal(0, onNewThread);
    }

    /// <summary>
    /// From the loose, unturned start, TRT and RTR pass through all four combinations of turn and
    /// scale; RRTT goes back to sets it has already used.
    /// </summary>
    public static TheoryData<string, bool> PreparedCases => new()
    {
        // T: a roll, R: a rescale between the two scales, each followed by a step as in play.
        { "TRT", false },
        { "RTR", false },
        { "RRTT", false },
        { "TRT", true },
    };

    // A weapon asks for the shapes of its other scale with the copy: its first roll and first rescale in a fight
    // swap in sets built with the body, and those are the shapes a roll or rescale would have built.
    [Theory]
    [MemberData(nameof(PreparedCases))]
    public void A_body_given_its_other_scale_rolls_and_rescales_the_first_time_without_building(string order, bool askedWhenBuilt)
    {
        var loose = new Vector3(1.25f, 1.25f, 1.25f);
        (PhysicsScene s, Node n, Rigidbody rb, BoxCollider box) Weapon(bool prepared)
        {
            var w = TurnedWeapon();
            w.n.LocalScale = loose;
            if (prepared && !askedWhenBuilt)
                w.rb.otherScale = Vector3.One;
            w.s.Steps(1);
            if (prepared && askedWhenBuilt)
                w.rb.otherScale = Vector3.One;
            return w;
        }
        // The first swap in the process makes the runtime's own once-only objects.
        var warm = Weapon(prepared: true);
        foreach (char step in "TRTR")
            Do(step, warm.s, warm.n, warm.rb);

        var (s, n, rb, box) = Weapon(prepared: true);
        // The twin without another scale builds its shapes when they are needed and serves as the
        // reference. It goes through the same changes, outside the counted span.
        var plain = Weapon(prepared: false);
        void Do(char step, PhysicsScene scene, Node node, Rigidbody body)
        {
            if (step == 'T')
                body.FlipRoll();
            else
                node.LocalScale = node.LocalScale == loose ? Vector3.One : loose;
            scene.Steps(1);
        }
        foreach (char step in order)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Do(step, s, n, rb);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Do(step, plain.s, plain.n, plain.rb);

            var shape = (PolygonShape)box.fixtures.Single().Shape;
            var built = (PolygonShape)plain.box.fixtures.Single().Shape;
            Assert.Equal(built.Vertices.Count, shape.Vertices.Count);
            // Compared by index, so the order of the vertices must agree as well as their places,
            // to within 1e-5.
            for (int i = 0; i < built.Vertices.Count; i++)
                Assert.True(PlaneMath.LengthSquared(built.Vertices[i] - shape.Vertices[i]) < 1e-10f, $"vertex {i}: {shape.Vertices[i]}, built {built.Vertices[i]}");
            Assert.True(Vector3.Distance(plain.rb.WorldCenterOfMass, rb.WorldCenterOfMass) < 1e-4f, $"centre of mass {rb.WorldCenterOfMass}, built {plain.rb.WorldCenterOfMass}");
            Assert.True(Vector3.Distance(plain.n.Position, n.Position) < 1e-4f, $"at {n.Position}, built at {plain.n.Position}");
        }
    }

    [Fact]
    public void Turning_a_body_whose_shapes_are_their_own_mirror_image_keeps_them_and_allocates_nothing()
    {
        var s = new PhysicsScene();
        var n = s.Scene.CreateNode("limb");
        n.Position = new Vector3(0f, 2f, 0f);
        var rb = n.AddComponent<Rigidbody>();
        n.AddComponent<BoxCollider>().size = new Vector3(0.3f, 1f, 0.3f);
        n.AddComponent<CircleCollider>().center = new Vector3(0f, 0.6f, 0f);
        rb.velocity = new Vector3(0f, 0f, 1f);
        s.Steps(1);
        // Both facings are used once before counting, so one-time work is not charged to the third
        // flip.
        rb.FlipFacing();
        rb.FlipFacing();

        long before = GC.GetAllocatedBytesForCurrentThread();
        rb.FlipFacing();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Still solid where it was, and still moving as before.
        Assert.NotEmpty(s.World.OverlapSphere(n.Position + new Vector3(0f, 0.6f, 0f), 0.01f));
        Assert.NotEmpty(s.World.OverlapSphere(n.Position - new Vector3(0f, 0.4f, 0f), 0.01f));
        Assert.Equal(1f, rb.velocity.Z, 4);
    }

    [Fact]
    public void A_basis_taken_at_creation_survives_spinning_in_the_plane()
    {
        var s = new PhysicsScene();
        var n = s.Scene.CreateNode("weapon");
        var basis = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        n.Rotation = basis;
        var rb = n.AddComponent<Rigidbody>();
        n.AddComponent<BoxCollider>().size = new Vector3(1f, 0.2f, 0.2f);
        rb.angularVelocity = new Vector3(3f, 0f, 0f);
        // Above the spin of 3, so the limit cannot slow it.
        rb.maxAngularVelocity = 10f;
        s.Steps(20);

        float theta = rb.angle * MathF.PI / 180f;
        // 20 steps at 3 radians a second make about 1 radian, so the check below is made on a body
        // that has really turned.
        Assert.True(MathF.Abs(theta) > 0.5f);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, theta) * basis;
        Assert.True(MathF.Abs(Quaternion.Dot(expected, n.Rotation)) > 0.99999f);
        // The barrel (local +x) stays in the play plane.
        Assert.Equal(0f, n.Right.X, 5);
    }
}
