/*
 * Checks the embedded economy file as shipped, then a series of damaged copies of it. Shipped
 * parses the resource into an editable tree, an entry of BrokenFiles changes one thing in that
 * tree, and the theory feeds the result back through EconomyDataLoader.Parse as text. Because the
 * copies derive from the shipped data, expected messages quote its numbers and positions, so
 * changing that file can require changes here.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Stickbrawl.Content.Data;

namespace Stickbrawl.GameTests;

/// <summary>economy.json: what ships, and how a broken file is refused before anything pays from it.</summary>
public sealed class EconomyDataTests
{
    /// <summary>
    /// Returns a new tree on every call, so one case's damage cannot reach the next. Comments have
    /// to be skipped explicitly, as the JSON parser rejects them by default.
    /// </summary>
    static JsonObject Shipped()
    {
        using var s = typeof(EconomyDataLoader).Assembly.GetManifestResourceStream("content/data/" + EconomyDataLoader.FileName)!;
        return JsonNode.Parse(s, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
    }

    [Fact]
    public void The_shipped_file_holds_one_entry_per_mission_kind()
    {
        var data = EconomyDataLoader.Load();
        // Sorting makes the order in the file irrelevant, while comparing with the full enum
        // catches both a missing kind and a double one.
        Assert.Equal(Enum.GetValues<MissionType>(), data.Missions!.Select(EconomyDataLoader.KindOf).Order());
        Assert.All(Enum.GetValues<MissionType>(), k => Assert.Equal(k.ToString(), EconomyDataLoader.MissionOf(k)!.Type));
        // A value that names no kind gives null rather than an exception.
        Assert.Null(EconomyDataLoader.MissionOf((MissionType)7));
    }

    /// <summary>
    /// Case name, damage, and the start of the expected message. Limits are tried from just outside
    /// where possible: targetMax equal to targetMin (18) is refused, so it must be strictly
    /// greater. The reward cap is checked against the largest target: 5000 times 9000 is 45000000,
    /// over 10000000. The misspelt field expects no more than the file name.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BrokenFiles => new()
    {
        { "no payout", o => o.Remove("payout"), "economy.json: payout is missing" },
        { "negative kill coins", o => o["payout"]!["perKill"] = -1, "economy.json: payout.perKill must be 0 to 1000000 coins (got -1)" },
        { "shrinking levels", o => o["payout"]!["levelGrowth"] = 0.9, "economy.json: payout.levelGrowth must be between 1 and 10 (got 0.9)" },
        { "a lost level paying more", o => o["payout"]!["lostFactor"] = 1.5, "economy.json: payout.lostFactor must be between 0 and 1 (got 1.5)" },
        { "multiplier range upside down", o => o["payout"]!["videoMultiplierMax"] = 3, "economy.json: payout.videoMultiplierMax must be videoMultiplierMin (4) to 100 (got 3)" },
        { "a field misspelt", o => o["payout"]!["perKil"] = 100, "economy.json" },
        { "a kind twice", o => o["missions"]![1]!["type"] = "Kill", "economy.json: missions[1].type names Kill a second time" },
        { "a kind by number", o => o["missions"]![0]!["type"] = "0", "economy.json: missions[0].type must be one of Kill, Shoot, Win, DealDamage, Run, PickUpWeapon, Headshot (got \"0\")" },
        { "a kind left out", o => o["missions"]!.AsArray().RemoveAt(6), "economy.json: missions has no entry for the kind Headshot" },
        { "an empty draw", o => o["missions"]![0]!["targetMax"] = 18, "economy.json: missions[0].targetMax must be above targetMin (18)" },
        { "a target of nothing", o => o["missions"]![2]!["targetMin"] = 0, "economy.json: missions[2].targetMin must be at least 1 (got 0)" },
        { "a reward past the cap", o => o["missions"]![3]!["rewardFactor"] = 5000, "economy.json: missions[3].rewardFactor pays up to 45000000 for a target of 9000, over 10000000" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_fails_loading_naming_the_file_and_the_field(string what, Action<JsonObject> breakIt, string message)
    {
        var o = Shipped();
        breakIt(o);
        var e = Assert.Throws<ContentDataException>(() => EconomyDataLoader.Parse(o.ToJsonString()));
        // A prefix is compared so that text may follow it; the case name and the actual message
        // are passed along to make a failure readable.
        Assert.True(e.Message.StartsWith(message, StringComparison.Ordinal), $"{what}: {e.Message}");
    }
}
