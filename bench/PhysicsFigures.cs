/*
 * Measures what one physics step costs for 4 and 64 figures, and prints the times, ratios and
 * allocations through Emit. RunPhysics calls MeasurePhysics once per figure count; that builds an
 * EnginePhysicsFigures and a RawFigures from the one StickFigure table, warms both up, then times
 * them in turns. The ratio means something only while the two builders describe the same bodies,
 * so a change to a mass, damping, limit, filter or spring in one has to be made in the other. Both
 * classes also serve PhysicsBenchmarks, which constructs and steps them itself.
 */
using System.Diagnostics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ACategory = nkast.Aether.Physics2D.Dynamics.Category;
using ARevolute = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector3 = System.Numerics.Vector3;

namespace Stickbrawl.Bench;

// Twelve-body stick figures standing on a ground box, stepped through the engine's physics layer and,
// in the same run, built and stepped directly in the solver, to price what the layer adds.
public static partial class Figures
{
    const float StepLength = 1f / 60f;
    const float Gravity = -19.62f;
    const float Spacing = 4f;
    /// <summary>
    /// 300 steps are five simulated seconds, in which the figures drop onto the ground and settle
    /// before timing starts. Check also uses it as the least step count it accepts.
    /// </summary>
    const int Warmup = 300;
    const int Rounds = 24;
    const int StepsPerRound = 50;

    /// <summary>One body of the figure, in plane coordinates (X to screen right, Y up) relative to its feet.</summary>
    readonly record struct Part(string name, float w, float h, float r, float mass, float y, int parent, float anchorY, float lo, float hi, bool limited, bool spring);

    /// <summary>
    /// Order matters: parent is an index into this array, and both builders look the parent up
    /// while still filling their own, so a parent's row must come before its children's. -1 marks
    /// the root, which gets no joint. Limits are in degrees and are read only when limited is true.
    /// Heights are measured from the feet: the shins reach down to 0.385 - 0.375 = 0.01, just above
    /// the ground's top at 0.
    /// </summary>
    static readonly Part[] StickFigure =
    [
        new("torso", 0.32f, 0.85f, 0f, 40f, 1.925f, -1, 0f, 0f, 0f, false, false),
        new("head", 0f, 0f, 0.22f, 10f, 2.57f, 0, 2.35f, -25f, 25f, true, false),
        new("thighL", 0.16f, 0.75f, 0f, 15f, 1.125f, 0, 1.5f, -35f, 60f, true, false),
        new("thighR", 0.16f, 0.75f, 0f, 15f, 1.125f, 0, 1.5f, -35f, 60f, true, false),
        new("shinL", 0.14f, 0.75f, 0f, 10f, 0.385f, 2, 0.76f, -90f, 2f, true, true),
        new("shinR", 0.14f, 0.75f, 0f, 10f, 0.385f, 3, 0.76f, -90f, 2f, true, true),
        new("armL", 0.10f, 0.50f, 0f, 6f, 2.05f, 0, 2.3f, 0f, 0f, false, false),
        new("armR", 0.10f, 0.50f, 0f, 6f, 2.05f, 0, 2.3f, 0f, 0f, false, false),
        new("elbowL", 0.09f, 0.45f, 0f, 5f, 1.575f, 6, 1.8f, 0f, 150f, true, false),
        new("elbowR", 0.09f, 0.45f, 0f, 5f, 1.575f, 7, 1.8f, 0f, 150f, true, false),
        new("handL", 0f, 0f, 0.08f, 3f, 1.27f, 8, 1.35f, -30f, 30f, true, false),
        new("handR", 0f, 0f, 0.08f, 3f, 1.27f, 9, 1.35f, -30f, 30f, true, false),
    ];

    // The knee's soft range gets a spring; the hard stop sits this far beyond it.
    const float SpringMargin = 25f;
    const float KneeSpring = 40f;
    const float KneeDamper = 0f;
    const float Friction = 0.9f;

    static void RunPhysics()
    {
        // A throwaway run first, so the measured ones run on fully optimised code rather than the JIT's first tier.
        MeasurePhysics(16);
        // Tiered compilation swaps in optimised methods from a background thread; the pause gives
        // it time to do so, and the second discarded run then exercises the new code.
        Thread.Sleep(500);
        MeasurePhysics(16);
        var small = MeasurePhysics(4);
        var large = MeasurePhysics(64);
        Emit("physics.step.4figures.us", small.engineUs, "us");
        Emit("physics.step.64figures.us", large.engineUs, "us");
        Emit("physics.step.4figures.raw.us", small.rawUs, "us");
        Emit("physics.step.64figures.raw.us", large.rawUs, "us");
        Emit("physics.overhead_ratio", large.ratio, "ratio");
        Emit("physics.overhead_ratio.4figures", small.ratio, "ratio");
        Emit("physics.step.alloc_bytes", Math.Max(small.allocPerStep, large.allocPerStep), "bytes");
        // Cost per figure at 64 over cost per figure at 4, so 1 means linear scaling. For example,
        // 40 µs for 4 and 800 µs for 64 give 12.5 / 10 = 1.25.
        Emit("physics.step.per_figure_growth_4_to_64", large.engineUs / 64.0 / (small.engineUs / 4.0), "ratio");
    }

