namespace Stickbrawl.Content.Data;

/// <summary>The colours of one background group's arenas, chosen to read against that background.</summary>
public sealed class ArenaPaletteData
{
    public int BackgroundID { get; set; }

    /// <summary>Floors and platforms.</summary>
    public string? Ground { get; set; }

    /// <summary>The strip along the top of floors and platforms, where fighters stand.</summary>
    public string? Edge { get; set; }

    /// <summary>Walls and pillars.</summary>
    public string? Wall { get; set; }

    /// <summary>Loose boxes and planks.</summary>
    public string? Prop { get; set; }

    /// <summary>Kill zones (off screen in play).</summary>
    public string? Zone { get; set; }
}
