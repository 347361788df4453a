using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>
/// A blast: pushes every body in reach, hurts fighter parts with a linear fall-off, sets off crates in
/// reach (at once, inside the same call) and shakes the camera.
/// </summary>
public sealed class Explosion : Component
{
    public const float Life = 5f;

    /// <summary>The push comes from this far below the centre, so it lifts.</summary>
    public const float Lift = 1f;

    /// <summary>Bodies of this mass or more get the full push; lighter ones proportionally less, down to 1 %.</summary>
    public const float FullPushMass = 500f;

    public const float MinPushShare = 0.01f;

    public static readonly Vector3 Shake = new(0f, 4f, 0f);

    public CharacterInformation? damager;
    public ParticleEffect? particle;
    public AudioSource? source;
    public float radius;
    public float force;
    public float damage;

    /// <summary>Carried by the template; the shake is fixed.</summary>
    public float screenShakeForce;

    // Each blast keeps its own list: a crate it sets off explodes inside this loop with its own.
    [NotCopied] readonly List<Collider> hits = new();

    public void SetDamager(CharacterInformation? info, float damage)
    {
        damager = info;
        this.damage = damage;
    }

    /// <summary>Detonates now.</summary>
    public void Explode()
    {
        var scene = Scene;
        if (scene is null)
            return;
        if (SoundSetting.IsOn(scene) && source.IsPresent())
            source.Play();
        Node.SetParent(null, worldPositionStays: true);
        scene.Destroy(Node, Life);
        if (particle.IsPresent())
            particle.Play();

        var centre = Node.Position;
        PhysicsWorld.Install(scene).OverlapSphere(centre, radius, hits, Physics.AllLayers);
        // A copy of the count: crates set off below explode with their own lists, this one stays as collected.
        int n = hits.Count;
        for (int i = 0; i < n && i < hits.Count; i++)
        {
            var col = hits[i];
            if (!col.IsPresent())
                continue;
            var node = col.Node;
            var rb = node.Get<Rigidbody>();
            if (rb is not null)
            {
                float share = Math.Clamp(rb.mass / FullPushMass, MinPushShare, 1f);
                rb.AddExplosionForce(share * force, centre, radius, Lift, ForceMode.Impulse);
            }
            var part = node.Get<CharacterPart>();
            if (part is not null && damage > 0f)
            {
                float d = Vector3.Distance(centre, node.Position);
                part.TakeDamage(damage * (radius - d) / radius, damager, Vector3.Zero, DamageCause.Explosion);
            }
            node.Get<BombCrate>()?.Blow(damager);
        }
        hits.Clear();
        CameraShakeController.Instance?.AddShake(Shake);
    }
}
