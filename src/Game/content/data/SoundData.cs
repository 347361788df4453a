namespace Stickbrawl.Content.Data;

/// <summary>Clip names (assets/sounds) of the fighter's five sounds.</summary>
public sealed class SoundData
{
    public string? Gethit { get; set; }
    public string? Jump { get; set; }
    public string? Pickup { get; set; }
    public string? Swing { get; set; }
    public string? Die { get; set; }
}
