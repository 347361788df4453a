/*
 * Checks loading of the asset folder: sprites packed into an atlas, fonts, sounds and music, at
 * several densities and through the atlas cache. Each test starts from a complete temporary asset
 * set, changes what it needs, then loads and looks at the result, the exception or the captured
 * log. Broken sprites, sounds and fonts must stop loading, while unreadable music only drops the
 * track. Cache saves run apart from the load that starts them, so tests await LastSave before they
 * touch the entry or load again.
 */
using Stickbrawl.Desktop.Assets;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Desktop.Tests;

public class AssetLoaderTests
{
    /// <summary>
    /// Without pixels, the names, sizes and sound lengths must be the same as with them. Only the
    /// page pixels become null and the font's bytes empty; the font keeps its place in the list.
    /// </summary>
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
        // Byte offset of the sprite's pixel (1, 1): whole page rows down to Y + 1, then X + 1
        // across, at four bytes a pixel. Premultiplied by 128/255, the colours 10, 20 and 30
        // become 5, 10 and 15.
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

    /// <summary>
    /// The manifest is optional, unlike the pictures: without it the border is zero and a warning
    /// names the file. The log capture has to begin before the load to see that warning.
    /// </summary>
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

    /// <summary>
    /// Each case has a description, a change to a complete asset set, and a text the error must
    /// contain. The too-wide border takes 5 + 4 = 9 of 8 pixels. A PNG's signature and header chunk
    /// fill 33 bytes, so keeping 30 cuts inside the header. Dropping the last 20 bytes removes the
    /// 12-byte end chunk and the tail of the chunk before it.
    /// </summary>
    public static TheoryData<string, Action<TestAssets>, string> Broken => new()
    {
        { "a manifest that is not JSON", a => a.Write("sprites/sprites.json", "{nope"u8.ToArray()), "sprites.json" },
        { "a border of three numbers", a => a.Write("sprites/sprites.json", """{"head": {"border": [1, 1, 1]}}"""u8.ToArray()), "'head'.border" },
        { "a negative border", a => a.Write("sprites/sprites.json", """{"head": {"border": [1, -1, 1, 1]}}"""u8.ToArray()), "'head'.border[1]" },
        { "a border wider than its picture", a => a.Write("sprites/sprites.json", """{"bg_0": {"border": [5, 0, 4, 0]}}"""u8.ToArray()), "'bg_0'" },
        { "no sprites folder", a => Directory.Delete(a.Path_("sprites"), true), "sprites" },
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

    /// <summary>
    /// Runs the system's mkfifo command and waits for it, so the pipe exists before loading starts.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
    }

    /// <summary>
    /// Works on a copy, so the caller's array stays whole for other cases. XOR with a non-zero
    /// value changes each of the four bytes whatever it held, and the length stays the same, so
    /// only a content check can notice. The four bytes from the given position must lie inside the
    /// array.
    /// </summary>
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
        // The folder is broken once and loaded in both modes: a load that skips pixels must still
        // find the damage. The message must also be free of control characters, line breaks
        // included.
        foreach (bool withPixels in new[] { true, false })
        {
            var e = Assert.Throws<AssetException>(() => AssetLoader.Load(a.Folder, withPixels));
            Assert.True(e.Message.Contains(named, StringComparison.Ordinal), $"{why}: {e.Message}");
            Assert.DoesNotContain(e.Message, c => char.IsControl(c));
        }
    }

    [Theory]
    [InlineData("no music folder")]
    [InlineData("a track that is not a WAV")]
    [InlineData("a pipe named like a track")]
    public void Music_that_cannot_be_read_leaves_the_game_without_that_track_and_says_so(string why)
    {
        using var a = TestAssets.Complete();
        if (why == "no music folder")
            Directory.Delete(a.Path_("music"), true);
        else if (why == "a pipe named like a track")
            MakeFifo(a.Path_("music/broken.wav"));
        else
            a.Write("music/broken.wav", new byte[20]);
        using var log = Log.Capture();
        var loaded = AssetLoader.Load(a.Folder, withPixels: true);
        Assert.DoesNotContain(loaded.Music, c => c.name == "broken");
        // The complete set has one track, so a broken second one leaves a count of 1, and a
        // removed folder leaves 0.
        Assert.Equal(why == "no music folder" ? 0 : 1, loaded.Music.Count);
        if (why != "no music folder")
            Assert.Single(log.Warnings, w => w.Contains("broken.wav", StringComparison.Ordinal));
    }

    [Fact]
    public void The_assets_folder_is_the_given_one_or_the_one_beside_the_executable()
    {
        using var a = TestAssets.Complete();
        Assert.Equal(a.Folder, AssetFolder.Locate(a.Folder));
        var e = Assert.Throws<AssetException>(() => AssetFolder.Locate(Path.Combine(a.Folder, "nothing-here")));
        Assert.Contains("nothing-here", e.Message, StringComparison.Ordinal);

        // With no folder given, the search starts from the executable's folder, passed in here so
        // the test does not depend on where it runs.
        var exeDir = Path.Combine(a.Folder, "bin");
        Directory.CreateDirectory(Path.Combine(exeDir, "assets", "sprites"));
        Assert.Equal(Path.Combine(exeDir, "assets"), AssetFolder.Locate(null, exeDir));
    }
}

