using System.Text.Json;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Stickbrawl.Desktop.Assets;
using Stickbrawl.Desktop.Hosting;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Desktop.Tests;

/// <summary>
/// The code and the content against the shipped assets: every character a text can show is in the subset
/// font, every sprite and sound a built scene names is in assets/. A text, a sprite or a sound added
/// without its asset fails here instead of showing as '?', nothing or silence.
/// </summary>
[Collection("Desktop log")]
public sealed class AssetDriftTests
{
    static string Repo => GameExecutable.RepoRoot();

    static readonly Lazy<LoadedAssets> Assets = new(() => AssetLoader.Load(Path.Combine(Repo, "assets"), withPixels: false));

    static readonly Lazy<FontCharacters> Font = new(() =>
        FontCharacters.Read(File.ReadAllBytes(Path.Combine(Repo, "assets", "fonts", "NotoSansCJKsc-Bold-subset.otf")))
        ?? throw new InvalidOperationException("the subset font's cmap cannot be read"));

    // ---- characters ----

    public static TheoryData<string> TextSources => ["strings.zh.json", "strings.en.json", "data files", "code literals", "composed at run time"];

    /// <summary>Every text of a source, with where it comes from.</summary>
    static IEnumerable<(string where, string text)> Texts(string source)
    {
        switch (source)
        {
            case "strings.zh.json":
            case "strings.en.json":
                var tables = Stickbrawl.Content.Data.Texts.Tables;
                int lang = Array.IndexOf(tables.Files.ToArray(), source);
                Assert.True(lang >= 0, $"no string table {source}");
                foreach (var key in tables.Keys(lang))
                    yield return ($"'{key}'", tables.Get(lang, key));
                break;
            case "data files":
                // Names, descriptions and labels of the catalogue, arenas and the rest reach the screen as they stand.
                foreach (var file in Directory.GetFiles(Path.Combine(Repo, "src", "Game", "content", "data"), "*.json").Order(StringComparer.Ordinal))
                {
                    if (Path.GetFileName(file).StartsWith("strings.", StringComparison.Ordinal))
                        continue;
                    using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                    foreach (var s in JsonStrings(doc.RootElement))
                        yield return (Path.GetFileName(file), s);
                }
                break;
            case "code literals":
                // The fixed labels (a title, the pad's button names, "∞") are literals in the code; the subset tool
                // gathers every literal of src/Game and src/Desktop, so all of them must be in the font.
                foreach (var dir in new[] { "Game", "Desktop" })
                {
                    foreach (var file in SourceFiles(Path.Combine(Repo, "src", dir)))
                    {
                        var tree = CSharpSyntaxTree.ParseText(File.ReadAllText(file));
                        foreach (var token in tree.GetRoot().DescendantTokens())
                        {
                            if (token.Kind() is SyntaxKind.StringLiteralToken or SyntaxKind.CharacterLiteralToken or SyntaxKind.InterpolatedStringTextToken
                                or SyntaxKind.SingleLineRawStringLiteralToken or SyntaxKind.MultiLineRawStringLiteralToken)
                                yield return (Path.GetRelativePath(Repo, file), token.ValueText);
                        }
                    }
                }
                break;
            case "composed at run time":
                // Numbers, key names, player-typed-free labels built from enum names: printable ASCII.
                var ascii = new char[0x7F - 0x20];
                for (int c = 0x20; c < 0x7F; c++)
                    ascii[c - 0x20] = (char)c;
                yield return ("printable ASCII", new string(ascii));
                break;
            default:
                throw new ArgumentException(source);
        }
    }

