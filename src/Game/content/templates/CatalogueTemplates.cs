using Stickbrawl.Content.Data;

namespace Stickbrawl.Content.Templates;

/// <summary>Fills the catalogue singleton: the outfits and power-ups of catalogue.json and the game's weapon templates.</summary>
public static class CatalogueTemplates
{
    /// <summary>
    /// Replaces the lists of <paramref name="storage"/>: the weapons are <paramref name="weapons"/> in id order
    /// (the templates of <see cref="WeaponTemplates.Build(Engine.Audio.AudioSystem?)"/>), the rest the game's catalogue.json.
    /// </summary>
    public static void Fill(Storage storage, Weapon[] weapons) => Fill(storage, weapons, CatalogueDataLoader.Load());

    public static void Fill(Storage storage, Weapon[] weapons, CatalogueData data)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(weapons);
        ArgumentNullException.ThrowIfNull(data);
        var sorted = (Weapon[])weapons.Clone();
        Array.Sort(sorted, static (a, b) => a.id.CompareTo(b.id));
        storage.weapons = new List<Weapon>(sorted);
        storage.outfits = Outfits(data);
        storage.powerUps = PowerUps(data);
    }

    /// <summary>New records for the outfits of a checked catalogue, in id order.</summary>
    public static List<OutfitData> Outfits(CatalogueData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var list = new List<OutfitData>(data.Outfits!.Count);
        foreach (var o in data.Outfits)
        {
            list.Add(new OutfitData
            {
                id = o.Id,
                name = o.Name!,
                hpModifier = o.HpModifier,
                speedModifier = o.SpeedModifier,
                price = o.Price,
                spriteName = o.SpriteName!,
            });
        }
        return list;
    }

    /// <summary>New records for the power-ups of a checked catalogue, in shop order.</summary>
    public static List<PowerUp> PowerUps(CatalogueData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var list = new List<PowerUp>(data.PowerUps!.Count);
        foreach (var p in data.PowerUps)
        {
            list.Add(new PowerUp
            {
                type = CatalogueDataLoader.TypeOf(p),
                itemName = p.ItemName!,
                price = p.Price,
                desc = p.Desc!,
                sprName = p.SprName!,
            });
        }
        return list;
    }
}
