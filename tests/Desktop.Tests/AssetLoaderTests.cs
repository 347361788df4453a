using Stickbrawl.Desktop.Assets;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Desktop.Tests;

public class AssetLoaderTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Loads_sprites_fonts_and_sound_lengths(bool withPixels)
    {
        using var a = TestAssets.Complete();
        var loaded = AssetLoader.Load(a.Folder, withPixels);
        Assert.Equal(["bg_0", "head"], loaded.Atlas.SpriteNames);
        var bg = loaded.Atlas["bg_0"];
        Assert.Equal((8, 4), (bg.Width, bg.Height));
        Assert.Equal(0.5f, loaded.Sounds.Single(c => c.name == "hit").length, 3);
        Assert.Equal(2f, loaded.Music.Single(c => c.name == "menu").length, 3);
        Assert.Equal(withPixels, loaded.Atlas.Pages[0].Pixels is not null);
        Assert.Single(loaded.Fonts);
        Assert.Equal(withPixels, loaded.Fonts[0].Length > 0);
    }

    [Fact]
    public void Sprite_pixels_go_into_the_atlas_premultiplied()
    {
        using var a = TestAssets.Complete();
        var atlas = AssetLoader.Load(a.Folder, withPixels: true).Atlas;
        var r = atlas["head"];
        var page = atlas.Pages[r.Page];
        int i = ((r.Y + 1) * page.Width + r.X + 1) * 4;
        // (10, 20, 30) at alpha 128.
        Assert.Equal(new byte[] { 5, 10, 15, 128 }, page.Pixels![i..(i + 4)]);
    }

    [Fact]
    public void The_toolkit_reads_sizes_and_slicing_borders_from_the_atlas()
    {
        using var a = TestAssets.Complete();
        ISpriteInfo atlas = AssetLoader.Load(a.Folder, withPixels: false).Atlas;
        // The manifest lists borders left, top, right, bottom.
        Assert.True(atlas.TryGetSprite("bg_0", out var bg));
        Assert.Equal(new UISpriteInfo(8, 4, new UIBorder(left: 2f, bottom: 0f, right: 3f, top: 1f)), bg);
        Assert.True(atlas.TryGetSprite("head", out var head));
        Assert.Equal(new UISpriteInfo(3, 3), head);
        Assert.False(atlas.TryGetSprite("gone", out _));
    }

    [Fact]
    public void Without_a_manifest_sprites_load_unsliced_and_it_is_said()
    {
        using var a = TestAssets.Complete();
        File.Delete(a.Path_("sprites/sprites.json"));
        using var log = Log.Capture();
        var atlas = AssetLoader.Load(a.Folder, withPixels: false).Atlas;
        Assert.True(atlas.TryGetSprite("bg_0", out var bg) && bg.border.IsZero);
        Assert.Contains(log.Warnings, w => w.Contains("sprites.json", StringComparison.Ordinal));
    }

    public static TheoryData<string, Action<TestAssets>, string> Broken => new()
    {
        { "a manifest that is not JSON", a => a.Write("sprites/sprites.json", "{nope"u8.ToArray()), "sprites.json" },
        { "a border of three numbers", a => a.Write("sprites/sprites.json", """{"head": {"border": [1, 1, 1]}}"""u8.ToArray()), "'head'.border" },
        { "a negative border", a => a.Write("sprites/sprites.json", """{"head": {"border": [1, -1, 1, 1]}}"""u8.ToArray()), "'head'.border[1]" },
        { "a border wider than its picture", a => a.Write("sprites/sprites.json", """{"bg_0": {"border": [5, 0, 4, 0]}}"""u8.ToArray()), "'bg_0'" },
        { "no sprites folder", a => Directory.Delete(a.Path_("sprites"), true), "sprites" },
        { "no music folder", a => Directory.Delete(a.Path_("music"), true), "music" },
        { "no fonts", a => File.Delete(a.Path_("fonts/face.otf")), "fonts" },
        { "a PNG that is not one", a => a.Write("sprites/broken.png", "nope"u8.ToArray()), "broken.png" },
        { "a truncated PNG", a => a.Write("sprites/cut.png", File.ReadAllBytes(a.Path_("sprites/bg_0.png"))[..30]), "cut.png" },
        { "a WAV that is not one", a => a.Write("sounds/bad.wav", new byte[20]), "bad.wav" },
        { "a font that is not one", a => a.Write("fonts/zz.otf", "hello world!!"u8.ToArray()), "zz.otf" },
        // The font library reads a damaged font through raw pointers and kills the process: these must be caught first.
        { "a truncated font", a => a.Write("fonts/face.otf", TestAssets.RealFont.Value[..200_000]), "runs past the end" },
        { "a font with a damaged table", a => a.Write("fonts/face.otf", Damaged(TestAssets.RealFont.Value, 300_000)), "checksum" },
        { "a font with only its header", a => a.Write("fonts/face.otf", "OTTO\0\0\0\0\0\0\0\0"u8.ToArray()), "face.otf" },
        { "a PNG with a damaged chunk", a => a.Write("sprites/bg_0.png", Damaged(File.ReadAllBytes(a.Path_("sprites/bg_0.png")), 45)), "CRC" },
        { "a PNG cut inside its data", a => a.Write("sprites/bg_0.png", File.ReadAllBytes(a.Path_("sprites/bg_0.png"))[..^20]), "bg_0.png" },
        // Reading a pipe waits for a writer for ever: start-up must refuse it, not hang.
        { "a pipe named like a sprite", a => MakeFifo(a.Path_("sprites/zz.png")), "not a regular file" },
        { "a pipe named like a sound", a => MakeFifo(a.Path_("sounds/zz.wav")), "not a regular file" },
    };

    static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
    }

    static byte[] Damaged(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        for (int i = at; i < at + 4; i++)
            copy[i] ^= 0x5A;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_missing_or_unreadable_file_stops_loading_with_its_name_in_both_modes(string why, Action<TestAssets> breakIt, string named)
    {
        using var a = TestAssets.Complete();
        breakIt(a);
        foreach (bool withPixels in new[] { true, false })
        {
            var e = Assert.Throws<AssetException>(() => AssetLoader.Load(a.Folder, withPixels));
            Assert.True(e.Message.Contains(named, StringComparison.Ordinal), $"{why}: {e.Message}");
            Assert.DoesNotContain(e.Message, c => char.IsControl(c));
        }
    }

    [Fact]
    public void The_assets_folder_is_the_given_one_or_the_one_beside_the_executable()
    {
        using var a = TestAssets.Complete();
        Assert.Equal(a.Folder, AssetFolder.Locate(a.Folder));
        var e = Assert.Throws<AssetException>(() => AssetFolder.Locate(Path.Combine(a.Folder, "nothing-here")));
        Assert.Contains("nothing-here", e.Message, StringComparison.Ordinal);

        var exeDir = Path.Combine(a.Folder, "bin");
        Directory.CreateDirectory(Path.Combine(exeDir, "assets", "sprites"));
        Assert.Equal(Path.Combine(exeDir, "assets"), AssetFolder.Locate(null, exeDir));
    }
}
