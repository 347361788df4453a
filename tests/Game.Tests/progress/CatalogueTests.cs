/*
 * Checks the catalogue from two sides: the Storage component that serves it in a running scene,
 * and CatalogueDataLoader, which reads it from JSON. The Storage tests add the component to a
 * scene, fill it through CatalogueTemplates where the contents matter, and read it back through
 * instance, OutfitOrDefault or its lists. The loader tests start from Good, a small valid
 * catalogue, spoil one thing in it and expect a ContentDataException that points at the spoiled
 * place. Good must stay valid and keep its exact spacing, because the edits find their place by
 * literal text.
 */
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests;

/// <summary>The catalogue singleton and the game's catalogue content.</summary>
public class CatalogueTests
{
    [Fact]
    public void ASecondCatalogueRemovesItselfAndTheFirstStaysTheOne()
    {
        var scene = new Scene();
        Settings.InMemory().AttachTo(scene);
        var first = scene.CreateNode("Storage").AddComponent<Storage>();
        var second = scene.CreateNode("Storage 2").AddComponent<Storage>();
        // The second node is only checked after a tick, so the test allows its removal to be
        // deferred to the frame.
        scene.Tick(1f / 60f);
        Assert.True(second.Node.IsDestroyed);
        Assert.Same(first, Storage.instance);
    }

    [Fact]
    public void AnUnregisteredCatalogueInTheSceneIsStillFound()
    {
        var scene = new Scene();
        var placed = scene.CreateNode("Storage").AddComponent<Storage>();
        // Dropping the registration while the component stays in the scene forces instance to find
        // it some other way than through the registered reference.
        scene.ClearSingleton(placed);
        Assert.Same(placed, Storage.instance);
        scene.Destroy(placed.Node);
        // Destroy is followed by an explicit flush because no tick runs here; after it instance
        // must give null, not the destroyed component.
        scene.FlushDestroys();
        Assert.Null(Storage.instance);
    }

    [Fact]
    public void TheGamesCatalogueListsEveryWeaponInIdOrderTheAuthoredOutfitsAndThreePowerUpsOfThreeEach()
    {
        using var game = new StoreScene();
        var storage = game.Scene.CreateNode("Storage").AddComponent<Storage>();
        var weapons = WeaponTemplates.Build();
        // Weapons go in backwards, so an ascending result can only come from sorting by id and not
        // from the order they were passed in.
        var shuffled = weapons.Reverse().ToArray();
        CatalogueTemplates.Fill(storage, shuffled);

        Assert.Equal(weapons.Select(w => w.id), storage.weapons.Select(w => w.id));
        // Ids run from 0 without a gap, which makes a weapon's id equal to its index in the list.
        Assert.Equal(Enumerable.Range(0, weapons.Length), storage.weapons.Select(w => w.id));

        var outfits = storage.outfits;
        // The upper limit is the number of outfits the fighter data can show; an outfit past it
        // could be listed but not worn.
        Assert.InRange(outfits.Count, 6, FighterDataLoader.OutfitCount);
        Assert.Equal(Enumerable.Range(0, outfits.Count), outfits.Select(o => o.id));
        // Outfit 0 is the fallback, so it has to cost nothing and change neither health nor speed.
        Assert.Equal((0, 0, 0), (outfits[0].price, outfits[0].hpModifier, outfits[0].speedModifier));
        Assert.All(outfits, o => Assert.Equal("outfit_" + o.id, o.spriteName));
        Assert.All(outfits.Skip(1), o => Assert.True(o.price > 0, o.name));
        // These four checks together demand real trade-offs: both modifiers must occur below and
        // above zero somewhere in the list.
        Assert.Contains(outfits, o => o.hpModifier < 0);
        Assert.Contains(outfits, o => o.hpModifier > 0);
        Assert.Contains(outfits, o => o.speedModifier < 0);
        Assert.Contains(outfits, o => o.speedModifier > 0);
        Assert.Equal(outfits.Count, outfits.Select(o => o.name).Distinct().Count());

        Assert.Equal([PowerUpType.Heal, PowerUpType.Immortal, PowerUpType.Freeze], storage.powerUps.Select(p => p.type));
        Assert.Equal(["pu_heal", "pu_immortal", "pu_freeze"], storage.powerUps.Select(p => p.sprName));
        Assert.All(storage.powerUps, p =>
        {
            Assert.True(p.price > 0);
            Assert.NotEmpty(p.itemName);
            Assert.NotEmpty(p.desc);
            Assert.Equal(3, p.Amount);
        });
    }

    [Fact]
    public void AStoredOutfitTheCatalogueDoesNotHaveFallsBackToOutfitZero()
    {
        using var game = new StoreScene();
        var storage = game.Scene.CreateNode("Storage").AddComponent<Storage>();
        Assert.Null(Storage.OutfitOrDefault(0)); // an empty catalogue dresses no one
        // An empty weapon list still fills the outfits, which is the part this test needs.
        CatalogueTemplates.Fill(storage, []);
        int count = storage.outfits.Count;
        // Tries both edges: count - 1 is the last valid id and returns its own outfit, while count
        // and -1 lie just outside and return outfit 0.
        Assert.Same(storage.outfits[count - 1], Storage.OutfitOrDefault(count - 1));
        Assert.Same(storage.outfits[0], Storage.OutfitOrDefault(count));
        Assert.Same(storage.outfits[0], Storage.OutfitOrDefault(-1));
    }