    static IEnumerable<string> JsonStrings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                yield return e.GetString()!;
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    foreach (var s in JsonStrings(p.Value))
                        yield return s;
                }
                break;
            case JsonValueKind.Array:
                foreach (var v in e.EnumerateArray())
                {
                    foreach (var s in JsonStrings(v))
                        yield return s;
                }
                break;
        }
    }

    static IEnumerable<string> SourceFiles(string dir) =>
        Directory.GetFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);

    [Theory]
    [MemberData(nameof(TextSources))]
    public void Every_character_a_text_can_show_is_in_the_subset_font(string source)
    {
        var font = Font.Value;
        var missing = new SortedDictionary<int, string>();
        int texts = 0;
        foreach (var (where, text) in Texts(source))
        {
            texts++;
            for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            {
                int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i) : text[i];
                if (cp >= 0x20 && !font.Contains(cp))
                    missing.TryAdd(cp, where);
            }
        }
        Assert.True(texts > 0, $"{source}: no texts found");
        Assert.True(missing.Count == 0, $"{source}: not in the font (run tools/subset-font.sh, or add them to assets/fonts/extra-chars.txt): "
            + string.Join(", ", missing.Select(m => $"U+{m.Key:X4} in {m.Value}")));
    }

    [Fact]
    public void A_character_outside_the_font_is_told_apart_from_one_inside()
    {
        // The check above is only as good as the map it reads: a common character is in, a rare one is out.
        Assert.True(Font.Value.Contains('关'));
        Assert.True(Font.Value.Contains('A'));
        Assert.False(Font.Value.Contains('龘'));
        Assert.False(Font.Value.Contains(0x1F600));
        Assert.True(Font.Value.Count > 1000);
    }

    // ---- sprites and sounds ----

    public static TheoryData<string> Scenes => [.. SceneRegistry.All.Select(e => e.Name)];

    // Long enough for the timed tours (the shop's video card at 6.9 s, the HUD's revive offer at 14 s).
    const float TourSeconds = 16f;

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_sprite_and_sound_a_scene_names_is_in_the_assets(string name)
    {
        var assets = Assets.Value;
        var dataDir = Path.Combine(Path.GetTempPath(), "stickbrawl-drift-" + Guid.NewGuid().ToString("N"));
        var sprites = new SortedDictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var log = Log.Capture();
            var options = new Options { Scene = name, Headless = true, DataDir = dataDir, Seed = 4 };
            using var context = SceneContext.Create(options, assets);
            var scene = context.Scene;
            scene.SetSingleton<IAndroidHost>(new DesktopBridge(scene, static () => { }, null, options.VideoSeconds));
            SceneRegistry.Find(name)!.Build(context);
            scene.MakeCurrent();

            // The game is played through a level by the bot, which shops first: the screens' sprites change as they show.
            var bot = name == SceneRegistry.GameScene ? new AutoplayBot(scene, 1, 4) : null;
            int frames = bot is null ? (int)(TourSeconds / AutoplayRun.Frame) : (int)(AutoplayRun.LevelLimitSeconds / AutoplayRun.Frame);
            for (int f = 0; f < frames && !(bot?.Done ?? false); f++)
            {
                bot?.BeforeTick();
                scene.Tick(AutoplayRun.Frame);
                if (f % 10 == 0)
                    CollectSprites(scene, sprites);
            }
            CollectSprites(scene, sprites);
            if (scene.GetSingleton<Stickbrawl.Game>() is { } game)
                CollectNamedSprites(game, sprites);

            var problems = new List<string>();
            var absent = sprites.Where(s => !assets.Atlas.TryGet(s.Key, out _)).Select(s => $"'{s.Key}' ({s.Value})").ToList();
            if (absent.Count > 0)
                problems.Add($"sprites not in assets/sprites: {string.Join(", ", absent)}");
            var silent = AudioSystem.For(scene).MissingClips.Order(StringComparer.Ordinal).ToList();
            if (silent.Count > 0)
                problems.Add($"sounds not in assets/sounds or assets/music: {string.Join(", ", silent)}");
            problems.AddRange(log.Lines.Where(l => l.Contains("no sprite '", StringComparison.Ordinal)));
            Assert.True(problems.Count == 0, $"{name}: {string.Join("; ", problems)}");
            Assert.True(sprites.Count > 5, $"{name}: only {sprites.Count} sprites seen: the scene did not build");
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }
    }

    // What every node of the scene names, shown or hidden.
    static void CollectSprites(Scene scene, SortedDictionary<string, string> into)
    {
        foreach (var root in scene.Roots)
        {
            foreach (var c in root.GetAllInChildren<Component>())
            {
                string? sprite = c switch
                {
                    UISprite s => s.spriteName,
                    UITexture t => t.textureName,
                    SpriteRenderer r => r.sprite,
                    ParticleEffect p => p.sprite,
                    _ => null,
                };
                if (!string.IsNullOrEmpty(sprite))
                    into.TryAdd(sprite, c.Node.Name);
            }
        }
    }

    // What the screens put on their widgets only when a row or tab shows: the catalogue's icons, the mission
    // icons, the arenas' backgrounds and the frames of a chosen tile or open tab.
    static void CollectNamedSprites(Stickbrawl.Game game, SortedDictionary<string, string> into)
    {
        // A developer scene may build the director without the catalogue.
        if (game.Scene!.GetSingleton<Storage>() is { } storage)
        {
            foreach (var w in storage.weapons)
                into.TryAdd(w.sprName, $"weapon {w.id}");
            foreach (var o in storage.outfits)
                into.TryAdd(o.spriteName, $"outfit {o.id}");
            foreach (var p in storage.powerUps)
                into.TryAdd(p.sprName, $"power-up {p.type}");
        }
        foreach (var type in Enum.GetValues<MissionType>())
            into.TryAdd(DailyMissionPrefab.IconPrefix + ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture), $"mission {type}");
        foreach (var bg in game.bgSprites)
            into.TryAdd(bg, "arena background");
        foreach (var fixedName in new[]
                 {
                     ShopItemUI.TabSprite, ShopItemUI.ClosedTabSprite, ShopItemPrefab.FrameSprite, ShopItemPrefab.SelectedFrameSprite,
                     SelectWeaponPrefab.NoWeaponSprite, SelectWeaponPrefab.FrameSprite, SelectWeaponPrefab.ChosenFrameSprite,
                     DailyRewardPrefab.FrameSprite, DailyRewardPrefab.TodaySprite,
                 })
            into.TryAdd(fixedName, "screen constant");
    }
}
