namespace Stickbrawl.Content.Data;

public sealed class LookData
{
    /// <summary>Colour of a fresh copy, "RRGGBB" or "RRGGBBAA"; the director paints each fighter its slot's colour.</summary>
    public string? Color { get; set; }

    public float LineWidth { get; set; }
    public string? HeadSprite { get; set; }
    public float HeadSize { get; set; }
    public string? HitColor { get; set; }
    public float HitTime { get; set; } = 0.5f;

    /// <summary>Marks drawn on every head whatever the outfit (the eyes), in head coordinates: x forward, y up.</summary>
    public List<DiscData>? Face { get; set; }
}
