namespace Stickbrawl.Content.Data;

public sealed class HealthBarData
{
    /// <summary>Height of the bar above the head's centre.</summary>
    public float Height { get; set; }

    /// <summary>World size of one unit of the bar's scale: the full 1.9 × 0.3 bar is that many units times this.</summary>
    public float Unit { get; set; }

    public string? TrackSprite { get; set; }
    public string? TrackColor { get; set; }
    public string? FillSprite { get; set; }
    public string? FillColor { get; set; }
}