    /// <summary>
    /// Smallest catalogue the tests need: two outfits and one power-up of each type. Freeze costs
    /// 0, which shows that a free power-up is accepted, while the case with -5 is refused.
    /// </summary>
    const string Good = """
        {
          "outfits": [
            {"id": 0, "name": "a", "hpModifier": 0, "speedModifier": 0, "price": 0, "spriteName": "outfit_0"},
            {"id": 1, "name": "b", "hpModifier": -20, "speedModifier": 30, "price": 900, "spriteName": "outfit_1"}
          ],
          "powerUps": [
            {"type": "Heal", "itemName": "h", "price": 1, "desc": "d", "sprName": "pu_heal"},
            {"type": "Immortal", "itemName": "i", "price": 1, "desc": "d", "sprName": "pu_immortal"},
            {"type": "Freeze", "itemName": "f", "price": 0, "desc": "d", "sprName": "pu_freeze"}
          ]
        }
        """;

    /// <summary>
    /// Each find text is long enough to hit one place: "price": 0 stands in both outfit 0 and
    /// Freeze, so the neighbouring field is included. "Heal, Immortal" and "2" are there because
    /// .NET enum parsing would accept a comma list or a number, yet the loader must take a single
    /// name. The misspelt sprName can only be reported by its entry, powerUps[0].
    /// </summary>
    [Theory]
    [InlineData("\"id\": 1,", "\"id\": 2,", "outfits[1].id")]
    [InlineData("\"price\": 0, \"spriteName\": \"outfit_0\"", "\"price\": 10, \"spriteName\": \"outfit_0\"", "outfits[0].price")]
    [InlineData("\"price\": 900", "\"price\": -1", "outfits[1].price")]
    [InlineData("\"hpModifier\": -20", "\"hpModifier\": -100", "outfits[1].hpModifier")]
    [InlineData("\"name\": \"b\"", "\"name\": \"\"", "outfits[1].name")]
    [InlineData("\"type\": \"Freeze\"", "\"type\": \"Heal\"", "powerUps[2].type")]
    [InlineData("\"type\": \"Freeze\"", "\"type\": \"Heal, Immortal\"", "powerUps[2].type")]
    [InlineData("\"type\": \"Freeze\"", "\"type\": \"2\"", "powerUps[2].type")]
    [InlineData("\"price\": 0, \"desc\"", "\"price\": -5, \"desc\"", "powerUps[2].price")]
    [InlineData("\"sprName\": \"pu_heal\"", "\"sprite\": \"pu_heal\"", "powerUps[0]")]
    public void ABadCatalogueStopsWithTheFileAndTheField(string find, string replace, string field)
    {
        // Parsing the untouched text first proves that a later failure comes from the edit.
        Assert.NotNull(CatalogueDataLoader.Parse(Good));
        // Replace returns the text unchanged when nothing matches, so a stale find string has to
        // fail here with a clear cause.
        Assert.Contains(find, Good);
        var bad = Good.Replace(find, replace, StringComparison.Ordinal);
        var e = Assert.Throws<ContentDataException>(() => CatalogueDataLoader.Parse(bad, "catalogue.json"));
        Assert.StartsWith("catalogue.json", e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void ACatalogueWithoutAPowerUpOrWithNoOutfitOrMoreThanTheFighterCanWearIsRefused()
    {
        // The 12 is the length of the searched text, so start lies just after the opening bracket;
        // end lies on the closing one. Joining the two outer pieces leaves an empty outfits array.
        int start = Good.IndexOf("\"outfits\": [", StringComparison.Ordinal) + 12;
        int end = Good.IndexOf("],\n  \"powerUps\"", StringComparison.Ordinal);
        var none = Good[..start] + Good[end..];
        Assert.Contains("outfits must list at least outfit 0", Assert.Throws<ContentDataException>(() => CatalogueDataLoader.Parse(none)).Message);

        var noFreeze = Good.Replace(",\n    {\"type\": \"Freeze\", \"itemName\": \"f\", \"price\": 0, \"desc\": \"d\", \"sprName\": \"pu_freeze\"}", "", StringComparison.Ordinal);
        Assert.NotEqual(Good, noFreeze);
        Assert.Contains("Freeze", Assert.Throws<ContentDataException>(() => CatalogueDataLoader.Parse(noFreeze)).Message);

        // Ids 0 to OutfitCount make one outfit more than allowed. They stay in order and have
        // names, so the count is what the loader has to object to.
        var many = string.Join(",", Enumerable.Range(0, FighterDataLoader.OutfitCount + 1)
            .Select(i => $"{{\"id\": {i}, \"name\": \"o{i}\", \"hpModifier\": 0, \"speedModifier\": 0, \"price\": 0, \"spriteName\": \"s\"}}"));
        var tooMany = Good[..start] + many + Good[end..];
        var e = Assert.Throws<ContentDataException>(() => CatalogueDataLoader.Parse(tooMany));
        Assert.Contains("outfits", e.Message);
        Assert.Contains("decorations", e.Message);
    }
}
