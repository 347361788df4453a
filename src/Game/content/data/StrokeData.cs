namespace Stickbrawl.Content.Data;

/// <summary>A clean stroke: through <see cref="Points"/>, or along an arc [centre x, centre y, radius, from°, to°].</summary>
public sealed class StrokeData
{
    public string? Color { get; set; }
    public float Width { get; set; }

    /// <summary>Width at the end when it differs from the start (a flaring cape).</summary>
    public float? EndWidth { get; set; }

    public List<float[]>? Points { get; set; }
    public float[]? Arc { get; set; }
    public bool Closed { get; set; }

    /// <summary>Round ends; square-cut ends make a thick half-circle arc a dome.</summary>
    public bool RoundCaps { get; set; } = true;

    /// <summary>Draw order among the fighter's strokes: the figure is 1, so 0 is behind it and 2 in front.</summary>
    public int Order { get; set; } = 2;
}
