namespace Stickbrawl.Content.Data;

/// <summary>When a living fighter counts as down, and how hard the standing forces help it up again.</summary>
public sealed class RecoveryData
{
    /// <summary>The head at least this many body heights above the lower foot is up; below it, down.</summary>
    public float UpHeight { get; set; }

    /// <summary>Seconds down before the help starts.</summary>
    public float DownAfter { get; set; }

    /// <summary>The standing curve's lift is scaled by this while helping, on the ground or not.</summary>
    public float LiftMultiplier { get; set; }

    /// <summary>Spring (per radian) and damping of the turn that rights the torso while helping, as angular accelerations.</summary>
    public float UprightStiffness { get; set; }

    public float UprightDamping { get; set; }
}
