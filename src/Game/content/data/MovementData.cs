namespace Stickbrawl.Content.Data;

public sealed class MovementData
{
    public float ForceMultiplier { get; set; }
    public float JumpForceMultiplier { get; set; }
    public float JumpTime { get; set; } = 0.5f;

    /// <summary>Name of the body that gets the extra running push.</summary>
    public string? RigsToMove { get; set; }

    /// <summary>Names of the bodies pushed down by a sit.</summary>
    public List<string>? RigsToDown { get; set; }
}
