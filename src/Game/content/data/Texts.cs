using System.Collections.Concurrent;
using System.Globalization;
using Stickbrawl.Engine;

namespace Stickbrawl.Content.Data;

/// <summary>
/// What every screen shows, in the player's language: <c>Texts.Get(TextKey.MenuPlay)</c>. The language is
/// the stored <see cref="PersistenData.Language"/>, read at each call (index 0, Chinese, when it is outside the
/// list or no store is attached), so a screen redrawn after <see cref="PersistenData.OnLanguageChange"/> shows the
/// new language. The tables are read and checked once, on first use.
/// </summary>
public static class Texts
{
    /// <summary>The languages in selector order; index 0 is the default. Each has content/data/strings.&lt;code&gt;.json.</summary>
    public static readonly string[] Codes = ["zh", "en"];

    static StringTables? tables;
    static readonly object gate = new();

    /// <summary>The checked tables.</summary>
    /// <exception cref="ContentDataException">A table is missing, malformed, or lacks a key the game shows.</exception>
    public static StringTables Tables => Volatile.Read(ref tables) ?? Load();

    static StringTables Load()
    {
        lock (gate)
        {
            var t = tables ?? StringTables.LoadEmbedded(Codes, RequiredKeys());
            Volatile.Write(ref tables, t);
            return t;
        }
    }

    /// <summary>Each language's name in its own language: the options screen's list.</summary>
    public static IReadOnlyList<string> LanguageNames => Tables.LanguageNames;

    public static int LanguageCount => Codes.Length;

    /// <summary>A stored language index, or 0 when it names no language.</summary>
    public static int Valid(int language) => (uint)language < (uint)Codes.Length ? language : 0;

    /// <summary>The language of the current scene's store, or 0 without one.</summary>
    public static int Current
    {
        get
        {
            var store = Scene.Current?.GetSingleton<Settings>();
            return store is null ? 0 : Valid(PersistenData.Language);
        }
    }

    /// <summary>The text of <paramref name="key"/> in the current language.</summary>
    public static string Get(string key) => Tables.Get(Current, key);

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/> (0 when out of range).</summary>
    public static string Get(string key, int language) => Tables.Get(Valid(language), key);

    /// <summary>The text of <paramref name="key"/> with its {0} filled in (numbers in plain decimal).</summary>
    public static string Format(string key, long value) =>
        string.Format(CultureInfo.InvariantCulture, Get(key), value);

    public static string Format(string key, string value) =>
        string.Format(CultureInfo.InvariantCulture, Get(key), value);

    static readonly string[] tauntKeys = MakeTauntKeys();

    static string[] MakeTauntKeys()
    {
        var keys = new string[TextKey.TauntCount];
        for (int i = 0; i < keys.Length; i++)
            keys[i] = TextKey.TauntPrefix + i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    /// <summary>Taunt <paramref name="index"/> (0 … <see cref="TextKey.TauntCount"/> − 1) after a cleared wave.</summary>
    public static string Taunt(int index) => Get(tauntKeys[index]);

    /// <summary>Whether <paramref name="text"/> is one of the taunts in the current language.</summary>
    public static bool IsTaunt(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        foreach (var key in tauntKeys)
        {
            if (text == Get(key))
                return true;
        }
        return false;
    }

    public static string WeaponName(int id) => Get(WeaponKey(id));

    /// <summary>A catalogue weapon's name; a weapon outside the catalogue (made in code) keeps its own name.</summary>
    public static string WeaponName(Weapon weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        return Tables.TryGet(Current, WeaponKey(weapon.id), out var text) ? text : weapon.itemName;
    }

    public static string OutfitName(int id) => Get(OutfitKey(id));

    public static string PowerUpName(PowerUpType type) => Get(PowerUpKey(type));

    public static string PowerUpDescription(PowerUpType type) => Get(PowerUpDescriptionKey(type));

    public static string WeaponKey(int id) => KeyOf(WeaponKeys, TextKey.WeaponPrefix, id);

    public static string OutfitKey(int id) => KeyOf(OutfitKeys, TextKey.OutfitPrefix, id);

    public static string PowerUpKey(PowerUpType type)
        => PowerUpKeys.TryGetValue(type, out var key) ? key : TextKey.PowerUpPrefix + type.ToString();

    public static string PowerUpDescriptionKey(PowerUpType type)
        => PowerUpDescriptionKeys.TryGetValue(type, out var key) ? key : PowerUpKey(type) + TextKey.DescriptionSuffix;

    // Each item's key made once: a shop click looks several up, and the set of items is small. The power-ups'
    // are made with the class: made at a tile's first press, a key was the one allocation of that frame.
    static readonly ConcurrentDictionary<int, string> WeaponKeys = new(), OutfitKeys = new();
    static readonly Dictionary<PowerUpType, string> PowerUpKeys =
        Enum.GetValues<PowerUpType>().ToDictionary(t => t, t => TextKey.PowerUpPrefix + t.ToString());
    static readonly Dictionary<PowerUpType, string> PowerUpDescriptionKeys =
        PowerUpKeys.ToDictionary(kv => kv.Key, kv => kv.Value + TextKey.DescriptionSuffix);

    static string KeyOf(ConcurrentDictionary<int, string> keys, string prefix, int id)
        => keys.GetOrAdd(id, static (i, p) => p + i.ToString(CultureInfo.InvariantCulture), prefix);

    /// <summary>Every key the game names: the constants of <see cref="TextKey"/>, the taunts and one name per catalogue item.</summary>
    public static IEnumerable<string> RequiredKeys()
    {
        foreach (var key in StringTables.KeysDeclaredBy(typeof(TextKey)))
            yield return key;
        foreach (var key in tauntKeys)
            yield return key;
        foreach (var w in CombatDataLoader.LoadWeapons().Weapons!)
            yield return WeaponKey(w.Id);
        var catalogue = CatalogueDataLoader.Load();
        foreach (var o in catalogue.Outfits!)
            yield return OutfitKey(o.Id);
        foreach (var p in catalogue.PowerUps!)
        {
            var key = PowerUpKey(CatalogueDataLoader.TypeOf(p));
            yield return key;
            yield return key + TextKey.DescriptionSuffix;
        }
    }
}
