using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>
/// Keeps a fighter's fast bodies from passing through thin ground: the scenery has no continuous collision
/// (it would allocate on every contact), so a leg falling faster than a platform is thick per step went
/// through it. Each physics step, a body's centre and ends that would move further than <see cref="minTravel"/>
/// look along their paths; where a path meets walkable ground, the speed into that surface is cut to what reaches it.
/// </summary>
public sealed class CharacterSweep : Component
{
    public CharacterInformation? info;

    /// <summary>Slower points are left alone (18 u/s at 60 steps a second, above a running stride): they cannot cross a platform in one step.</summary>
    public float minTravel = 0.3f;

    /// <summary>How far short of the surface a swept point stops: about a limb's half thickness.</summary>
    public float margin = 0.1f;

    // Scenery only: other fighters and loose things are no ground.
    const int SceneryLayers = 1 << 0;

    [NotCopied] Rigidbody[] bodies = [];

    // The points of each body that lead a fall: its centre and, for a limb, its two ends (the "top" and
    // "bottom" nodes the strokes are drawn through), each swept along its own velocity.
    [NotCopied] Node?[] tops = [];
    [NotCopied] Node?[] bottoms = [];

    [NotCopied] readonly List<Rigidbody> found = new();

    // A pooled fighter starts again on every use: the arrays stay when its bodies are the same ones.
    protected override void OnStart()
    {
        found.Clear();
        (info.IsPresent() ? info.Node : Node).CollectInChildren(found);
        if (!SameBodies())
        {
            bodies = found.ToArray();
            tops = new Node?[bodies.Length];
            bottoms = new Node?[bodies.Length];
        }
        for (int i = 0; i < bodies.Length; i++)
        {
            tops[i] = bodies[i].Node.Find("top");
            bottoms[i] = bodies[i].Node.Find("bottom");
        }
        found.Clear();
    }

    bool SameBodies()
    {
        if (found.Count != bodies.Length)
            return false;
        for (int i = 0; i < bodies.Length; i++)
        {
            if (!ReferenceEquals(found[i], bodies[i]))
                return false;
        }
        return true;
    }

    // The surface the worst-placed point of this step is about to cross, and the speed into it that stops there.
    [NotCopied] Vector3 stopNormal;
    [NotCopied] float stopSpeed;
    [NotCopied] float stopExcess;

    protected override void OnPhysicsStep()
    {
        if (info.IsPresent() && info.freeze)
            return;
        float dt = Time.fixedDeltaTime;
        if (dt <= 0f)
            return;
        var world = PhysicsWorld.Install(LiveScene);
        stopExcess = 0f;
        for (int i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            if (!rb.IsPresent() || rb.isKinematic)
                continue;
            // All three points move with the body's velocity: a slow body (most of them, most steps) is
            // settled here, before its end nodes' world positions are worked out.
            var v = rb.velocity;
            float travel = v.Length() * dt;
            if (!(travel > minTravel) || !float.IsFinite(travel))
                continue;
            Sweep(world, rb.position, v, travel, dt);
            if (tops[i] is { } t)
                Sweep(world, t.Position, v, travel, dt);
            if (bottoms[i] is { } b)
                Sweep(world, b.Position, v, travel, dt);
        }
        if (stopExcess <= 0f)
            return;
        // The whole body stops at the surface together: one limb held back alone would be dragged through by
        // the joints of the others still falling.
        foreach (var rb in bodies)
        {
            if (!rb.IsPresent() || rb.isKinematic)
                continue;
            var v = rb.velocity;
            float into = -Vector3.Dot(v, stopNormal);
            if (into > stopSpeed)
                rb.velocity = v + stopNormal * (into - stopSpeed);
        }
    }

    // Each point along the body's own velocity: a limb's spin (a running stride whips the feet) is left to
    // the contacts, or every stride would be braked.
    void Sweep(PhysicsWorld world, Vector3 point, Vector3 v, float travel, float dt)
    {
        var dir = v * (dt / travel);
        if (!world.Raycast(point, dir, travel + margin, SceneryLayers, out var hit)
            || hit.rigidbody is not null || hit.node is not { } n || n.Tag != PartCheckCollision.GroundTag)
            return;
        float into = -Vector3.Dot(v, hit.normal);
        float allowed = MathF.Max(0f, hit.distance - margin) / dt;
        if (into - allowed > stopExcess)
        {
            stopExcess = into - allowed;
            stopNormal = hit.normal;
            stopSpeed = allowed;
        }
    }
}
