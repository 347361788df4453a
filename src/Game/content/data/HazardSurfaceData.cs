namespace Stickbrawl.Content.Data;

/// <summary>A surface that hurts fighters touching it.</summary>
public sealed class HazardSurfaceData
{
    public float Damage { get; set; }
    public string? Sprite { get; set; }

    /// <summary>Width and height in world units.</summary>
    public float[]? Size { get; set; }

    public float Friction { get; set; }
}
