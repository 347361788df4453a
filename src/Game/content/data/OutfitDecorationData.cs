namespace Stickbrawl.Content.Data;

/// <summary>
/// How an outfit looks on the fighter: strokes and discs in the frame of what it is attached to ("head" or
/// "torso"), x toward where the fighter faces and y up, in world units.
/// </summary>
public sealed class OutfitDecorationData
{
    public int Id { get; set; }
    public string? Attach { get; set; }
    public List<StrokeData>? Strokes { get; set; }
    public List<DiscData>? Discs { get; set; }
}
