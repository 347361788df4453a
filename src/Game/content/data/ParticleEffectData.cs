/*
 * Builds a ParticleEffect on a node from a ParticleData: the numbers are copied as they are, the
 * hex colours parsed, and the new component is seeded before it is returned.
 */
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;

namespace Stickbrawl.Content.Data;

/// <summary>A particle effect from its data (fighter and combat templates alike). It flies along its node's forward.</summary>
internal static class ParticleEffectData
{
    public static ParticleEffect Add(Node node, ParticleData d, uint seed)
    {
        // A Gravity of -5 becomes (0, -5, 0), acting on y alone. A null Layer falls back to
        // SortingLayer.Effects; a null Sprite is passed on.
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