    /// <summary>Mean µs per step of both, the median of the per-round engine ÷ raw ratios, and bytes per engine step.</summary>
    static (double engineUs, double rawUs, double ratio, double allocPerStep) MeasurePhysics(int figures)
    {
        var engine = new EnginePhysicsFigures(figures);
        var raw = new RawFigures(figures);
        for (int i = 0; i < Warmup; i++)
        {
            engine.Step();
            raw.Step();
        }

        // Alternate rounds so drift of the machine hits both alike.
        var sw = new Stopwatch();
        long engineTicks = 0, rawTicks = 0;
        long allocated = 0;
        var ratios = new double[Rounds];
        for (int round = 0; round < Rounds; round++)
        {
            long engineBefore = engineTicks;
            // The counter covers this thread only and is read around the engine's steps alone, so
            // the raw solver's allocations stay out of the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < StepsPerRound; i++)
                engine.Step();
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            engineTicks += sw.ElapsedTicks;

            sw.Restart();
            for (int i = 0; i < StepsPerRound; i++)
                raw.Step();
            sw.Stop();
            rawTicks += sw.ElapsedTicks;
            // The stopwatch still holds the raw round here, while the engine's share is the growth
            // of its running total. The floor of 1 tick prevents a division by zero.
            ratios[round] = (double)(engineTicks - engineBefore) / Math.Max(1, sw.ElapsedTicks);
        }
        // With 24 rounds sorted, index 12 is the upper of the two middle values. A median keeps
        // one disturbed round from moving the ratio, which therefore need not equal the quotient
        // of the two mean times.
        Array.Sort(ratios);
        const int steps = Rounds * StepsPerRound;
        // Converts a total in stopwatch ticks to µs per step over 24 × 50 = 1,200 steps. At 10
        // million ticks per second, a total of 1,200,000 ticks becomes 100 µs.
        double toUs = 1e6 / Stopwatch.Frequency / steps;
        engine.Check();
        return (engineTicks * toUs, rawTicks * toUs, ratios[Rounds / 2], (double)allocated / steps);
    }

    /// <summary>Stands for the game's body-part component, which listens to every contact of its limb.</summary>
    sealed class PartListener : Component
    {
        public int touches;

        /// <summary>
        /// RawFigures has no counterpart to this callback, so delivering contacts and comparing the
        /// tag count towards the layer's overhead.
        /// </summary>
        protected internal override void OnContactBegin(Contact contact)
        {
            if (contact.OtherNode.Tag == "KillOnTouch")
                touches++;
        }
    }

    /// <summary>The figures as the game builds them: nodes, rigidbodies, colliders, hinges and a contact listener per limb.</summary>
    internal sealed class EnginePhysicsFigures
    {
        readonly Scene scene;
        readonly PhysicsWorld world;

        public EnginePhysicsFigures(int count)
        {
            scene = new Scene(1);
            world = PhysicsWorld.Install(scene);
            world.Gravity = new Vector3(0f, Gravity, 0f);
            var ground = scene.CreateNode("Ground");
            // Screen right is -Z here, so the figures stand at 0, -4, -8 and so on, and the ground
            // is centred under the row. Its length leaves 12 units beyond the outermost figure at
            // either end, whatever the count.
            ground.Position = new Vector3(0f, -0.5f, -(count - 1) * Spacing * 0.5f);
            var gc = ground.AddComponent<BoxCollider>();
            gc.size = new Vector3(1f, 1f, count * Spacing + 20f);
            gc.friction = Friction;

            for (int f = 0; f < count; f++)
            {
                var root = scene.CreateNode($"Fighter{f}");
                root.Position = new Vector3(0f, 0f, -f * Spacing);
                int layer = PhysicsWorld.FirstFighterLayer + f % 4;
                var parts = new Rigidbody[StickFigure.Length];
                for (int i = 0; i < StickFigure.Length; i++)
                {
                    var p = StickFigure[i];
                    var n = scene.CreateNode(p.name, root);
                    n.Layer = layer;
                    n.LocalPosition = new Vector3(0f, p.y, 0f);
                    var rb = n.AddComponent<Rigidbody>();
                    rb.mass = p.mass;
                    rb.drag = 1f;
                    rb.angularDrag = 2f;
                    rb.maxAngularVelocity = 30f;
                    Collider c;
                    if (p.r > 0f)
                        c = n.AddComponent(new CircleCollider { radius = p.r });
                    else
                        c = n.AddComponent(new BoxCollider { size = new Vector3(p.w, p.h, p.w) });
                    c.friction = Friction;
                    n.AddComponent<PartListener>();
                    parts[i] = rb;
                    if (p.parent < 0)
                        continue;
                    var hinge = n.AddComponent<HingeJoint>();
                    hinge.connectedBody = parts[p.parent];
                    // The table gives the anchor's height above the feet, but the hinge wants it
                    // relative to its own node. For the head that is 2.35 - 2.57 = -0.22, the
                    // bottom of its circle.
                    hinge.anchor = new Vector3(0f, p.anchorY - p.y, 0f);
                    if (p.limited)
                    {
                        hinge.useLimits = true;
                        hinge.SetLimits(p.lo, p.hi);
                    }
                    if (p.spring)
                    {
                        hinge.useSpring = true;
                        hinge.spring = KneeSpring;
                        hinge.damper = KneeDamper;
                        hinge.hardLimitMargin = SpringMargin;
                    }
                }
            }
        }

