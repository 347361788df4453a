using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;

namespace Stickbrawl.Content.Templates;

/// <summary>The blast node a grenade or a crate carries until it goes off.</summary>
public static class ExplosionTemplate
{
    public const string NodeName = "explosion";

    /// <summary>A blast under <paramref name="parent"/>; <paramref name="radius"/> is its reach (a crate sets its own when it starts).</summary>
    public static Explosion Add(Node parent, ExplosionData e, float radius, AudioSystem? audio, uint seed)
    {
        ArgumentNullException.ThrowIfNull(e);
        var n = new Node(NodeName, parent)
        {
            // The blast's particles fly up and out.
            LocalRotation = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitZ),
        };
        var source = n.AddComponent(new AudioSource
        {
            clip = audio?.GetClip(e.Sound!),
            playOnStart = false,
            loop = false,
        });
        var particle = ParticleEffectData.Add(n, e.Particle!, seed);
        return n.AddComponent(new Explosion
        {
            particle = particle,
            source = source,
            radius = radius,
            force = e.Force,
            screenShakeForce = e.ScreenShakeForce,
        });
    }
}
