/*
 * Feeds the loader damaged copies of the embedded fighter file and expects an error that points at
 * the damage, then spawns a fighter and checks its component links by reflection. A bad copy is
 * the real resource, parsed, changed in one place and passed to FighterDataLoader.Parse as text,
 * so a change to the real data can alter what a case tests. The link test keeps no list of
 * components: a new public engine reference on a game component of the fighter is checked as soon
 * as it exists, unless MayBeMissing exempts it.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.GameTests;

/// <summary>fighter.json is checked at load, and the template built from it is complete.</summary>
public sealed class FighterDataTests
{
    /// <summary>
    /// Reads the resource embedded in the game assembly, so the cases start from the real data. A
    /// wrong resource name surfaces as an exception from the reader, not as a failed assertion.
    /// </summary>
    static string RealFile()
    {
        using var s = GameAssembly.Assembly.GetManifestResourceStream(FighterDataLoader.ResourceName)!;
        return new StreamReader(s).ReadToEnd();
    }

    /// <summary>
    /// Parses a fresh tree on each call, so a change made for one case cannot leak into the next.
    /// </summary>
    static string Broken(Action<JsonNode> change)
    {
        var root = JsonNode.Parse(RealFile())!;
        change(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// A row holds a label, the broken JSON and a piece of the expected message. The misspelt field
    /// and the text in place of a number expect a JSON path such as $.parts[0] instead of a field
    /// description. Some rows lean on the real values: the curve row works only while the first
    /// point's distance is at least 0.1.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "negative mass", Broken(r => r["parts"]![2]!["mass"] = -1), "fighter.json: parts[2] (leftLeg).mass must be a positive number (got -1)" },
        { "no standing", Broken(r => r.AsObject().Remove("standing")), "fighter.json: standing is missing" },
        { "seven outfits", Broken(r => r["outfits"]!.AsArray().RemoveAt(7)), "fighter.json: outfits must give one decoration per outfit id 0-7 (got 7)" },
        { "outfit out of place", Broken(r => r["outfits"]![3]!["id"] = 4), "fighter.json: outfits[3].id must equal its place in the list, 3 (got 4)" },
        { "limits upside down", Broken(r => r["parts"]![4]!["limits"] = new JsonArray(10, -5)), "fighter.json: parts[4] (leftKnee).limits must have min ≤ max (got [10, -5])" },
        { "bad colour", Broken(r => r["look"]!["color"] = "bluish"), "fighter.json: look.color must be a colour as RRGGBB or RRGGBBAA (got \"bluish\")" },
        { "curve going back", Broken(r => r["standing"]!["curve"]![1]![0] = 0.1), "fighter.json: standing.curve[1][0] must be a larger distance than the point before it" },
        { "missing knee", Broken(r => r["parts"]![5]!["name"] = "rightShin"), "fighter.json: parts has no part named \"rightKnee\"" },
        { "unknown lead body", Broken(r => r["movement"]!["rigsToMove"] = "tail"), "fighter.json: movement.rigsToMove must name a part (got \"tail\")" },
        { "wide spread", Broken(r => r["particles"]!["jump"]!["spread"] = 400), "fighter.json: particles.jump.spread must be 0-360 degrees (got 400)" },
        { "gravity up", Broken(r => r["gravity"] = 5), "fighter.json: gravity must pull down, a negative number (got 5)" },
        { "spring without limits", Broken(r => r["parts"]![6]!["spring"] = true), "fighter.json: parts[6] (leftArm).spring needs limits to spring back to" },
        { "typo in a field", Broken(r => r["parts"]![0]!["masss"] = 3), "fighter.json at $.parts[0]" },
        { "text for a number", Broken(r => r["drag"] = "high"), "fighter.json at $.drag" },
        { "checker on no part", Broken(r => r["groundCheckers"]![0] = "foot"), "fighter.json: groundCheckers[0] must name a part (got \"foot\")" },
        { "cut off", RealFile()[..400], "fighter.json" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_stops_with_a_message_naming_the_file_and_the_field(string what, string json, string message)
    {
        // The label only tells the cases apart in the test list; the discard marks it as
        // deliberately unused here.
        _ = what;
        var e = Assert.Throws<ContentDataException>(() => FighterDataLoader.Parse(json));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_cut_off_file_says_on_which_line_it_broke()
    {
        var e = Assert.Throws<ContentDataException>(() => FighterDataLoader.Parse(RealFile()[..400]));
        // The dot stops at a line break, so the line number must stand in the first line of the
        // message.
        Assert.Matches(@"^fighter\.json.*\(line \d+\)", e.Message);
    }

    // References a template may leave empty (an unarmed fighter holds no weapon and no joint to one).
    // menuVisual is set only on the menu's demo fighters, and points at the menu outside the fighter; the
    // player marker's controller is the scene's, given by the director to the player's fighter.
    static readonly HashSet<string> MayBeMissing = ["CharacterHealth.lastEnemyAttack", "CharacterFighting.weapon", "CharacterFighting.holdWeaponJoint", "CharacterInformation.menuVisual", "PlayerMarker.controller"];

    [Fact]
    public void Every_link_of_the_spawned_fighter_points_at_a_live_part_of_it()
    {
        var arena = new FighterArena();
        var info = arena.Spawn(new System.Numerics.Vector3(0f, 0.3f, 0f));
        var root = info.Node;
        int checkedLinks = 0;
        foreach (var component in root.GetAllInChildren<Component>())
        {
            var type = component.GetType();
            if (type.Assembly != GameAssembly.Assembly)
                continue;
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                // Inherited public fields are listed too, yet the name is built from the concrete
                // type, so an entry in MayBeMissing has to use the component's own class.
                string name = $"{type.Name}.{field.Name}";
                var value = field.GetValue(component);
                if (typeof(EngineObject).IsAssignableFrom(field.FieldType))
                {
                    if (MayBeMissing.Contains(name))
                        continue;
                    var obj = value as EngineObject;
                    Assert.True(obj.IsPresent(), $"{name} on '{component.Node.Name}' is missing");
                    Assert.True(Owner(obj!).IsChildOf(root), $"{name} on '{component.Node.Name}' points outside the fighter");
                    checkedLinks++;
                }
                else if (value is Array array && typeof(EngineObject).IsAssignableFrom(field.FieldType.GetElementType()))
                {
                    foreach (var item in array)
                    {
                        Assert.True((item as EngineObject).IsPresent(), $"{name} on '{component.Node.Name}' has a missing entry");
                        Assert.True(Owner((EngineObject)item!).IsChildOf(root), $"{name} points outside the fighter");
                    }
                }
            }
        }
        // Guards against a walk that finds next to nothing and passes emptily; array entries are
        // checked above but not counted.
        Assert.True(checkedLinks > 40);
        Assert.Equal(12, info.rigidbodies.Length);
        // Twelve bodies hung together as one tree need eleven joints, one fewer than the bodies.
        Assert.Equal(11, root.GetAllInChildren<HingeJoint>().Count);
        Assert.Equal(12, root.GetAllInChildren<CharacterPart>().Count);
        Assert.Single(root.GetAllInChildren<CharacterPart>(), p => p.isHead);
        Assert.Equal(arena.Data.GroundCheckers!.Count, info.groundCheckers.Length);
        Assert.Contains(info.groundCheckers, c => c.Node.Name == "leftKnee");
        Assert.Contains(info.groundCheckers, c => c.Node.Name == "rightKnee");
        Assert.All(info.groundCheckers, c => Assert.Same(info, c.info));
        Assert.NotNull(info.gethit);
        Assert.NotNull(info.die);
        Assert.All(root.GetAllInChildren<Component>(), c => Assert.Equal(arena.Data.Layer, c.Node.Layer));
    }

    /// <summary>
    /// A node owns itself and a component belongs to its node. An engine object of another kind
    /// would fail on the cast.
    /// </summary>
    static Node Owner(EngineObject obj) => obj as Node ?? ((Component)obj).Node;
}
