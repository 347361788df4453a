/*
 * Checks the shipped weapon and combat JSON from two sides. The first tests load it through
 * CombatDataLoader and compare it with the firing modes, the icon and sprite indexes and the sound
 * files under the repository root. The refusal tests take the text embedded in the loader's
 * assembly, let Replace change a single value, and hand the result to the parser under the name
 * "broken.json". Since the rest of that text stays as shipped, the ContentDataException can be
 * tied to the changed field.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Stickbrawl.Content.Data;

namespace Stickbrawl.GameTests;

/// <summary>The authored weapon and combat files: what the game ships, and how a broken file is refused.</summary>
public class CombatDataTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until a folder holds Stickbrawl.slnx, so the result
    /// does not depend on how deep the build output lies. It throws when the drive's root is passed
    /// without a match.
    /// </summary>
    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Stickbrawl.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository root (Stickbrawl.slnx) is not above the test folder");
    }

    /// <summary>
    /// Reads the copy built into the assembly, not the one on disk. A name that is not embedded
    /// gives a null stream, and the reader's constructor then throws.
    /// </summary>
    static string EmbeddedText(string file)
    {
        using var s = typeof(CombatDataLoader).Assembly.GetManifestResourceStream("content/data/" + file)!;
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void The_catalogue_covers_every_firing_mode_with_ids_in_order()
    {
        var data = CombatDataLoader.LoadWeapons();
        Assert.True(data.Weapons!.Count >= 10);
        // Each id must equal its position from 0 up, so a gap, a duplicate or a swapped pair fails
        // here.
        Assert.Equal(Enumerable.Range(0, data.Weapons.Count), data.Weapons.Select(w => w.Id));
        var modes = data.Weapons.Select(CombatDataLoader.AttackType).ToHashSet();
        // The sets must match both ways: adding an enum value without a weapon that uses it breaks
        // this test.
        Assert.Equal(Enum.GetValues<Weapon_Attack_Type>().ToHashSet(), modes);
        Assert.Contains(data.Weapons, w => w.AttackType == "Single" && w.Spread > 0f);
        Assert.Contains(data.Weapons, w => w.AttackType == "Burst" && w.BurstShotCount > 1);
    }

    [Fact]
    public void Weapon_models_match_their_icons_and_name_shipped_sprites_and_sounds()
    {
        string root = RepoRoot();
        var icons = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "assets/sprites/weapons.json")))!.AsObject();
        var sprites = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "assets/sprites/sprites.json")))!.AsObject();
        bool Sound(string name) => File.Exists(Path.Combine(root, "assets/sounds", name + ".wav"));
        var data = CombatDataLoader.LoadWeapons();
        foreach (var w in data.Weapons!)
        {
            // A missing key yields null here instead of throwing, which lets the next assertion
            // name the weapon and the icon.
            var icon = icons[w.SprName!];
            Assert.True(icon is not null, $"{w.ItemName}: no icon {w.SprName}");
            // Size, muzzle and grip are compared number by number without tolerance, so an icon
            // that is redrawn or moved needs the same numbers in the weapon file.
            Assert.Equal(icon!["size"]!.AsArray().Select(n => (float)n!), w.Size!.Select(v => (float)v));
            Assert.Equal(icon["muzzle"]!.AsArray().Select(n => (float)n!), w.Muzzle!);
            Assert.Equal(icon["grip"]!.AsArray().Select(n => (float)n!), w.Grip!);
            Assert.True(Sound(w.ShootSound!), $"{w.ItemName}: no sound {w.ShootSound}");
        }
        foreach (var p in data.Projectiles!)
        {
            Assert.True(sprites.ContainsKey(p.Sprite!), $"{p.Name}: no sprite {p.Sprite}");
            if (p.Explosion is { } e)
                Assert.True(Sound(e.Sound!), $"{p.Name}: no sound {e.Sound}");
        }
        var combat = CombatDataLoader.LoadCombat();
        foreach (var s in new[] { combat.Crate!.Sprite, combat.LaserTurret!.Sprite, combat.Spikes!.Sprite })
            Assert.True(sprites.ContainsKey(s!), $"no sprite {s}");
        Assert.True(Sound(combat.Crate.Explosion!.Sound!));
    }

    // Each case breaks one field of the shipped file; the message must name the file and that field.
    [Theory]
    [InlineData("weapons[3].id", "7", "weapons[3].id", "")]
    [InlineData("weapons[0].attackType", "\"Laser\"", "weapons[0]", ".attackType")]
    [InlineData("weapons[0].attackType", "\"3\"", "weapons[0]", ".attackType")]
    [InlineData("weapons[0].projectile", "\"grenade\"", "weapons[0]", ".projectile")]
    [InlineData("weapons[0].projectile", "\"nothing\"", "weapons[0]", ".projectile")]
    [InlineData("weapons[1].shootCooldown", "0", "weapons[1]", ".shootCooldown")]
    [InlineData("weapons[1].baseAmmo", "0", "weapons[1]", ".baseAmmo")]
    [InlineData("weapons[2].muzzle", "[500, 10]", "weapons[2]", ".muzzle")]
    [InlineData("weapons[2].priceCoin", "-1", "weapons[2]", ".priceCoin")]
    [InlineData("projectiles[0].speed", "-3", "projectiles[0]", ".speed")]
    [InlineData("projectiles[3].bounceCount", "0", "projectiles[3]", ".bounceCount")]
    [InlineData("projectiles[5].explosion", "null", "projectiles[5]", ".explosion")]
    [InlineData("projectiles[0].push", "null", "projectiles[0]", ".push")]
    [InlineData("projectiles[3].push", "-1", "projectiles[3]", ".push")]
    [InlineData("projectiles[5].push", "400", "projectiles[5]", ".push")]
    [InlineData("muzzleFlash.startColor", "\"red\"", "muzzleFlash.startColor", "")]
    [InlineData("pixelsPerUnit", "0", "pixelsPerUnit", "")]
    public void A_bad_weapons_file_names_the_file_and_the_field(string path, string value, string fieldStart, string fieldEnd)
    {
        var json = Replace(EmbeddedText(CombatDataLoader.WeaponsFile), path, value);
        var e = Assert.Throws<ContentDataException>(() => CombatDataLoader.ParseWeapons(json, "broken.json"));
        Assert.StartsWith("broken.json: ", e.Message);
        // The two halves are looked for separately, so the message may carry other text between
        // the index and the field name.
        Assert.Contains(fieldStart, e.Message);
        Assert.Contains(fieldEnd, e.Message);
    }

    [Theory]
    [InlineData("melee.punchTime", "0", "melee.punchTime")]
    [InlineData("melee.punchCurve", "[[0, 0]]", "melee.punchCurve")]
    [InlineData("melee.punchCurve", "[[0, 0], [1.5, 1]]", "melee.punchCurve[1][0]")]
    [InlineData("crate.explosion.radius", "4", "crate.explosion.radius")]
    [InlineData("crate.explosion.sound", "\"\"", "crate.explosion.sound")]
    [InlineData("laserTurret.maxLaserDistance", "0", "laserTurret.maxLaserDistance")]
    [InlineData("camera.fieldOfView", "200", "camera.fieldOfView")]
    [InlineData("spikes", "null", "spikes")]
    public void A_bad_combat_file_names_the_file_and_the_field(string path, string value, string field)
    {
        var json = Replace(EmbeddedText(CombatDataLoader.CombatFile), path, value);
        var e = Assert.Throws<ContentDataException>(() => CombatDataLoader.ParseCombat(json, "broken.json"));
        // Stricter than the weapons check: the field must follow the file name directly. In
        // "melee.punchCurve[1][0]" the indices point at the 1.5 in the second key.
        Assert.StartsWith("broken.json: " + field, e.Message);
    }

    [Theory]
    [InlineData("{ \"pixelsPerUnit\": 190, ")]
    [InlineData("{ \"pixelsPerUnit\": 190, \"unknown\": 1 }")]
    public void Malformed_or_unknown_json_is_refused_with_the_file_name(string json)
    {
        // The first case is cut off in the middle of the object, the second is well formed but has
        // an unknown member. Both must surface as the loader's own exception, not as a bare JSON
        // one.
        var e = Assert.Throws<ContentDataException>(() => CombatDataLoader.ParseWeapons(json, "broken.json"));
        Assert.StartsWith("broken.json", e.Message);
    }

    /// <summary>The file with the value at a dotted path (indices in brackets) replaced by raw JSON.</summary>
    static string Replace(string json, string path, string rawValue)
    {
        // Comments are skipped because the parser rejects them by default; the text written back
        // no longer has them.
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        JsonNode parent = root;
        // Dropping "]" and splitting at "." and "[" turns "weapons[3].id" into weapons, 3, id.
        var steps = path.Replace("]", "", StringComparison.Ordinal).Split('.', '[');
        // Stops one step early, because a value can only be swapped through the object or array
        // that holds it. A step that parses as a number is taken as an array index.
        for (int i = 0; i < steps.Length - 1; i++)
            parent = int.TryParse(steps[i], out int k) ? parent[k]! : parent[steps[i]]!;
        // The raw text "null" parses to a null node, so the member stays in the file with the
        // value null and is not removed.
        var value = JsonNode.Parse(rawValue);
        string last = steps[^1];
        if (int.TryParse(last, out int idx))
            parent[idx] = value;
        else
            parent[last] = value;
        return root.ToJsonString();
    }
}
