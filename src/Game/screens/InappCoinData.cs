namespace Stickbrawl;

/// <summary>One coin pack of the coin shop: the coins it gives and the key that picks its video.</summary>
public sealed class InappCoinData
{
    public int coin;
    public string sku = "";
}
