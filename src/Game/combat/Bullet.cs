using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>
/// A projectile flying straight at constant speed; it hurts the first fighter part it meets, sets off a
/// crate, passes loose weapons and dies against everything else. Base of every projectile.
/// </summary>
public class Bullet : Component
{
    public const string KillZoneTag = CharacterPart.KillZoneTag;

    /// <summary>Knock-back of a hit along the travel direction.</summary>
    public const float KnockBack = 15f * 100f;

    public const float ImpactEffectLife = 1.1f;

    public float speed = 100f;
    public Vector3 moveDirection;
    public float damage;
    public CharacterInformation? shooter;
    public ParticleEffect? hitpar;

    /// <summary>Seconds after launch at which a projectile that met nothing is removed; 0 keeps it.</summary>
    public float lifeTime;

    [NotCopied] Rigidbody? ownBody;

    /// <summary>Set once the projectile has done its one thing; later contacts of the same step are ignored.</summary>
    [NotCopied] protected bool spent;

    public Rigidbody? body => ownBody.IsPresent() ? ownBody : ownBody = Node.Get<Rigidbody>();

    /// <summary>Launches a freshly created projectile along its forward direction, flattened onto the arena plane.</summary>
    public void SetBullet(float damage, CharacterInformation? shooter)
    {
        if (shooter.IsPresent() && shooter.mainRig.IsPresent())
            Node.SetLayerRecursively(shooter.mainRig.Node.Layer);
        this.shooter = shooter;
        var p = Node.Position;
        Node.Position = new Vector3(0f, p.Y, p.Z);
        var ahead = Node.Position + Node.Forward * 5f;
        var flat = new Vector3(0f, ahead.Y, ahead.Z) - Node.Position;
        if (flat.LengthSquared() > 1e-12f)
            Node.Rotation = Rotations.LookRotation(flat, Vector3.UnitY);
        this.damage = damage;
        moveDirection = Node.Forward;
        var rb = body;
        if (rb is not null)
            rb.velocity = Node.Forward * speed;
        if (lifeTime > 0f)
            Scene?.Destroy(Node, lifeTime);
    }

    protected override void OnPhysicsStep()
    {
        var rb = body;
        if (rb is not null)
            rb.velocity = Node.Forward * speed;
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
        var other = contact.OtherRigidbody;
        if (other is not null)
        {
            // Loose and held weapons are passed through.
            if (other.Node.Get<Weapon>() is not null)
                return;
            if (other.Node.Get<CharacterPart>() is { } part)
            {
                End();
                part.TakeDamage(damage, shooter, moveDirection * KnockBack);
                return;
            }
            if (other.Node.Get<BombCrate>() is { } crate)
            {
                End();
                crate.Blow(shooter);
                return;
            }
        }
        PlayImpact();
        End();
    }

    /// <summary>Leaves the impact effect where the projectile died.</summary>
    protected void PlayImpact()
    {
        if (!hitpar.IsPresent())
            return;
        var n = hitpar.Node;
        n.SetParent(null, worldPositionStays: true);
        hitpar.Play();
        Scene?.Destroy(n, ImpactEffectLife);
    }

    /// <summary>Out of the physics at once (so no later step of this frame meets it again), removed at the end of the frame.</summary>
    protected void End()
    {
        spent = true;
        foreach (var c in Node.Components)
        {
            if (c is Collider col)
                col.Enabled = false;
        }
        Scene?.Destroy(Node);
    }
}
