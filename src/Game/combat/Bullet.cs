using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>
/// A projectile flying straight at constant speed; it hurts the first fighter part it meets, sets off a
/// crate, passes loose and held weapons and dies against everything else. Base of every projectile.
/// <para>
/// A straight bullet is a trigger: so that nothing it passes can stop or turn it, it looks ahead along its
/// path every step (as far as it will fly in that step) and meets what it would cross; touching a trigger
/// reports what moves into it. Bouncing bullets and grenades are solid and meet things by contact.
/// </para>
/// </summary>
public class Bullet : Component, IWorldWallHandler
{
    public const string KillZoneTag = CharacterPart.KillZoneTag;

    /// <summary>Knock-back of a hit along the travel direction when the template sets none.</summary>
    public const float KnockBack = 15f * 100f;

    public const float ImpactEffectLife = 1.1f;

    /// <summary>Most things one step's look-ahead passes (weapons, triggers) before it gives up for that step.</summary>
    const int MaxPassesPerStep = 4;

    /// <summary>How far past a passed thing the look-ahead starts again.</summary>
    const float PassSkin = 0.01f;

    public float speed = 100f;
    public Vector3 moveDirection;
    public float damage;
    public CharacterInformation? shooter;
    public ParticleEffect? hitpar;

    /// <summary>Impulse of a hit on a fighter's part, along the travel direction (the template's push).</summary>
    public float knockBack = KnockBack;

    /// <summary>Seconds after launch at which a projectile that met nothing is removed; 0 keeps it.</summary>
    public float lifeTime;

    [NotCopied] Rigidbody? ownBody;

    /// <summary>Set once the projectile has done its one thing; later contacts of the same step are ignored.</summary>
    [NotCopied] protected bool spent;

    /// <summary>The layers this projectile's layer meets.</summary>
    [NotCopied] int meets = Physics.AllLayers;

    public Rigidbody? body => ownBody.IsPresent() ? ownBody : ownBody = Node.Get<Rigidbody>();

    /// <summary>Launches a freshly created projectile along its forward direction, flattened onto the arena plane.</summary>
    /// <summary>The weapon the shooter holds (the one the shot came from), or none.</summary>
    protected static Weapon? WeaponOf(CharacterInformation? shooter)
        => shooter.IsPresent() && shooter.Node.Get<CharacterFighting>() is { weapon: { } w } && w.IsPresent() ? w : null;

    public void SetBullet(float damage, CharacterInformation? shooter)
    {
        // A pooled projectile is launched again: it has done nothing yet in this flight.
        spent = false;
        if (shooter.IsPresent() && shooter.mainRig.IsPresent())
            Node.SetLayerRecursively(shooter.mainRig.Node.Layer);
        this.shooter = shooter;
        var p = Node.Position;
        Node.Position = new Vector3(0f, p.Y, p.Z);
        var ahead = Node.Position + Node.Forward * 5f;
        var flat = new Vector3(0f, ahead.Y, ahead.Z) - Node.Position;
        if (flat.LengthSquared() > 1e-12f)
        {
            // World up as the reference keeps the right axis out of the plane, so turns about it stay in the
            // plane; a shot straight up or down takes the arena's axis instead.
            var up = MathF.Abs(flat.Y) > 0.999f * flat.Length() ? Vector3.UnitZ : Vector3.UnitY;
            Node.Rotation = Rotations.LookRotation(flat, up);
        }
        this.damage = damage;
        moveDirection = Node.Forward;
        var rb = body;
        if (rb is not null)
            rb.velocity = Node.Forward * speed;
        if (PhysicsWorld.Of(Scene) is { } world)
        {
            meets = 0;
            for (int layer = 0; layer < PhysicsWorld.LayerCount; layer++)
            {
                if (!world.GetIgnoreLayerCollision(Node.Layer, layer))
                    meets |= 1 << layer;
            }
        }
        if (lifeTime > 0f)
            Scene?.Destroy(Node, lifeTime);
    }

    protected override void OnPhysicsStep()
    {
        var rb = body;
        if (rb is null)
            return;
        var forward = Node.Forward;
        rb.velocity = forward * speed;
        if (!spent)
            LookAhead(rb.position, forward);
    }

    void LookAhead(Vector3 from, Vector3 forward)
    {
        if (PhysicsWorld.Of(Scene) is not { } world)
            return;
        float reach = speed * Time.fixedDeltaTime;
        for (int i = 0; i < MaxPassesPerStep && reach > 0f; i++)
        {
            if (!world.Raycast(from, forward, reach, meets, out var hit) || hit.collider is null)
                return;
            if (Meet(hit.collider, hit.rigidbody, hit.point))
                return;
            // Passed: look on from just beyond it (a ray does not meet what holds its origin).
            float on = hit.distance + PassSkin;
            from += forward * on;
            reach -= on;
        }
    }

    protected override void OnContactBegin(Contact contact)
        => Meet(contact.OtherCollider, contact.OtherRigidbody, Node.Position);

    /// <summary>Past the kill zones, at the world's wall: gone, as in a kill zone.</summary>
    public void OnWorldWall(Rigidbody body, WorldWall wall)
    {
        if (!spent)
            End();
    }

    /// <summary>The rules of meeting something; returns whether the bullet ended there.</summary>
    bool Meet(Collider other, Rigidbody? otherBody, Vector3 at)
    {
        if (spent)
            return true;
        var node = other.Node;
        if (node.Tag == KillZoneTag)
        {
            End();
            return true;
        }
        // A trigger is nothing to meet, and loose and held weapons are passed through.
        if (other.isTrigger || (otherBody is not null && otherBody.Node.Get<Weapon>() is not null))
            return false;
        if (otherBody is not null)
        {
            if (otherBody.Node.Get<CharacterPart>() is { } part)
            {
                End();
                part.TakeDamage(damage, shooter, moveDirection * knockBack, DamageCause.Shot, WeaponOf(shooter));
                return true;
            }
            if (otherBody.Node.Get<BombCrate>() is { } crate)
            {
                End();
                crate.Blow(shooter);
                return true;
            }
        }
        PlayImpact(at);
        End();
        return true;
    }

    /// <summary>Leaves the impact effect where the projectile died.</summary>
    protected void PlayImpact(Vector3 at)
    {
        if (!hitpar.IsPresent())
            return;
        var n = hitpar.Node;
        n.SetParent(null, worldPositionStays: true);
        n.Position = at;
        hitpar.Play();
        Scene?.Destroy(n, ImpactEffectLife);
    }

    /// <summary>Out of the physics at once (so no later step of this frame meets it again), removed at the end of the frame.</summary>
    protected void End()
    {
        spent = true;
        // The body stops colliding but keeps its shape, so a pooled projectile is not rebuilt on its next shot.
        var rb = body;
        if (rb is not null)
        {
            rb.detectCollisions = false;
        }
        else
        {
            var comps = Node.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Collider col)
                    col.Enabled = false;
            }
        }
        Scene?.Destroy(Node);
    }
}
