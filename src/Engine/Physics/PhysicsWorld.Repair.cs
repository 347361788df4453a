using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Stickbrawl.Engine.Physics;

// What keeps a hostile hit from breaking the world: walls, speed caps and the repair of non-finite bodies.
public sealed partial class PhysicsWorld
{
    // The walls around the play plane, in world z (left is +z) and y.
    float wallLeft = DefaultWallDistance, wallRight = -DefaultWallDistance, wallTop = DefaultWallDistance, wallBottom = -DefaultWallDistance;
    readonly List<(PhysicsBody body, WorldWall wall)> wallHits = new();
    readonly List<PhysicsBody> repaired = new();
    readonly RateLimitedLog repairLog;

    // ---- the world's walls and speed ----

    /// <summary>Where the walls stand until <see cref="SetWalls"/> moves them: no world is without walls.</summary>
    public const float DefaultWallDistance = 10_000f;

    /// <summary>
    /// The most the solver moves a body in one step. Every body's speed is held to this per step, so a velocity
    /// the solver would not carry out anyway never reaches a contact or a joint.
    /// </summary>
    public static float MaxTravelPerStep => nkast.Aether.Physics2D.Settings.MaxTranslation;

    /// <summary>How many times the solver threw a body at many times the speed cap (its joints were then re-made).</summary>
    public int Runaways { get; private set; }

    /// <summary>How many times a body was stopped at a wall.</summary>
    public int WallHits { get; private set; }

    /// <summary>The walls as world z of the left (+z) and right (−z) ones and y of the top and bottom ones.</summary>
    public (float left, float right, float top, float bottom) Walls => (wallLeft, wallRight, wallTop, wallBottom);

    /// <summary>
    /// Puts the walls around the play plane: after each step a body past one is put back on its inner side, its
    /// outward motion stopped, and the <see cref="IWorldWallHandler"/> of its node or an ancestor is told.
    /// </summary>
    public void SetWalls(float left, float right, float top, float bottom)
    {
        if (!float.IsFinite(left) || !float.IsFinite(right) || !float.IsFinite(top) || !float.IsFinite(bottom) || !(left > right) || !(top > bottom))
            throw new ArgumentException($"walls need left > right and top > bottom, all finite (got {left}, {right}, {top}, {bottom})");
        (wallLeft, wallRight, wallTop, wallBottom) = (left, right, top, bottom);
    }

    static bool Healthy(Body b)
    {
        var p = b.Position;
        var v = b.LinearVelocity;
        return PlaneMath.Finite(p) && float.IsFinite(b.Rotation) && PlaneMath.Finite(v) && float.IsFinite(b.AngularVelocity);
    }

    /// <summary>Holds the body's speed to <paramref name="max"/>; returns how many times faster it was (1 or less when it was not).</summary>
    static float CapSpeed(Body b, float max)
    {
        var v = b.LinearVelocity;
        // In doubles: the square of a huge finite speed overflows a float.
        double speedSquared = (double)v.X * v.X + (double)v.Y * v.Y;
        if (!(speedSquared > (double)max * max))
            return 1f;
        double speed = Math.Sqrt(speedSquared);
        b.LinearVelocity = new AVec2((float)(v.X * (max / speed)), (float)(v.Y * (max / speed)));
        return (float)Math.Min(speed / max, float.MaxValue);
    }

    /// <summary>
    /// A hit may set a light part going faster than the solver moves it (a punch: 375 u/s on a hand), and the joints
    /// share that with the whole body; more than this many times the cap is no hit, and is cut down before the step.
    /// </summary>
    const float MaxHitFactor = 4f;

    /// <summary>Post-solve speeds this many times the cap are a solver blow-up, not a hit.</summary>
    const float RunawayFactor = 4f;

