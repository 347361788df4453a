using System.Numerics;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Engine.Tests;

public class DeterminismAndAllocationTests
{
    /// <summary>Counts contact callbacks without allocating.</summary>
    sealed class Counter : Component
    {
        public int begins;
        public int stays;
        public int ends;
        public float speed;

        protected internal override void OnContactBegin(Contact contact) => begins++;

        protected internal override void OnContactStay(Contact contact)
        {
            stays++;
            speed += contact.RelativeVelocity.Length() + contact.Normal.Y;
        }

        protected internal override void OnContactEnd(Contact contact) => ends++;
    }

    /// <summary>Moves a kinematic body back and forth every step.</summary>
    sealed class Shuttle : Component
    {
        protected internal override void OnPhysicsStep()
        {
            var rb = Node.Get<Rigidbody>()!;
            rb.MovePosition(new Vector3(0f, 4f, MathF.Sin(Time.stepCount * 0.05f) * 3f));
        }
    }

    /// <summary>A ground, two jointed three-part chains with limits, spring and motor, a few thrown balls, a shuttle.</summary>
    static PhysicsScene Build(int seed)
    {
        var s = new PhysicsScene(-19.62f, seed);
        s.Ground();
        for (int c = 0; c < 2; c++)
        {
            Rigidbody? prev = null;
            for (int k = 0; k < 3; k++)
            {
                var part = s.Box($"part{c}{k}", new Vector3(0f, 3f - k, c * 4f - 2f), new Vector3(0.2f, 0.9f, 0.2f), mass: 5f, layer: 9 + c);
                part.Node.AddComponent<Counter>();
                var hinge = part.Node.AddComponent<HingeJoint>();
                hinge.connectedBody = prev;
                hinge.anchor = new Vector3(0f, 0.5f, 0f);
                if (prev is not null)
                {
                    hinge.useLimits = true;
                    hinge.SetLimits(-40f, 60f);
                    hinge.useSpring = k == 2;
                    hinge.spring = 200f;
                    hinge.damper = 20f;
                    hinge.useMotor = k == 1;
                    hinge.motorSpeed = 30f;
                    hinge.maxMotorTorque = 20f;
                }
                prev = part;
            }
        }
        for (int i = 0; i < 4; i++)
        {
            var ball = s.Ball($"ball{i}", new Vector3(0f, 2f + i, s.Scene.Random.Range(-3f, 3f)), 0.2f);
            ball.velocity = new Vector3(0f, s.Scene.Random.Range(-2f, 2f), s.Scene.Random.Range(-5f, 5f));
            ball.Node.AddComponent<Counter>();
        }
        var shuttle = s.Box("shuttle", new Vector3(0f, 4f, 0f), new Vector3(1f, 0.2f, 1f));
        shuttle.isKinematic = true;
        shuttle.Node.AddComponent<Shuttle>();
        return s;
    }

    static List<(Vector3, Quaternion)> Poses(PhysicsScene s)
        => s.Scene.FindAll<Rigidbody>().Select(rb => (rb.Node.Position, rb.Node.Rotation)).ToList();

    [Fact]
    public void Two_identical_scenes_give_identical_poses_after_300_steps()
    {
        var a = Build(7);
        var b = Build(7);
        // Interleaved, so state shared between worlds would show.
        for (int i = 0; i < 300; i++)
        {
            a.Steps(1);
            b.Steps(1);
        }
        var pa = Poses(a);
        Assert.Equal(pa, Poses(b));
        Assert.True(a.World.TouchingPairCount > 0);
        Assert.Equal(0, a.World.NanRepairs);

        var c = Build(8);
        c.Steps(300);
        Assert.NotEqual(pa, Poses(c));
    }

    [Fact]
    public void A_steady_step_with_contacts_callbacks_joints_and_queries_allocates_nothing()
    {
        var s = Build(3);
        var hits = new Collider[8];
        var list = new List<Collider>(16);
        void Frame()
        {
            s.World.Step(PhysicsScene.Dt);
            s.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, -1, out _);
            s.World.OverlapSphereNonAlloc(new Vector3(0f, 0.5f, 0f), 2f, hits);
            s.World.OverlapSphere(new Vector3(0f, 0.5f, 0f), 2f, list);
        }
        s.Scene.MakeCurrent();
        for (int i = 0; i < 240; i++)
            Frame();

