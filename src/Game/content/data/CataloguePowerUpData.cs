namespace Stickbrawl.Content.Data;

/// <summary>One power-up of catalogue.json; <see cref="Type"/> names a <see cref="PowerUpType"/>.</summary>
public sealed class CataloguePowerUpData
{
    public string? Type { get; set; }
    public string? ItemName { get; set; }
    public int Price { get; set; }
    public string? Desc { get; set; }
    public string? SprName { get; set; }
}
