/*
 * Holds one ParticleData per effect, each nullable, so an entry left out stays null instead of
 * becoming an effect with default values.
 */
namespace Stickbrawl.Content.Data;

/// <summary>The fighter's eight particle effects.</summary>
public sealed class ParticleSetData
{
    public ParticleData? FallOut { get; set; }
    public ParticleData? Foot { get; set; }
    public ParticleData? Jump { get; set; }
    public ParticleData? Punch { get; set; }
    public ParticleData? TakeDamage { get; set; }
    public ParticleData? Heal { get; set; }
    public ParticleData? Immo { get; set; }
    public ParticleData? Freeze { get; set; }
}
