namespace Stickbrawl;

/// <summary>
/// One outfit of the catalogue. Plain data: the catalogue authors it, the shop lists it, a fighter wears it.
/// </summary>
public sealed class OutfitData
{
    /// <summary>Outfit id; the store key is "Outfit" + id, and it equals the outfit's index in the catalogue list.</summary>
    public int id;

    /// <summary>Display name.</summary>
    public string name = "";

    /// <summary>Percentage change of the wearer's maximum health: factor = hpModifier / 100 + 1.</summary>
    public int hpModifier;

    /// <summary>Percentage change of the wearer's running force: factor = speedModifier / 100 + 1.</summary>
    public int speedModifier;

    /// <summary>Coin price.</summary>
    public int price;

    /// <summary>Name of the icon sprite.</summary>
    public string spriteName = "";
}
