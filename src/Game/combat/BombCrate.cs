using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>A crate that explodes when shot, when caught in a blast, or on its own countdown.</summary>
public sealed class BombCrate : Component
{
    public const float CrateDamage = 75f;
    public const float CrateRadius = 6f;

    /// <summary>How long the blast stays in the scene after the crate went off.</summary>
    public const float ExplosionLife = 4f;

    public Explosion? explode;
    public float damage;

    /// <summary>Counts down by itself and goes off at 0, crediting no one.</summary>
    public bool auto;

    public float explodeAfter;

    [NotCopied] readonly List<Collider> colliders = new();

    protected override void OnCreate() => Node.CollectInChildren(colliders, includeInactive: true);

    protected override void OnDisabled() => Scene?.GetSingleton<Game>()?.ForgetCrate(Node);

    protected override void OnStart()
    {
        damage = CrateDamage;
        explode = GetInChildren<Explosion>(includeInactive: true);
        if (explode is not null)
        {
            explode.radius = CrateRadius;
            explode.damage = CrateDamage;
        }
    }

    protected override void OnFrame()
    {
        if (!auto)
            return;
        explodeAfter -= Time.deltaTime;
        if (explodeAfter <= 0f)
            Blow(null);
    }

    /// <summary>Explodes the crate, crediting <paramref name="shooter"/> (or nobody).</summary>
    public void Blow(CharacterInformation? shooter)
    {
        // Out of the physics first, so the blasts this one sets off cannot find it again: a chain ends.
        foreach (var col in colliders)
            col.Enabled = false;
        if (explode.IsPresent())
        {
            explode.damager = shooter;
            explode.damage = damage;
            explode.Node.SetParent(null, worldPositionStays: true);
            explode.Explode();
            Scene?.Destroy(explode.Node, ExplosionLife);
        }
        // Once blown it counts down no more.
        auto = false;
        Scene?.Destroy(Node);
    }
}