/// <summary>Sprites at several densities, and the packed atlas kept between launches.</summary>
public sealed class SpriteDensityAndCacheTests : IDisposable
{
    readonly TestAssets a = TestAssets.Complete();
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's cache entries. The
    /// folder is only named here, not created.
    /// </summary>
    readonly string cacheDir = Path.Combine(Path.GetTempPath(), "stickbrawl-cache-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The 2× picture is exactly double, 16×8, and has no red, so its first byte tells it from the
    /// 1× picture.
    /// </summary>
    public SpriteDensityAndCacheTests()
    {
        // bg_0 (8×4, border 2, 1, 3, 0) also at 2×; head only at 1×.
        a.Png("sprites/bg_0@2x.png", 16, 8, (x, y) => (0, 255, (byte)(x * 10), 255));
    }

    public void Dispose()
    {
        a.Dispose();
        if (Directory.Exists(cacheDir))
            Directory.Delete(cacheDir, recursive: true);
    }

    /// <summary>
    /// At 1.2 the 1× picture is too small, so 2× is taken. At 3 nothing covers the scale and the
    /// largest one, 2×, serves. The head has only its 1× picture and stays at density 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(1.2f, 2)]
    [InlineData(2f, 2)]
    [InlineData(3f, 2)]
    public void Each_sprite_comes_at_the_smallest_density_that_covers_the_scale_and_lays_out_at_its_1x_size(float scale, int bgDensity)
    {
        var atlas = AssetLoader.Load(a.Folder, withPixels: true, scale).Atlas;
        var bg = atlas["bg_0"];
        // The atlas entry holds the real pixel size, 16×8 at density 2, while the size used for
        // layout further down stays 8×4.
        Assert.Equal((8 * bgDensity, 4 * bgDensity, bgDensity), (bg.Width, bg.Height, bg.Density));
        Assert.Equal(1, atlas["head"].Density);
        Assert.Equal(["bg_0", "head"], atlas.SpriteNames);
        // The toolkit sees the 1× size and the border in virtual pixels at every density.
        Assert.True(atlas.TryGetSprite("bg_0", out var info));
        Assert.Equal(new UISpriteInfo(8, 4, new UIBorder(left: 2f, bottom: 0f, right: 3f, top: 1f)), info);
        // The green 2× picture, not the red 1× one.
        var page = atlas.Pages[bg.Page].Pixels!;
        Assert.Equal(bgDensity == 2 ? 0 : 255, page[(bg.Y * atlas.Pages[bg.Page].Width + bg.X) * 4]);
    }

    /// <summary>
    /// Twice the width of 8 is 16, so 15 is refused. The other picture has no 1× picture to take
    /// its layout size from.
    /// </summary>
    [Theory]
    [InlineData("sprites/bg_0@2x.png", 15, 8, "bg_0@2x.png")]
    [InlineData("sprites/only@3x.png", 9, 9, "only")]
    public void A_density_picture_of_the_wrong_size_or_without_its_1x_picture_is_refused_by_name(string file, int w, int h, string named)
    {
        a.Png(file, w, h, (_, _) => (1, 2, 3, 255));
        var e = Assert.Throws<AssetException>(() => AssetLoader.Load(a.Folder, withPixels: true, 3f));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both atlases must be loaded with pixels: two pages without them would compare as equal empty
    /// spans. White and Dot are added by hand because SpriteNames does not list them.
    /// </summary>
    static void SameAtlas(SpriteAtlas x, SpriteAtlas y)
    {
        Assert.Equal(x.SpriteNames, y.SpriteNames);
        Assert.Equal(x.Pages.Count, y.Pages.Count);
        for (int i = 0; i < x.Pages.Count; i++)
            Assert.True(x.Pages[i].Pixels.AsSpan().SequenceEqual(y.Pages[i].Pixels), $"page {i} differs");
        foreach (var n in x.SpriteNames.Append(SpriteAtlas.White).Append(SpriteAtlas.Dot))
            Assert.Equal(x[n], y[n]);
        Assert.Equal(x.BorderOf("bg_0"), y.BorderOf("bg_0"));
    }

    [Fact]
    public async Task The_packed_atlas_is_read_back_from_the_cache_while_the_sprites_stay_the_same()
    {
        var cache = new AtlasCache(cacheDir);
        var first = AssetLoader.Load(a.Folder, withPixels: true, 2f, cache);
        Assert.False(first.AtlasFromCache);
        // The load returns before its save is known to be finished; without this wait the file
        // might not be there yet.
        await cache.LastSave;
        Assert.True(File.Exists(cache.FileFor(2)));
        var second = AssetLoader.Load(a.Folder, withPixels: true, 2f, cache);
        Assert.True(second.AtlasFromCache);
        SameAtlas(first.Atlas, second.Atlas);
        // Another density is another entry.
        Assert.False(AssetLoader.Load(a.Folder, withPixels: true, 1f, cache).AtlasFromCache);
        // Lets the save end before Dispose deletes the folder.
        await cache.LastSave;
    }

    /// <summary>
    /// Each change gets the asset set and the path of the cache entry. The first two alter the
    /// sources and leave the entry whole, the others damage the entry itself. The flipped byte
    /// keeps the file's length, so a size check alone would miss it.
    /// </summary>
    public static TheoryData<string, Action<TestAssets, string>> Stale => new()
    {
        { "a sprite changed", (t, _) => t.Png("sprites/head.png", 3, 3, (_, _) => (200, 0, 0, 255)) },
        { "a border changed", (t, _) => t.Write("sprites/sprites.json", """{"bg_0": {"border": [1, 1, 1, 1]}}"""u8.ToArray()) },
        { "the entry is cut short", (_, f) => File.WriteAllBytes(f, File.ReadAllBytes(f)[..100]) },
        { "a byte of the entry is damaged", (_, f) => { var b = File.ReadAllBytes(f); b[^10] ^= 0x5A; File.WriteAllBytes(f, b); } },
        { "the entry is not one", (_, f) => File.WriteAllText(f, "hello") },
    };

    [Theory]
    [MemberData(nameof(Stale))]
    public async Task A_stale_or_damaged_entry_is_rebuilt_from_the_sprites(string why, Action<TestAssets, string> change)
    {
        var cache = new AtlasCache(cacheDir);
        AssetLoader.Load(a.Folder, withPixels: true, 1f, cache);
        await cache.LastSave;
        change(a, cache.FileFor(1));
        var fresh = AssetLoader.Load(a.Folder, withPixels: true, 1f, cache);
        Assert.False(fresh.AtlasFromCache, why);
        await cache.LastSave;
        // A load without a cache is the reference: the rebuilt atlas must match it in pixels,
        // positions and border.
        SameAtlas(AssetLoader.Load(a.Folder, withPixels: true, 1f).Atlas, fresh.Atlas);
        // Rebuilt: the next launch reads it again.
        Assert.True(AssetLoader.Load(a.Folder, withPixels: true, 1f, cache).AtlasFromCache, why);
    }

    [Fact]
    public async Task A_cache_folder_that_cannot_be_written_is_skipped()
    {
        // A file where the folder should be: nothing can be created under it.
        File.WriteAllText(cacheDir, "in the way");
        try
        {
            using var log = Log.Capture();
            var cache = new AtlasCache(Path.Combine(cacheDir, "stickbrawl"));
            var loaded = AssetLoader.Load(a.Folder, withPixels: true, 1f, cache);
            Assert.False(loaded.AtlasFromCache);
            await cache.LastSave;
            Assert.Equal(["bg_0", "head"], loaded.Atlas.SpriteNames);
            // The second load misses as well, since nothing could be saved. The failed save must
            // neither throw when awaited nor log a warning.
            Assert.False(AssetLoader.Load(a.Folder, withPixels: true, 1f, cache).AtlasFromCache);
            await cache.LastSave;
            Assert.Empty(log.Warnings);
        }
        finally
        {
            // Dispose removes only a directory, so the blocking file has to be deleted here.
            File.Delete(cacheDir);
        }
    }

    [Fact]
    public void The_cache_lives_in_the_users_cache_folder()
    {
        // On Windows the test passes without checking anything.
        if (OperatingSystem.IsWindows())
            return;
        // The variable belongs to the whole process, so the old value is put back even when a
        // check fails. A null value removes it again.
        var old = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "/tmp/xdg-cache");
            Assert.Equal("/tmp/xdg-cache/stickbrawl", AtlasCache.Default()!.Folder);
            // A relative path is ignored, and the folder falls back to .cache under the user's
            // home.
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "relative/path");
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "stickbrawl"), AtlasCache.Default()!.Folder);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", old);
        }
    }
}
