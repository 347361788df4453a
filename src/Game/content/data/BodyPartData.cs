namespace Stickbrawl.Content.Data;

/// <summary>
/// One body of the fighter, placed standing upright with its feet at y = 0, and the hinge that holds it to
/// its parent. Limits are for a fighter facing screen right, in degrees, counter-clockwise as the camera sees it.
/// </summary>
public sealed class BodyPartData
{
    public string? Name { get; set; }

    /// <summary>"box", "capsule" or "circle".</summary>
    public string? Shape { get; set; }

    public float Width { get; set; }
    public float Height { get; set; }
    public float Radius { get; set; }
    public float Mass { get; set; }

    /// <summary>Centre height above the feet.</summary>
    public float Y { get; set; }

    /// <summary>Centre offset along the play plane's horizontal axis (+z, ahead of a fresh, left-facing fighter).</summary>
    public float Z { get; set; }

    public string? Parent { get; set; }

    /// <summary>Height of the hinge to the parent.</summary>
    public float AnchorY { get; set; }

    /// <summary>[min, max] of the hinge; none leaves it free.</summary>
    public float[]? Limits { get; set; }

    /// <summary>The limits are a soft range held by the knee spring, with a hard stop further out.</summary>
    public bool Spring { get; set; }
}
