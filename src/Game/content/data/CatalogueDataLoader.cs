
namespace Stickbrawl.Content.Data;

/// <summary>
/// Reads content/data/catalogue.json from the game assembly and checks it: a bad file stops with one
/// message naming the file and the field, before any shop or fighter reads it.
/// </summary>
public static class CatalogueDataLoader
{
    public const string FileName = "catalogue.json";
    public const string ResourceName = "content/data/catalogue.json";

    static CatalogueData? cached;
    static readonly object gate = new();

    /// <summary>The embedded file, read and checked once.</summary>
    public static CatalogueData Load()
    {
        lock (gate)
            return cached ??= Parse(ContentJson.ReadEmbedded(FileName), FileName);
    }

    /// <summary>Reads and checks one catalogue file's text; <paramref name="fileName"/> goes into the messages.</summary>
    public static CatalogueData Parse(string json, string fileName = FileName)
    {
        var data = ContentJson.Deserialize(json, fileName, ContentJsonContext.Default.CatalogueData);
        new Checker(fileName).Check(data);
        return data;
    }

    /// <summary>The power-up type an entry names; the entry must already be checked.</summary>
    public static PowerUpType TypeOf(CataloguePowerUpData p) => Enum.Parse<PowerUpType>(p.Type!, ignoreCase: false);

    sealed class Checker(string file) : DataChecker(file)
    {
        public void Check(CatalogueData d)
        {
            CheckOutfits(Need(d.Outfits, "outfits"));
            CheckPowerUps(Need(d.PowerUps, "powerUps"));
            if (d.CoinPacks is { } packs)
                CheckCoinPacks(packs);
        }

        void CheckCoinPacks(List<CatalogueCoinPackData> packs)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < packs.Count; i++)
            {
                var p = Need(packs[i], $"coinPacks[{i}]");
                string at = $"coinPacks[{i}]";
                AtLeast(p.Coin, 1, at + ".coin");
                // A key outside the table asks for no video: the button would do nothing.
                if (p.Sku is null || ShopCoinPrefab.VideoOf(p.Sku) == 0)
                    throw Fail(at + ".sku", $"must be one of {string.Join(", ", ShopCoinPrefab.PackKeys)} (got \"{p.Sku}\")");
                if (!seen.Add(p.Sku))
                    throw Fail(at + ".sku", $"lists {p.Sku} a second time");
            }
        }

        void CheckOutfits(List<CatalogueOutfitData> outfits)
        {
            if (outfits.Count == 0)
                throw Fail("outfits", "must list at least outfit 0: every fighter wears one");
            // A fighter shows an outfit through its decoration of the same id.
            if (outfits.Count > FighterDataLoader.OutfitCount)
                throw Fail("outfits", $"lists {outfits.Count} outfits but the fighter has decorations for ids 0-{FighterDataLoader.OutfitCount - 1} only");
            for (int i = 0; i < outfits.Count; i++)
            {
                var o = Need(outfits[i], $"outfits[{i}]");
                string at = $"outfits[{i}]";
                // The shop and the director look outfits up by position.
                if (o.Id != i)
                    throw Fail(at + ".id", $"must equal its place in the list, {i} (got {o.Id})");
                Name(o.Name, at + ".name");
                Name(o.SpriteName, at + ".spriteName");
                AtLeast(o.Price, 0, at + ".price");
                // A factor of hpModifier / 100 + 1 at or below 0 would leave no health or no running force.
                if (o.HpModifier <= -100)
                    throw Fail(at + ".hpModifier", $"must be above -100 (got {o.HpModifier})");
                if (o.SpeedModifier <= -100)
                    throw Fail(at + ".speedModifier", $"must be above -100 (got {o.SpeedModifier})");
            }
            // Outfit 0 is given to every player at every start: a price would never be paid.
            if (outfits[0].Price != 0)
                throw Fail("outfits[0].price", $"must be 0: outfit 0 is always owned (got {outfits[0].Price})");
        }

        void CheckPowerUps(List<CataloguePowerUpData> powerUps)
        {
            var seen = new HashSet<PowerUpType>();
            for (int i = 0; i < powerUps.Count; i++)
            {
                var p = Need(powerUps[i], $"powerUps[{i}]");
                string at = $"powerUps[{i}]";
                // Only the exact names: Enum.Parse would also take numbers and comma lists.
                if (p.Type is null || Array.IndexOf(Enum.GetNames<PowerUpType>(), p.Type) < 0)
                    throw Fail(at + ".type", $"must be one of {string.Join(", ", Enum.GetNames<PowerUpType>())} (got \"{p.Type}\")");
                var type = TypeOf(p);
                if (!seen.Add(type))
                    throw Fail(at + ".type", $"lists {type} a second time");
                Name(p.ItemName, at + ".itemName");
                Name(p.Desc, at + ".desc");
                Name(p.SprName, at + ".sprName");
                AtLeast(p.Price, 0, at + ".price");
            }
            foreach (var type in Enum.GetValues<PowerUpType>())
            {
                if (!seen.Contains(type))
                    throw Fail("powerUps", $"has no entry for {type}: the match offers all three");
            }
        }
    }
}
