namespace Stickbrawl;

/// <summary>The outfits and power-ups on offer, as read from content/data/catalogue.json (the weapons come from weapons.json).</summary>
public sealed class CatalogueData
{
    /// <summary>In shop order; each id equals its place in the list.</summary>
    public List<CatalogueOutfitData>? Outfits { get; set; }

    /// <summary>In shop order; one entry per power-up type.</summary>
    public List<CataloguePowerUpData>? PowerUps { get; set; }
}