        // On a loaded machine the runtime's tier-up can land inside a window and allocate on this thread
        // once; a step that allocates does so in every window, so one clean window of several is the test.
        var windows = new List<long>(5);
        for (int w = 0; w < 5 && (windows.Count == 0 || windows[^1] != 0); w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
                Frame();
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(windows[^1] == 0, $"bytes per 200-frame window: {string.Join(", ", windows)}");
        Assert.True(s.World.TouchingPairCount > 5, $"{s.World.TouchingPairCount} pairs touching");
        Assert.True(s.Scene.FindAll<Counter>().Sum(c => c.stays) > 0);
    }

    // A fight can first pile more bodies on each other than ever before in a frame where nothing joins or leaves:
    // a fight's world sizes the solver's buffers for that before anything joins.
    [Fact]
    public void Balls_first_piling_up_allocate_nothing()
    {
        var s = new PhysicsScene(gravityY: -9.81f);
        Assert.True(s.World.ReserveContacts());
        s.StaticBox("ground", new Vector3(0f, -0.5f, 0f), new Vector3(1f, 1f, 400f));
        // A well just as wide as a ball.
        s.StaticBox("left", new Vector3(0f, 15f, -0.75f), new Vector3(1f, 30f, 1f));
        s.StaticBox("right", new Vector3(0f, 15f, 0.75f), new Vector3(1f, 30f, 1f));
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 40; i++)
            balls.Add(s.Ball($"ball{i}", new Vector3(0f, 0.25f, i * 2f + 4f), 0.25f));
        s.Steps(30);
        int apart = s.World.TouchingPairCount;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < balls.Count; i++)
            balls[i].position = new Vector3(0f, 0.25f + i * 0.5f, 0f);
        s.Steps(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(s.World.TouchingPairCount > 2 * apart, $"{apart} pairs touching apart, {s.World.TouchingPairCount} piled");
        Assert.Equal(0, allocated);
    }

    // Which components of a node hear contacts is worked out (by reflection, once per type) when its collider
    // joins the world, not at its first touch in the middle of a fight.
    [Fact]
    public void A_first_touch_between_listening_bodies_allocates_nothing()
    {
        PhysicsScene Drop()
        {
            var s = new PhysicsScene(gravityY: -9.81f);
            // The solver's own contact records, made ahead as a fight's world makes them.
            s.World.ReserveContacts();
            s.StaticBox("ground", new Vector3(0f, -0.5f, 0f), new Vector3(1f, 1f, 10f)).Node.AddComponent<Counter>();
            s.Ball("ball", new Vector3(0f, 1.5f, 0f), 0.25f).Node.AddComponent<Counter>();
            s.Steps(3);
            return s;
        }
        // The runtime's own once-only objects.
        Drop().Steps(60);

        var s = Drop();
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Steps(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(s.Scene.FindAll<Counter>(), c => Assert.Equal(1, c.begins));
        Assert.Equal(0, allocated);
    }

    /// <summary>Drops a ball from a routine, after the frame's steps, when told to.</summary>
    sealed class Dropper : Component
    {
        public PhysicsScene? scene;
        public bool drop;
        public int count = 1;

        protected internal override void OnStart() => StartRoutine(Run());

        System.Collections.IEnumerator Run()
        {
            for (float x = 0f; ; x += 1f)
            {
                while (!drop)
                    yield return null;
                drop = false;
                for (int i = 0; i < count; i++)
                    scene!.Ball("dropped", new Vector3(0f, 2f + i, x), 0.25f);
            }
        }
    }

    // A body that joins after a frame's steps (a crate from a routine) is built with that frame, not in the next
    // one's first step, a frame where nothing joins; and a fight's world has room for a crowd of them.
    [Theory]
    [InlineData(1)]
    [InlineData(80)]
    public void Bodies_added_after_the_steps_are_built_by_the_end_of_their_frame(int count)
    {
        var s = new PhysicsScene(gravityY: -9.81f);
        Assert.True(s.World.ReserveContacts());
        s.StaticBox("ground", new Vector3(0f, -0.5f, 0f), new Vector3(1f, 1f, 10f));
        var dropper = s.Scene.CreateNode("dropper").AddComponent<Dropper>();
        dropper.scene = s;
        s.Steps(5);
        // The first drop makes the process's once-only objects.
        dropper.drop = true;
        s.Steps(5);
        dropper.count = count;
        dropper.drop = true;
        s.Steps(1);
        var ball = s.Scene.FindAll<Rigidbody>().First(b => b.position.Z == 1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Steps(1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(ball.position.Y < 2f, $"the ball has not fallen: {ball.position}");
        Assert.Equal(0, allocated);
    }
}
