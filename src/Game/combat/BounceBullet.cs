using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>A bullet that the physics bounces off scenery at unchanged speed, until its bounce budget is spent.</summary>
public sealed class BounceBullet : Bullet
{
    /// <summary>The contact that brings this to 0 or below destroys the bullet, whatever it touched.</summary>
    public int bounceCount;

    // No straight-flight rule: the bounces choose the direction.
    protected override void OnPhysicsStep()
    {
    }

    protected override void OnLateFrame()
    {
        var rb = body;
        if (rb is null)
            return;
        var v = rb.velocity;
        float len = v.Length();
        if (len > 1e-6f)
            rb.velocity = v / len * speed;
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (spent)
            return;
        bounceCount -= 1;
        if (bounceCount <= 0)
        {
            End();
            return;
        }
        var other = contact.OtherRigidbody;
        if (other is null)
            return;
        if (other.Node.Get<CharacterPart>() is { } part)
        {
            End();
            part.TakeDamage(damage, shooter, Node.Forward * knockBack, DamageCause.Shot, WeaponOf(shooter));
            return;
        }
        other.Node.Get<BombCrate>()?.Blow(shooter);
    }
}
