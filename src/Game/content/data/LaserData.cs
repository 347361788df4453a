namespace Stickbrawl.Content.Data;

/// <summary>A beam: a turret's that burns, or a harmless one.</summary>
public sealed class LaserData
{
    public float MaxLaserDistance { get; set; }
    public float Width { get; set; }
    public string? Color { get; set; }

    /// <summary>The turret's body (turrets only).</summary>
    public string? Sprite { get; set; }

    public float[]? Size { get; set; }

    /// <summary>From the pivot to where the beam leaves (turrets only).</summary>
    public float Muzzle { get; set; }
}
