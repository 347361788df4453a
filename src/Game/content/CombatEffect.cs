/*
 * Builds a ParticleEffect on a node from one ParticleData record, then seeds it with the caller's
 * number and returns it.
 */
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;

namespace Stickbrawl;

/// <summary>Particle effects of the combat templates, from their data. They fly along their node's forward.</summary>
internal static class CombatEffect
{
    /// <summary>
    /// Both colour strings must be set: the null checks are only silenced here, not made.
    /// </summary>
    public static ParticleEffect Add(Node node, ParticleData d, uint seed)
    {
        // Gravity is one signed number along y, so -5 gives (0, -5, 0); a null layer falls back to
        // the effects layer.
        var e = node.AddComponent(new ParticleEffect
        {
            burstCount = d.Burst,
            rateOverTime = d.Rate,
            duration = d.Duration,
            loop = d.Loop,
            startLifetime = d.Lifetime,
            startSpeed = d.Speed,
            spreadAngle = d.Spread,
            gravity = new System.Numerics.Vector3(0f, d.Gravity, 0f),
            startColor = Color.ParseHex(d.StartColor!),
            endColor = Color.ParseHex(d.EndColor!),
            startSize = d.StartSize,
            endSize = d.EndSize,
            startAlpha = d.StartAlpha,
            endAlpha = d.EndAlpha,
            sprite = d.Sprite,
            maxParticles = d.Max,
            sortingLayerName = d.Layer ?? SortingLayer.Effects,
        });
        e.SetSeed(seed);
        return e;
    }
}
