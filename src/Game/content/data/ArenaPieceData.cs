namespace Stickbrawl.Content.Data;

/// <summary>
/// One piece of an arena. Kinds: "floor", "platform", "wall" (static ground), "prop" (a loose box or plank),
/// "bombCrate" (an exploding crate), "turret" (a laser turret that burns), "laser" (a harmless beam),
/// "spikes" (a surface that hurts).
/// </summary>
public sealed class ArenaPieceData
{
    public string? Kind { get; set; }

    /// <summary>Node name; the kind's own name when left out.</summary>
    public string? Name { get; set; }

    /// <summary>Centre, [z, y] (a turret's pivot, a laser's start).</summary>
    public float[]? At { get; set; }

    /// <summary>[width along z, height] of floors, platforms, walls and props.</summary>
    public float[]? Size { get; set; }

    /// <summary>Turn about world +x in degrees. A beam at 0 points screen right (−z), at 90 up, at −90 down.</summary>
    public float Angle { get; set; }

    /// <summary>Mass of a prop.</summary>
    public float Mass { get; set; }

    /// <summary>A turret's sweep, [from, to, period]: degrees, degrees, seconds of one round trip.</summary>
    public float[]? Sweep { get; set; }
}
