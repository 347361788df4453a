namespace Stickbrawl.Content.Data;

public sealed class StandingData
{
    /// <summary>Name of the body the standing force lifts.</summary>
    public string? RigToLift { get; set; }

    /// <summary>[head-to-ground distance, lift] points, joined by straight lines.</summary>
    public List<float[]>? Curve { get; set; }

    public float Multiplier { get; set; } = 1f;
    public float GravityMultiplier { get; set; } = 1f;

    /// <summary>Constant push straight down on each knee body while standing.</summary>
    public float KneeForce { get; set; }
}
