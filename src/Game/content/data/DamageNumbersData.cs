namespace Stickbrawl.Content.Data;

/// <summary>The floating damage numbers: the sample label's prefix, how far a number drifts and how long it lives.</summary>
public sealed class DamageNumbersData
{
    public string? Prefix { get; set; }

    /// <summary>Most sideways drift either way, in screen pixels.</summary>
    public float DriftX { get; set; }

    /// <summary>Upward drift, in screen pixels.</summary>
    public float DriftY { get; set; }

    public float Duration { get; set; } = 1f;
    public float Outline { get; set; }
    public string? OutlineColor { get; set; }
}
