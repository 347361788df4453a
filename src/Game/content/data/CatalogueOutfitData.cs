namespace Stickbrawl.Content.Data;

/// <summary>One outfit of catalogue.json; see <see cref="OutfitData"/> for what each value does.</summary>
public sealed class CatalogueOutfitData
{
    public int Id { get; set; }
    public string? Name { get; set; }
    public int HpModifier { get; set; }
    public int SpeedModifier { get; set; }
    public int Price { get; set; }
    public string? SpriteName { get; set; }
}
