namespace Stickbrawl.Content.Data;

/// <summary>The exploding crate the director drops into the arena.</summary>
public sealed class CrateData
{
    /// <summary>Edge length in world units.</summary>
    public float Size { get; set; }

    public float Mass { get; set; }
    public float Friction { get; set; }
    public string? Sprite { get; set; }

    /// <summary>Countdown of a crate that explodes by itself.</summary>
    public float ExplodeAfter { get; set; }

    public ExplosionData? Explosion { get; set; }
}
