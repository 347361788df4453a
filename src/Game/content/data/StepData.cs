namespace Stickbrawl.Content.Data;

public sealed class StepData
{
    public float Torque { get; set; }
    public float Force { get; set; }
    public float LegAngle { get; set; } = 70f;
    public float SwitchTime { get; set; } = 0.3f;

    /// <summary>The knee springs' stiffness and damping (40/5 running, 4/0 idle) are for a light body: this scales them to ours.</summary>
    public float KneeSpringScale { get; set; } = 1f;

    /// <summary>Degrees beyond a sprung joint's soft range where its hard stop sits.</summary>
    public float KneeHardLimitMargin { get; set; } = 25f;
}
