namespace Stickbrawl.Content.Data;

/// <summary>The standing pose the balance holds while a fighter stands idle: legs apart, arms off the body, a slow sway.</summary>
public sealed class StanceData
{
    /// <summary>Angle between the two thighs, degrees.</summary>
    public float LegSpread { get; set; }

    /// <summary>Angle between the two upper arms, degrees.</summary>
    public float ArmSpread { get; set; }

    /// <summary>How far the pose sways either way, degrees, and how long one sway takes, seconds.</summary>
    public float SwayDegrees { get; set; }

    public float SwayPeriod { get; set; }

    /// <summary>Joint speed asked for per degree off the pose (degrees per second), and the most torque the hold may use.</summary>
    public float Gain { get; set; }

    public float MaxTorque { get; set; }
}
