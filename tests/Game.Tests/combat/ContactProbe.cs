using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.GameTests;

/// <summary>Records the contacts its node begins with one given body: when (by a clock the test supplies) and how fast.</summary>
public sealed class ContactProbe : Component
{
    public Rigidbody? watch;
    public Func<float> clock = () => 0f;
    public readonly List<(float at, float speed)> hits = new();

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.OtherRigidbody == watch)
            hits.Add((clock(), contact.RelativeVelocity.Length()));
    }

    /// <summary>Puts a probe on every body of <paramref name="target"/>; returns them.</summary>
    public static List<ContactProbe> OnEveryPart(CharacterInformation target, Rigidbody watch, Func<float> clock)
        => target.rigidbodies.Select(rb => rb.Node.AddComponent(new ContactProbe { watch = watch, clock = clock })).ToList();
}
