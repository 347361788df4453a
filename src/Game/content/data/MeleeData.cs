namespace Stickbrawl.Content.Data;

/// <summary>The punch and the weapon hold of every fighter.</summary>
public sealed class MeleeData
{
    public float PunchForce { get; set; }
    public float PunchTime { get; set; }

    /// <summary>Force profile over the punch's normalised time: [t, value] points, t from 0 to 1.</summary>
    public List<float[]>? PunchCurve { get; set; }

    /// <summary>Knock-back scale of the hands' and the knee's hits.</summary>
    public float HandForceMultiplier { get; set; } = 1f;

    public float KneeForceMultiplier { get; set; } = 1f;

    public float RotationHoldForce { get; set; }
    public float PositionHoldForce { get; set; }
}
