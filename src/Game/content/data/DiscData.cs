namespace Stickbrawl.Content.Data;

/// <summary>A sprite (a disc by default) at a point, in the frame of what it is attached to.</summary>
public sealed class DiscData
{
    public string? Sprite { get; set; }
    public string? Color { get; set; }
    public float[]? At { get; set; }
    public float[]? Size { get; set; }
    public int Order { get; set; } = 2;
}
