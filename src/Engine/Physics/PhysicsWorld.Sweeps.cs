using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Stickbrawl.Engine.Physics;

// Continuous collision for fast projectiles. The solver's own pass copies both shapes' outlines onto the heap
// for every pair near a bullet on every step (about 90 B a pair), so a bouncing shot in flight or a grenade
// lying on the ground allocated each step. The solver is given no bullets; instead, before each step, every
// projectile that moves farther than its own half-width is swept along its motion against every shape its
// swept box touches (filtered as the solver filters a pair), with the solver's time-of-impact test run on the
// outlines kept for the triggers. A projectile that would hit something is moved to the moment of impact,
// where the step's ordinary contact solving bounces it or stops it. One impact per step: a shot that bounces
// off a wall into a limb within the same step may pass the limb (the solver's pass sub-stepped for that).
public sealed partial class PhysicsWorld
{
    readonly TOIInput sweepInput = new();
    QueryReportFixtureDelegate sweepCandidate = null!;
    Body? sweepBody;
    Sweep sweepMotion;
    float sweepDt;
    float sweepHit;

    void InitSweeps()
    {
        sweepCandidate = OnSweepCandidate;
        WarmTimeOfImpact();
    }

    // The time-of-impact test keeps thread-static state (its counters and separation function), made by a thread's
    // first test (about 1 KB). One test of two circles makes it on the thread that makes the world, the thread that
    // steps it, instead of at the first shot or fast fall of a fight; the solver's own step and the trigger search
    // use the same state.
    static void WarmTimeOfImpact()
    {
        var proxy = new DistanceProxy(new CircleShape(0.25f, 1f), 0);
        var input = new TOIInput
        {
            ProxyA = proxy,
            ProxyB = proxy,
            SweepA = new Sweep { C0 = new Vector2(0f, 0f), C = new Vector2(4f, 0f) },
            SweepB = new Sweep { C0 = new Vector2(2f, 0f), C = new Vector2(2f, 0f) },
            TMax = 1f,
        };
        TimeOfImpact.CalculateTimeOfImpact(out _, ref input);
    }

    /// <summary>Moves every fast projectile that would hit something this step to where it first touches.</summary>
    void SweepProjectiles(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var o = bodies[i];
            if (o.rigidbody is not { IsBullet: true } || o.parked || o.body is not { Enabled: true, BodyType: BodyType.Dynamic } b)
                continue;
            if (SweepProjectile(b, dt))
                o.preCenter = b.WorldCenter;
        }
    }

    /// <summary>Whether the projectile was moved to an impact (the step then starts from there).</summary>
    bool SweepProjectile(Body b, float dt)
    {
        b.GetTransform(out var start);
        if (!SolidBox(b, ref start, out var box, out float halfWidth))
            return false;
        var v = b.LinearVelocity;
        var travel = v * dt;
        // Slower than this it cannot jump past anything: some step finds it overlapping.
        if (travel.LengthSquared() <= halfWidth * halfWidth)
            return false;
        var center = b.WorldCenter;
        float angle = b.Rotation;
        sweepMotion = new Sweep
        {
            LocalCenter = b.LocalCenter,
            C0 = center,
            C = center + travel,
            A0 = angle,
            A = angle + b.AngularVelocity * dt,
            Alpha0 = 0f,
        };
        sweepMotion.GetTransform(out var end, 1f);
        SolidBox(b, ref end, out var endBox, out _);
        box.Combine(ref endBox);
        sweepBody = b;
        sweepDt = dt;
        sweepHit = 1f;
        world.QueryAABB(sweepCandidate, ref box);
        sweepBody = null;
        if (sweepHit >= 1f)
            return false;
        sweepMotion.GetTransform(out var hit, sweepHit);
        b.SetTransform(hit.p, sweepMotion.A0 + (sweepMotion.A - sweepMotion.A0) * sweepHit);
        return true;
    }

    /// <summary>The box around a body's solid shapes at a pose, and the half of its narrowest side.</summary>
    static bool SolidBox(Body b, ref Transform pose, out AABB box, out float halfWidth)
    {
        box = default;
        halfWidth = float.MaxValue;
        bool any = false;
        var fixtures = b.FixtureList;
        for (int k = 0; k < fixtures.Count; k++)
        {
            var f = fixtures[k];
            if (f.IsSensor)
                continue;
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                f.Shape.ComputeAABB(out var part, ref pose, child);
                var size = part.UpperBound - part.LowerBound;
                halfWidth = MathF.Min(halfWidth, 0.5f * MathF.Min(size.X, size.Y));
                if (any)
                    box.Combine(ref part);
                else
                    box = part;
                any = true;
            }
        }
        return any;
    }

    bool OnSweepCandidate(Fixture other)
    {
        var b = sweepBody!;
        var ob = other.Body;
        if (ob == b || other.IsSensor)
            return true;
        var input = sweepInput;
        input.SweepA = sweepMotion;
        var otherCenter = ob.WorldCenter;
        float otherAngle = ob.Rotation;
        input.SweepB = new Sweep
        {
            LocalCenter = ob.LocalCenter,
            C0 = otherCenter,
            C = otherCenter + ob.LinearVelocity * sweepDt,
            A0 = otherAngle,
            A = otherAngle + ob.AngularVelocity * sweepDt,
            Alpha0 = 0f,
        };
        var otherOutlines = OutlinesOf(other).children;
        var fixtures = b.FixtureList;
        for (int k = 0; k < fixtures.Count; k++)
        {
            var f = fixtures[k];
            if (f.IsSensor || !Pairs(f, other))
                continue;
            var ownOutlines = OutlinesOf(f).children;
            for (int i = 0; i < ownOutlines.Length; i++)
            {
                input.ProxyA = ownOutlines[i];
                for (int j = 0; j < otherOutlines.Length; j++)
                {
                    input.ProxyB = otherOutlines[j];
                    input.TMax = sweepHit;
                    TimeOfImpact.CalculateTimeOfImpact(out var output, ref input);
                    // Touching at the start is the step's own business.
                    if (output.State == TOIOutputState.Touching && output.T > 0f && output.T < sweepHit)
                        sweepHit = output.T;
                }
            }
        }
        return true;
    }
}
