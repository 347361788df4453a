/*
 * Checks the shipped Chinese and English texts against the keys the game asks for and the names in
 * the catalogues, then feeds small hand-written JSON pairs to the parser. Shipped texts are read
 * through Texts, hand-written ones through the Parse helper, which fixes the language order as
 * Chinese 0 and English 1. A broken pair must throw while it is parsed, so lookups are tried on
 * good tables alone. The stored language is tested through settings attached to a current scene.
 */
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests;

/// <summary>The string tables the game ships and the checks that refuse a broken one (the font that draws them: AssetDriftTests).</summary>
public sealed class StringTableTests
{
    [Fact]
    public void The_shipped_tables_hold_every_key_the_game_names_in_both_languages()
    {
        var t = Texts.Tables;
        Assert.Equal(["中文", "English"], t.LanguageNames);
        var required = Texts.RequiredKeys().ToList();
        // These samples guard the list itself: if RequiredKeys came back empty or lost a whole
        // group, the loop below would pass without checking it.
        Assert.Contains(TextKey.MenuPlay, required);
        Assert.Contains("weapon.11", required);
        Assert.Contains("powerup.Freeze.desc", required);
        for (int lang = 0; lang < t.Count; lang++)
        {
            foreach (var key in required)
                Assert.True(t.TryGet(lang, key, out _), $"{t.Files[lang]} lacks '{key}'");
        }
        // Sorting removes the order of the files from the comparison. Equality also catches an
        // extra key that one language has and no required key names.
        Assert.Equal(t.Keys(0).Order(StringComparer.Ordinal), t.Keys(1).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_chinese_item_names_are_the_catalogues_own()
    {
        // The catalogue files keep their names; the Chinese table must show exactly those.
        foreach (var w in CombatDataLoader.LoadWeapons().Weapons!)
            Assert.Equal(w.ItemName, Texts.Get(Texts.WeaponKey(w.Id), 0));
        var c = CatalogueDataLoader.Load();
        foreach (var o in c.Outfits!)
            Assert.Equal(o.Name, Texts.Get(Texts.OutfitKey(o.Id), 0));
        foreach (var p in c.PowerUps!)
        {
            // A power-up's text key is built from its type, as in "powerup.Freeze.desc", while
            // weapons and outfits use their id.
            var type = CatalogueDataLoader.TypeOf(p);
            Assert.Equal(p.ItemName, Texts.Get(Texts.PowerUpKey(type), 0));
            Assert.Equal(p.Desc, Texts.Get(Texts.PowerUpKey(type) + TextKey.DescriptionSuffix, 0));
        }
    }

    static readonly string[] Codes = ["zh", "en"];

    /// <summary>
    /// The file names given here are the ones the expected messages quote.
    /// </summary>
    static StringTables Parse(string zh, string en, params string[] required) =>
        StringTables.Parse(Codes, [("strings.zh.json", zh), ("strings.en.json", en)], required);

    /// <summary>
    /// Each row holds the Chinese JSON, the English JSON, one required key or "" for none, and a
    /// piece of the expected message. In the first row 'a' exists in Chinese only, so the English
    /// file is the one named.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenTables => new()
    {
        { """{"language.name": "中文", "a": "甲"}""", """{"language.name": "English"}""", "a", "strings.en.json: no text for 'a'" },
        { """{"language.name": "中文"}""", """{"language.name": "English", "b": "B"}""", "", "strings.zh.json: no text for 'b'" },
        { """{"language.name": "中文", "a": "甲"}""", """{"language.name": "English", "a": "A"}""", "c", "strings.zh.json: no text for 'c', which the game shows" },
        { """{"language.name": "中文", "a": "甲", "a": "乙"}""", """{"language.name": "English", "a": "A"}""", "", "'a' is given twice" },
        { """{"language.name": "中文", "a": " "}""", """{"language.name": "English", "a": "A"}""", "", "'a' is empty" },
        { """{"language.name": "中文", "a": 3}""", """{"language.name": "English", "a": "A"}""", "", "'a' must be a text" },
        { """{"language.name": "中文", "a": "关卡 {0}"}""", """{"language.name": "English", "a": "Level"}""", "", "'a' uses placeholders none but strings.zh.json uses {0}" },
        { """{"language.name": "中文", "a": "关卡 {0"}""", """{"language.name": "English", "a": "Level {0}"}""", "", "'a' has a broken placeholder" },
        { """{"language.name": "中文", "a": "关卡 {0}"}""", """{"language.name": "English", "a": "Level {0}}"}""", "", "'a' has a lone '}'" },
        { """["中文"]""", """{"language.name": "English"}""", "", "strings.zh.json: must be one object" },
        { """{"language.name": "中文",}""", """{"language.name": "English"}""", "", "strings.zh.json (line 1)" },
        { """{"a": "甲"}""", """{"language.name": "English", "a": "A"}""", "", "strings.zh.json: no text for 'language.name'" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_table_is_refused_at_load_naming_the_file_and_key(string zh, string en, string required, string message)
    {
        // A zero length stands for no required key; passing it on would demand a key with an empty
        // name.
        var e = Assert.Throws<ContentDataException>(() => Parse(zh, en, required.Length == 0 ? [] : [required]));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Good_tables_answer_by_language_and_escaped_braces_are_text()
    {
        var t = Parse("""{"language.name": "中文", "a": "{{关卡}} {0}"}""", """{"language.name": "English", "a": "{{Level}} {0}"}""", "a");
        Assert.Equal(["中文", "English"], t.LanguageNames);
        // Get returns the text as written, doubled braces included: the lookup neither formats nor
        // unescapes it.
        Assert.Equal("{{Level}} {0}", t.Get(1, "a"));
        var e = Assert.Throws<KeyNotFoundException>(() => t.Get(0, "nope"));
        Assert.Contains("strings.zh.json", e.Message);
    }

    [Theory]
    [InlineData(0, "开始")]
    [InlineData(1, "Play")]
    [InlineData(2, "开始")] // a list that grew shorter: the default
    [InlineData(-1, "开始")]
    [InlineData(int.MaxValue, "开始")]
    public void The_stored_language_picks_the_table_and_an_index_outside_falls_back_to_the_first(int stored, string play)
    {
        // PersistenData and Texts take no scene argument, so the scene is made current and given
        // its settings before the language is stored.
        var scene = new Scene();
        scene.MakeCurrent();
        Settings.InMemory().AttachTo(scene);
        PersistenData.Language = stored;
        Assert.Equal(play, Texts.Get(TextKey.MenuPlay));
        // Current reports the index in use, not the stored one: 2, -1 and int.MaxValue all read
        // back as 0.
        Assert.Equal(stored is 0 or 1 ? stored : 0, Texts.Current);
    }
}
