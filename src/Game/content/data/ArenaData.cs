namespace Stickbrawl.Content.Data;

/// <summary>One arena: which it is, its background group, where the four fighters start and what it is made of.</summary>
public sealed class ArenaData
{
    public int Id { get; set; }

    /// <summary>A designer's name for the arena, used for its root node.</summary>
    public string? Name { get; set; }

    /// <summary>Index of the director's background picture; also the arena's rotation group.</summary>
    public int BackgroundID { get; set; }

    /// <summary>Feet positions on the ground, [z, y], by fighter slot: 0 the player, 1–3 the opponents.</summary>
    public List<float[]>? Spawns { get; set; }

    public List<ArenaPieceData>? Pieces { get; set; }
}
