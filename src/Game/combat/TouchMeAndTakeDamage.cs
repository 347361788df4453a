using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>
/// A surface that hurts fighter parts touching it, in the name of no one: the full amount when a touch
/// begins, then a per-step share while it lasts (which the health rules drop while it is below 1).
/// </summary>
public sealed class TouchMeAndTakeDamage : Component
{
    public float damage = 10f;

    /// <summary>Off until the fight starts: the director disarms an arena's hazards for the count-down.</summary>
    public bool armed = true;

    protected override void OnContactBegin(Contact contact)
    {
        if (armed)
            contact.OtherNode.Get<CharacterPart>()?.TakeDamage(damage, null, Vector3.Zero, DamageCause.Spikes);
    }

    protected override void OnContactStay(Contact contact)
    {
        if (armed)
            contact.OtherNode.Get<CharacterPart>()?.TakeDamage(damage * 2f * Time.fixedDeltaTime, null, Vector3.Zero, DamageCause.Spikes);
    }
}
