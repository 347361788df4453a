/*
 * Checks that ArenaDataLoader accepts the arenas file embedded in its assembly and refuses damaged
 * versions with a message that tells where the damage is. Shipped reads the embedded text, Replace
 * swaps one value in it, and the tests parse the result under the name "broken.json", which must
 * then open the error message.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Templates;

namespace Stickbrawl.GameTests.match;

/// <summary>How a broken arenas file is refused: one message that names the file and the field.</summary>
public class ArenaDataTests
{
    static string Shipped()
    {
        using var s = typeof(ArenaDataLoader).Assembly.GetManifestResourceStream(ArenaDataLoader.ResourceName)!;
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void The_shipped_file_loads()
    {
        // Parsing alone is not enough: the data must also build, with one map for each entry of
        // the arenas list.
        var d = ArenaDataLoader.Parse(Shipped());
        Assert.Equal(d.Arenas!.Count, ArenaTemplates.Build(d).arenas.Length);
    }

    // Each case breaks one field of the shipped file.
    [Theory]
    [InlineData("arenas[1].id", "5", "arenas[1].id")]
    [InlineData("arenas[0].backgroundID", "5", "arenas[0] (Rooftops).backgroundID")]
    [InlineData("arenas[0].backgroundID", "8", "arenas[0] (Rooftops).backgroundID")]
    [InlineData("arenas[2].spawns", "[[-5, 0], [0, 0], [5, 0]]", "arenas[2] (Pine Clearing).spawns")]
    [InlineData("arenas[0].spawns[1]", "[20, 0]", "arenas[0] (Rooftops).spawns[1]")]
    [InlineData("arenas[0].spawns[1]", "[1]", "arenas[0] (Rooftops).spawns[1]")]
    [InlineData("arenas[0].pieces[0].kind", "\"lava\"", "arenas[0] (Rooftops).pieces[0].kind")]
    [InlineData("arenas[0].pieces[0].size", "[0, 5]", "arenas[0] (Rooftops).pieces[0].size[0]")]
    [InlineData("arenas[0].pieces[6].mass", "0", "arenas[0] (Rooftops).pieces[6].mass")]
    [InlineData("arenas[5].pieces[5].sweep", "[-150, -30, 0]", "arenas[5] (Foundry).pieces[5].sweep[2]")]
    [InlineData("arenas[5].pieces[0].sweep", "[-150, -30, 4]", "arenas[5] (Foundry).pieces[0].sweep")]
    [InlineData("arenas[3].pieces[5].size", "[2, 1]", "arenas[3] (Twin Hills).pieces[5].size")]
    [InlineData("arenas[1].pieces", "[]", "arenas[1] (Skyline).pieces")]
    [InlineData("slideDuration", "0.8", "slideDuration")]
    [InlineData("slideMethod", "\"Bounce\"", "slideMethod")]
    [InlineData("dropPoints[1]", "[0, 30]", "dropPoints[1]")]
    [InlineData("dropPoints", "[]", "dropPoints")]
    [InlineData("killZones.left", "-20", "killZones.left")]
    [InlineData("palettes[0].ground", "\"mud\"", "palettes[0].ground")]
    [InlineData("palettes[1].backgroundID", "0", "palettes[1].backgroundID")]
    [InlineData("demo.id", "3", "demo.id")]
    [InlineData("demo", "null", "demo")]
    [InlineData("practice.id", "-1", "practice.id")]
    [InlineData("practice", "null", "practice")]
    [InlineData("practice.backgroundID", "5", "practice (Practice Yard).backgroundID")]
    public void A_bad_arenas_file_names_the_file_and_the_field(string path, string value, string field)
    {
        // The value is raw JSON, so a string carries its own quotes, as in "\"lava\"".
        var json = Replace(Shipped(), path, value);
        var e = Assert.Throws<ContentDataException>(() => ArenaDataLoader.Parse(json, "broken.json"));
        // The space after the field ends the match there: a message about dropPoints[1] does not
        // pass for one about dropPoints.
        Assert.StartsWith("broken.json: " + field + " ", e.Message);
    }

    [Theory]
    [InlineData("arenas[0].colour", "\"red\"")]
    [InlineData("arenas[0].spawns", "\"left\"")]
    public void Unknown_fields_and_wrong_types_are_refused_with_the_file_name_and_place(string path, string value)
    {
        var e = Assert.Throws<ContentDataException>(() => ArenaDataLoader.Parse(Replace(Shipped(), path, value), "broken.json"));
        // Here the place is a JSON path that starts at $, without the arena's name; the comparison
        // stops at the arena because the two cases go on differently.
        Assert.StartsWith("broken.json at $.arenas[0]", e.Message);
    }

    /// <summary>The file with the value at a dotted path (indices in brackets) replaced by raw JSON.</summary>
    static string Replace(string json, string path, string rawValue)
    {
        // JsonNode.Parse throws on comments by default, so they are skipped here.
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        JsonNode parent = root;
        // Dropping "]" and splitting at "." and "[" turns "arenas[0].pieces[6].mass" into arenas,
        // 0, pieces, 6, mass.
        var steps = path.Replace("]", "", StringComparison.Ordinal).Split('.', '[');
        // Stops one step short, since the value is assigned through its parent. The steps up to
        // there must exist in the file.
        for (int i = 0; i < steps.Length - 1; i++)
            parent = int.TryParse(steps[i], out int k) ? parent[k]! : parent[steps[i]]!;
        string last = steps[^1];
        // An index must already exist in its array, while a name may be new, which is how the
        // unknown "colour" gets in. The raw value "null" leaves the field in place with a JSON
        // null.
        if (int.TryParse(last, out int idx))
            parent[idx] = JsonNode.Parse(rawValue);
        else
            parent[last] = JsonNode.Parse(rawValue);
        return root.ToJsonString();
    }
}