        public void Step() => scene.Tick(StepLength);

        /// <summary>
        /// Throws if the world had to repair a NaN or the scene took fewer steps than the warm-up,
        /// so MeasurePhysics returns no figures from such a run.
        /// </summary>
        public void Check()
        {
            if (world.NanRepairs != 0 || scene.Time.stepCount < Warmup)
                throw new InvalidOperationException("the engine figures did not step cleanly");
        }
    }

    /// <summary>The same bodies, shapes, filters, joints, limit springs and spin clamp, straight in the solver.</summary>
    internal sealed class RawFigures
    {
        readonly AWorld world = new(new AVec2(0f, Gravity));
        readonly List<ABody> dynamic = new();
        readonly List<ARevolute> springs = new();

        public RawFigures(int count)
        {
            var ground = world.CreateBody(new AVec2((count - 1) * Spacing * 0.5f, -0.5f), 0f, ABodyType.Static);
            ground.CreateRectangle(count * Spacing + 20f, 1f, 1f, AVec2.Zero).Friction = Friction;
            ground.IgnoreCCD = true;

            for (int f = 0; f < count; f++)
            {
                float x = f * Spacing;
                int layer = PhysicsWorld.FirstFighterLayer + f % 4;
                var category = (ACategory)(1 << layer);
                // Everything but the figure's own category, so its overlapping limbs do not push
                // each other apart. Four layers are shared out in turn, so figures 0 and 4 ignore
                // each other too, but they stand 16 units apart.
                var mask = (ACategory)~(1 << layer);
                var parts = new ABody[StickFigure.Length];
                for (int i = 0; i < StickFigure.Length; i++)
                {
                    var p = StickFigure[i];
                    var b = world.CreateBody(new AVec2(x, p.y), 0f, ABodyType.Dynamic);
                    // The solver derives mass from density times area, so the table's mass is
                    // divided by the shape's area. The torso's 40 / (0.32 × 0.85) is about 147.
                    var fixture = p.r > 0f
                        ? b.CreateCircle(p.r, p.mass / (MathF.PI * p.r * p.r))
                        : b.CreateRectangle(p.w, p.h, p.mass / (p.w * p.h), AVec2.Zero);
                    fixture.Friction = Friction;
                    fixture.CollisionCategories = category;
                    fixture.CollidesWith = mask;
                    b.LinearDamping = 1f;
                    b.AngularDamping = 2f;
                    // Bodies at rest would otherwise fall asleep and drop out of the solver's
                    // work, and the timed steps would measure an idle world.
                    b.SleepingAllowed = false;
                    parts[i] = b;
                    dynamic.Add(b);
                    if (p.parent < 0)
                        continue;
                    // The final argument says the anchor is in world coordinates, hence x is the
                    // figure's own position and the height is not made relative to the body.
                    var j = new ARevolute(parts[p.parent], b, new AVec2(x, p.anchorY), true);
                    if (p.limited)
                    {
                        // A sprung joint's hard stop is moved outwards to leave room for the
                        // spring: the shin's -90 to 2 degrees becomes -115 to 27. The solver takes
                        // radians.
                        float lo = p.spring ? p.lo - SpringMargin : p.lo;
                        float hi = p.spring ? p.hi + SpringMargin : p.hi;
                        j.SetLimits(lo * MathF.PI / 180f, hi * MathF.PI / 180f);
                        j.LimitEnabled = true;
                    }
                    world.Add(j);
                    if (p.spring)
                        springs.Add(j);
                }
            }
        }

        public void Step()
        {
            foreach (var j in springs)
            {
                float a = j.JointAngle;
                // These bounds repeat the shin rows of StickFigure and must change with them.
                float lo = -90f * MathF.PI / 180f, hi = 2f * MathF.PI / 180f;
                // Signed distance past the soft range, zero inside it. A knee at 12 degrees is 10
                // over, or 0.175 rad, and gets a torque of about -40 × 0.175 = -7 back towards the
                // range.
                float excess = a < lo ? a - lo : a > hi ? a - hi : 0f;
                if (excess == 0f)
                    continue;
                float t = -KneeSpring * excess - KneeDamper * j.JointSpeed;
                j.BodyB.ApplyTorque(t);
                // The equal and opposite torque on the parent keeps the spring from adding net
                // spin to the figure.
                j.BodyA.ApplyTorque(-t);
            }
            world.Step(StepLength);
            // Done after the step, since the solver has only then set the new spins; the limit of
            // 30 matches maxAngularVelocity on the engine's bodies.
            foreach (var b in dynamic)
                b.AngularVelocity = Math.Clamp(b.AngularVelocity, -30f, 30f);
        }
    }
}
