/*
 * Settings for one particle effect, which ParticleEffectData.Add turns into a component without
 * checking any range.
 */
namespace Stickbrawl.Content.Data;

public sealed class ParticleData
{
    public int Burst { get; set; }
    public float Rate { get; set; }
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public float Lifetime { get; set; }
    public float Speed { get; set; }

    /// <summary>Full opening angle of the cone, in degrees.</summary>
    public float Spread { get; set; }

    /// <summary>Vertical acceleration of the particles (negative falls).</summary>
    public float Gravity { get; set; }

    /// <summary>
    /// Set both colours: Add parses them as hex and has no fallback for null.
    /// </summary>
    public string? StartColor { get; set; }
    public string? EndColor { get; set; }
    public float StartSize { get; set; }
    public float EndSize { get; set; }
    public float StartAlpha { get; set; } = 1f;
    /// <summary>
    /// Stays 0 when left out, while StartAlpha stays 1, so the defaults run from opaque to
    /// transparent.
    /// </summary>
    public float EndAlpha { get; set; }
    public string? Sprite { get; set; }
    public int Max { get; set; } = 64;
    public string? Layer { get; set; }
}
