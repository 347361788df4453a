using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>
/// A limb body: the receiver of everything that hits the fighter. It passes damage to the health component,
/// takes the push, and kills the fighter in the arena's kill zones.
/// </summary>
public sealed class CharacterPart : Component, IWorldWallHandler
{
    public const string KillZoneTag = "KillOnTouch";
    public const float KillZoneDamage = 1000f;
    public const float PartMaxAngularVelocity = 30f;

    public float maxHp;
    public float multiplier = 1f;
    public float physicsMultiplier = 1f;
    public float weakness = 1f;

    public CharacterFighting? fighting;

    public Rigidbody? rig;
    public Vector3 lastVelocity;
    public bool isGun;
    public float gunHp = 1f;
    public float currentGunHp;
    public CharacterPart[] parts = [];
    public CharacterHealth? health;
    public bool isHead;

    [NotCopied] CharacterParticles? particles;

    protected override void OnStart()
    {
        fighting = GetInParent<CharacterFighting>();
        health = GetInParent<CharacterHealth>();
        particles = GetInParent<CharacterParticles>();
        rig = Get<Rigidbody>();
        if (rig is not null)
            rig.maxAngularVelocity = PartMaxAngularVelocity;
    }

    protected override void OnEnabled() => currentGunHp = gunHp;

    protected override void OnLateFrame()
    {
        if (rig.IsPresent())
            lastVelocity = rig.velocity;
    }

    /// <summary>The same, saying what the hit is (and the weapon it came from) for the knock-out replay.</summary>
    public void TakeDamage(float damage, CharacterInformation? info, Vector3 force, DamageCause cause, Weapon? weapon = null)
    {
        if (health.IsPresent())
            health.NoteCause(cause, weapon);
        TakeDamage(damage, info, force);
    }

    /// <summary>Deals <paramref name="damage"/> on behalf of <paramref name="info"/> (or none) and pushes this part by <paramref name="force"/>, an impulse.</summary>
    public void TakeDamage(float damage, CharacterInformation? info, Vector3 force)
    {
        if (health.IsPresent())
            health.TakeDamage(damage, info, isHead);
        if (force.Length() > 1f && rig.IsPresent())
        {
            rig.AddForce(force, ForceMode.Impulse);
            if (particles.IsPresent())
                particles.PlayTakeDamageEffect(Node.Position, force);
        }
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (!health.IsPresent() || !health.info.IsPresent() || !health.info.isAlive)
            return;
        var other = contact.OtherNode;
        if (other.Tag == KillZoneTag)
        {
            // A kill zone reports a point unless it is a trigger; then the part itself marks the spot.
            EnterKillZone(other.Name, contact.PointCount > 0 ? contact.Points[0].Point : Node.Position);
            return;
        }
        // Running into a loose weapon with any limb picks it up, if unarmed.
        if (contact.OtherRigidbody?.Node.Get<Weapon>() is { } weapon && fighting.IsPresent()
            && !fighting.hasWeapon && !weapon.owner.IsPresent())
            fighting.PickupWeapon(weapon, false);
    }

    /// <summary>
    /// A body knocked so hard that it passed a kill zone between two steps reaches the world's wall beyond it:
    /// that counts as entering the kill zone on that side.
    /// </summary>
    public void OnWorldWall(Rigidbody body, WorldWall wall)
    {
        if (!health.IsPresent() || !health.info.IsPresent() || !health.info.isAlive)
            return;
        EnterKillZone(wall.ToString(), Node.Position);
    }

    void EnterKillZone(string zoneName, Vector3 at)
    {
        health!.NoteCause(zoneName == "Bottom" ? DamageCause.Pit : DamageCause.OutOfArena);
        health.TakeDamage(KillZoneDamage, null, false);
        if (FallOutEuler(zoneName) is { } euler && particles.IsPresent())
            particles.PlayFalloutEffect(at, euler);
    }

    /// <summary>Which way the fall-out effect points for a kill zone on each border; none for other names.</summary>
    public static Vector3? FallOutEuler(string zoneName) => zoneName switch
    {
        "Left" => new Vector3(180f, 0f, 0f),
        "Right" => new Vector3(0f, 0f, 0f),
        "Top" => new Vector3(90f, 0f, 0f),
        "Bottom" => new Vector3(-90f, 0f, 0f),
        _ => null,
    };
}
