using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>
/// The detector on a striking limb: a fast contact early in this limb's punch hurts the other fighter's
/// part and knocks it back; a contact with static scenery stops the punch.
/// </summary>
public sealed class CharacterPunch : Component
{
    /// <summary>Slower contacts never count.</summary>
    public const float MinRelativeSpeed = 5f;

    /// <summary>With a punch shorter than 1 s, only contacts this early in it count.</summary>
    public const float HitWindow = 0.2f;

    public const float PunchDamage = 15f;

    /// <summary>Knock-back of a hit along the aim, per unit of <see cref="forceMultiplier"/>: 15 × 75.</summary>
    public const float KnockBack = 15f * 75f;

    public AimHelper? aimHelper;
    // Found when the fighter is created; a pooled fighter keeps them from use to use.
    [NotCopied] public CharacterFighting? fighting;
    [NotCopied] public CharacterInformation? info;

    /// <summary>Scales the knock-back of this limb's hits.</summary>
    public float forceMultiplier = 1f;

    /// <summary>True while a punch driven by this limb runs.</summary>
    public bool isSetPunch;

    protected override void OnCreate()
    {
        fighting = GetInParent<CharacterFighting>();
        info = GetInParent<CharacterInformation>();
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (!fighting.IsPresent())
            return;
        if (contact.RelativeVelocity.Length() < MinRelativeSpeed)
            return;
        if (fighting.sincePunch > HitWindow && fighting.punchTime < 1f)
            return;
        if (fighting.punchTime > 1f && !fighting.isSwinging)
            return;
        if (!isSetPunch)
            return;
        var other = contact.OtherRigidbody;
        if (other is null)
        {
            fighting.stopHit = true;
            fighting.sincePunch = 0f;
            return;
        }
        if (!info.IsPresent() || !info.isAlive)
            return;
        var part = other.Node.Get<CharacterPart>();
        if (part is null)
            return;
        var aim = aimHelper.IsPresent() ? aimHelper.Value : fighting.aimHelper.IsPresent() ? fighting.aimHelper.Value : default;
        part.TakeDamage(PunchDamage, info, aim * (forceMultiplier * KnockBack), DamageCause.Punch);
    }
}
