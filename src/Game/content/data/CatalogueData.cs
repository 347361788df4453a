namespace Stickbrawl.Content.Data;

/// <summary>The outfits and power-ups on offer, as read from content/data/catalogue.json (the weapons come from weapons.json).</summary>
public sealed class CatalogueData
{
    /// <summary>In shop order; each id equals its place in the list.</summary>
    public List<CatalogueOutfitData>? Outfits { get; set; }

    /// <summary>In shop order; one entry per power-up type.</summary>
    public List<CataloguePowerUpData>? PowerUps { get; set; }

    /// <summary>The coin shop's packs, in the order of their buttons; none when the file lists none.</summary>
    public List<CatalogueCoinPackData>? CoinPacks { get; set; }
}

/// <summary>One coin pack of catalogue.json: the coins a watched video pays and the pack key that picks the video.</summary>
public sealed class CatalogueCoinPackData
{
    public int Coin { get; set; }
    public string? Sku { get; set; }
}
