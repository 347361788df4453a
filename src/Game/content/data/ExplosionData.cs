namespace Stickbrawl.Content.Data;

/// <summary>A blast: reach and push (its damage comes from what sets it off), its effect and its sound.</summary>
public sealed class ExplosionData
{
    /// <summary>Reach of push, damage and chain reaction; a crate's is fixed and given here by no one.</summary>
    public float? Radius { get; set; }

    public float Force { get; set; }
    public float ScreenShakeForce { get; set; }
    public string? Sound { get; set; }
    public ParticleData? Particle { get; set; }
}
