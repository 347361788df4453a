namespace Stickbrawl.Content.Data;

/// <summary>
/// content/data/arenas.json: the quick-play arenas, the menu's demonstration arena, the practice arena, the colours of each
/// background group, the kill-zone frame they all share, the slide and the director's weapon drop points.
/// Points are [z, y] in the play plane (x = 0; screen right is −z), sizes [width along z, height].
/// </summary>
public sealed class ArenasData
{
    /// <summary>Friction of the scenery fighters stand on.</summary>
    public float Friction { get; set; }

    public KillZonesData? KillZones { get; set; }

    /// <summary>Seconds the arena takes to slide into place between waves.</summary>
    public float SlideDuration { get; set; }

    /// <summary>Easing of the slide: Linear, EaseIn, EaseOut or EaseInOut.</summary>
    public string? SlideMethod { get; set; }

    /// <summary>Where the director drops weapons, [z, y]; each lies above walkable ground in every arena.</summary>
    public List<float[]>? DropPoints { get; set; }

    public List<ArenaPaletteData>? Palettes { get; set; }

    public List<ArenaData>? Arenas { get; set; }

    /// <summary>The arena behind the menu's demonstration fight; not one of the quick-play arenas.</summary>
    public ArenaData? Demo { get; set; }

    /// <summary>The desktop's practice arena (--practice); not one of the quick-play arenas, held to their rules.</summary>
    public ArenaData? Practice { get; set; }
}
