using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;

namespace Stickbrawl;

/// <summary>The fighter's particle effects, one instance each: playing one again moves and restarts it.</summary>
public sealed class CharacterParticles : Component
{
    public ParticleEffect? fallOutEffect;

    /// <summary>Never played.</summary>
    public ParticleEffect? footEffect;

    public ParticleEffect? jumpEffect;
    public ParticleEffect? punchEffect;
    public ParticleEffect? takeDamageEffect;
    public ParticleEffect? healEffect;
    public ParticleEffect? immoEffect;
    public ParticleEffect? freezeEffect;

    // Each first plays in the middle of a fight, in a frame that changes nothing else: their stores are
    // made with the fighter. (Projectiles, crates and blasts make theirs at their first burst: many copies
    // never play, and their first burst comes with a hit or a blast anyway.)
    protected override void OnCreate()
    {
        fallOutEffect?.Prepare();
        jumpEffect?.Prepare();
        punchEffect?.Prepare();
        takeDamageEffect?.Prepare();
        healEffect?.Prepare();
        immoEffect?.Prepare();
        freezeEffect?.Prepare();
    }

    public void SetParticleColors(Color c)
    {
        if (fallOutEffect.IsPresent())
            fallOutEffect.startColor = c;
        if (takeDamageEffect.IsPresent())
            takeDamageEffect.startColor = c;
    }

    /// <summary>At <paramref name="position"/>, turned by the Euler angles <paramref name="euler"/> (degrees).</summary>
    public void PlayFalloutEffect(Vector3 position, Vector3 euler)
    {
        if (!fallOutEffect.IsPresent())
            return;
        fallOutEffect.Node.SetPositionAndRotation(position, Rotations.Euler(euler));
        fallOutEffect.Play();
    }

    public void PlayJumpEffect(Vector3 position) => PlayAt(jumpEffect, position);

    public void PlayPunchEffect(Vector3 position, Vector3 target)
    {
        if (!punchEffect.IsPresent())
            return;
        var n = punchEffect.Node;
        n.Position = position;
        LookAt(n, target);
        punchEffect.Play();
    }

    public void PlayTakeDamageEffect(Vector3 position, Vector3 direction)
    {
        if (!takeDamageEffect.IsPresent())
            return;
        var n = takeDamageEffect.Node;
        n.Position = position;
        float length = direction.Length();
        if (length > 0f && float.IsFinite(length))
            LookAt(n, position + direction / length * 5f);
        takeDamageEffect.Play();
    }

    public void PlayHealthEffect(Vector3 position) => PlayAt(healEffect, position);

    public void PlayImmoEffect()
    {
        if (immoEffect.IsPresent())
            immoEffect.Play();
    }

    public void StopImmoEffect()
    {
        if (immoEffect.IsPresent())
            immoEffect.Stop();
    }

    public void PlayFreezeEffect(Vector3 position) => PlayAt(freezeEffect, position);

    static void PlayAt(ParticleEffect? effect, Vector3 position)
    {
        if (!effect.IsPresent())
            return;
        effect.Node.Position = position;
        effect.Play();
    }

    static void LookAt(Node n, Vector3 target)
    {
        var d = target - n.Position;
        if (d.LengthSquared() < 1e-12f || !float.IsFinite(d.LengthSquared()))
            return;
        // Straight up or down has no horizontal to hold the up hint: use the play plane's axis instead.
        var up = MathF.Abs(Vector3.Normalize(d).Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        n.Rotation = Rotations.LookRotation(d, up);
    }
}