    /// <summary>Puts a body past a wall back on its inner side with its outward motion stopped; true when it was past one.</summary>
    bool HoldInsideWalls(PhysicsBody o)
    {
        var b = o.body!;
        var p = b.Position;
        float z = -p.X, y = p.Y;
        float overZ = z > wallLeft ? z - wallLeft : z < wallRight ? wallRight - z : 0f;
        float overY = y > wallTop ? y - wallTop : y < wallBottom ? wallBottom - y : 0f;
        if (overZ == 0f && overY == 0f)
            return false;
        var wall = overZ >= overY ? (z > wallLeft ? WorldWall.Left : WorldWall.Right) : (y > wallTop ? WorldWall.Top : WorldWall.Bottom);
        var inside = new AVec2(-Math.Clamp(z, wallRight, wallLeft), Math.Clamp(y, wallBottom, wallTop));
        b.SetTransformIgnoreContacts(ref inside, b.Rotation);
        var v = b.LinearVelocity;
        // Plane X is −z: moving toward +z is a negative X.
        if ((z > wallLeft && v.X < 0f) || (z < wallRight && v.X > 0f))
            v.X = 0f;
        if ((y > wallTop && v.Y > 0f) || (y < wallBottom && v.Y < 0f))
            v.Y = 0f;
        b.LinearVelocity = v;
        WallHits++;
        wallHits.Add((o, wall));
        return true;
    }

    /// <summary>Tells the bodies' handlers about walls reached and repairs made in this step, now that the step is over.</summary>
    // Handlers are called inside a try of their own, not through a guarding delegate: a closure per call
    // was an allocation on every step a fighter stood past a wall.
    void RaiseBodyEvents()
    {
        for (int i = 0; i < wallHits.Count; i++)
        {
            var (o, wall) = wallHits[i];
            if (o.rigidbody is not { } rb || !rb.IsPresent() || Handler<IWorldWallHandler>(o.node) is not { } h)
                continue;
            try
            {
                h.OnWorldWall(rb, wall);
            }
            catch (Exception e)
            {
                Log.Exception(e, "physics: a wall handler");
            }
        }
        wallHits.Clear();
        for (int i = 0; i < repaired.Count; i++)
        {
            var o = repaired[i];
            if (o.rigidbody is not { } rb || !rb.IsPresent() || Handler<IBodyRepairHandler>(o.node) is not { } h)
                continue;
            try
            {
                h.OnBodyRepaired(rb);
            }
            catch (Exception e)
            {
                Log.Exception(e, "physics: a repair handler");
            }
        }
        repaired.Clear();
    }

    static T? Handler<T>(Node node) where T : class
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var comps = n.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T t && comps[i].IsPresent())
                    return t;
            }
        }
        return null;
    }

    void RemakeStatic(PhysicsBody s)
    {
        world.Remove(s.body!);
        foreach (var c in s.colliders)
            c.fixtures.Clear();
        var pos = s.node.Position;
        var b = world.CreateBody(PlaneMath.ToPlane(pos), PlaneMath.AngleFor(s.node.Rotation, s.basis, 0f), BodyType.Static);
        b.Tag = s;
        b.IgnoreCCD = true;
        s.body = b;
        s.planeX = pos.X;
        Rebuild(s);
        CountRepair(s);
    }

    void CountRepair(PhysicsBody? o)
    {
        NanRepairs++;
        // A storm repairs the same body every step: once a second per body is enough to see it.
        object key = o ?? (object)repairLog;
        repairLog.Warning(key, $"physics: '{o?.node.Name ?? "a joint anchor"}'", "went non-finite; it was put back at its last good pose");
        if (o?.rigidbody is not null && !repaired.Contains(o))
            repaired.Add(o);
    }

    void Repair(PhysicsBody o)
    {
        var b = o.body!;
        var p = o.goodPosition;
        b.SetTransformIgnoreContacts(ref p, o.goodAngle);
        b.LinearVelocity = AVec2.Zero;
        b.AngularVelocity = 0f;
        // The solver keeps impulses in contacts and joints for warm starting: remake them so none stays poisoned.
        Rebuild(o);
        DropJointsOf(b);
        CountRepair(o);
    }
}
