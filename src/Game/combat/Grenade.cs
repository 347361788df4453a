using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>A projectile thrown under gravity: it bounces off scenery, explodes on a fighter or once its bounces are spent.</summary>
public sealed class Grenade : Bullet
{
    /// <summary>How long the blast stays in the scene after a grenade went off (sound and particles).</summary>
    public const float ExplosionLife = 4f;

    /// <summary>Counts down on every contact; the scenery contact that brings it to 0 or below sets the grenade off.</summary>
    public int bounceCount;

    /// <summary>The blast, a child of the grenade until it goes off.</summary>
    public Explosion? explode;

    // Ballistic: the weapon turned gravity on and threw it.
    protected override void OnPhysicsStep()
    {
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (spent)
            return;
        if (contact.OtherNode.Tag == KillZoneTag)
        {
            End();
            return;
        }
        bounceCount -= 1;
        var other = contact.OtherRigidbody;
        if (other is not null)
        {
            if (other.Node.Get<CharacterPart>() is not null)
                Boom();
            else
                other.Node.Get<BombCrate>()?.Blow(shooter);
            return;
        }
        if (bounceCount <= 0)
            Boom();
    }

    /// <summary>Goes off now, crediting the shooter.</summary>
    public void Boom()
    {
        if (spent)
            return;
        End();
        if (explode.IsPresent())
        {
            explode.SetDamager(shooter, damage);
            explode.Node.SetParent(null, worldPositionStays: true);
            explode.Explode();
            Scene?.Destroy(explode.Node, ExplosionLife);
        }
    }
}
