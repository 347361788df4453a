using System.Text.Json;
using StbImageSharp;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Desktop.Assets;

/// <summary>Everything read from the assets folder at start-up.</summary>
public sealed class LoadedAssets
{
    public LoadedAssets(string folder, SpriteAtlas atlas, IReadOnlyList<byte[]> fonts, IReadOnlyList<AudioClip> sounds, IReadOnlyList<AudioClip> music)
    {
        Folder = folder;
        Atlas = atlas;
        Fonts = fonts;
        Sounds = sounds;
        Music = music;
    }

    public string Folder { get; }
    public SpriteAtlas Atlas { get; }

    /// <summary>The OTF files' bytes in file-name order (the first is the main face, the rest fall back).</summary>
    public IReadOnlyList<byte[]> Fonts { get; }
    public IReadOnlyList<AudioClip> Sounds { get; }
    public IReadOnlyList<AudioClip> Music { get; }

    /// <summary>Milliseconds spent reading, decoding and packing the sprites (or reading the cached atlas).</summary>
    public double SpriteMilliseconds { get; init; }

    /// <summary>True when the atlas came from the on-disk cache instead of the PNG files.</summary>
    public bool AtlasFromCache { get; init; }

    /// <summary>Done when the atlas is cached (or was not to be): after that its pixels may be released.</summary>
    public Task AtlasSaved { get; init; } = Task.CompletedTask;

    /// <summary>The density the sprites were asked for (1, 2 or 3; a sprite without it comes at its best).</summary>
    public int SpriteDensity { get; init; } = 1;
}

/// <summary>
/// Reads assets/sprites/*.png into one atlas with the slicing borders of assets/sprites/sprites.json,
/// assets/fonts/*.otf, and the WAV headers of assets/sounds and assets/music. The first missing or
/// unreadable file stops loading with an <see cref="AssetException"/> that names it.
/// </summary>
public static class AssetLoader
{
    public const string SpriteManifest = "sprites.json";

    /// <summary>The densities a sprite may come in: NAME.png, NAME@2x.png, NAME@3x.png.</summary>
    public static readonly int[] Densities = [1, 2, 3];

    /// <param name="folder">The asset folder: fonts, sprites and sounds.</param>
    /// <param name="withPixels">
    /// False keeps no pixels and no font bytes (headless runs need no GPU data); every file is still read and
    /// checked in full, so a damaged asset stops both modes alike.
    /// </param>
    /// <param name="deviceScale">Device pixels per virtual pixel the window starts at: each sprite is loaded at the smallest density that is at least that (else its largest).</param>
    /// <param name="cache">Where the packed atlas is kept between launches, or null for none.</param>
    public static LoadedAssets Load(string folder, bool withPixels, float deviceScale = 1f, AtlasCache? cache = null)
    {
        // Fonts and sounds are read on another core while the sprites decode; a broken sprite is still named first.
        var rest = Task.Run(() => (Fonts(folder, withPixels), Clips(Files(folder, AssetFolder.SoundsDir, "*.wav", required: true)),
            MusicClips(Files(folder, AssetFolder.MusicDir, "*.wav", required: false))));
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        int density = withPixels ? DensityFor(deviceScale) : 1;
        var atlas = LoadSprites(folder, withPixels, density, cache, out bool fromCache);
        double spriteMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var (fonts, sounds, music) = rest.GetAwaiter().GetResult();
        return new LoadedAssets(folder, atlas, fonts, sounds, music)
        {
            SpriteMilliseconds = spriteMs,
            AtlasFromCache = fromCache,
            SpriteDensity = density,
            AtlasSaved = cache?.LastSave ?? Task.CompletedTask,
        };
    }

    /// <summary>
    /// The slicing borders the manifest gives, by sprite name. It lists borders as left, top, right, bottom
    /// in pixels; a sprite without one is drawn unsliced. No manifest: no borders (and a warning).
    /// </summary>
    static Dictionary<string, UIBorder> ReadBorders(string file)
    {
        var borders = new Dictionary<string, UIBorder>(StringComparer.Ordinal);
        if (!File.Exists(file))
        {
            Log.Warning($"no sprite manifest at {file}: sliced sprites are drawn stretched");
            return borders;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new AssetException($"{file}: expected an object of sprites");
            foreach (var sprite in doc.RootElement.EnumerateObject())
            {
                if (sprite.Value.ValueKind != JsonValueKind.Object || !sprite.Value.TryGetProperty("border", out var border))
                    continue;
                if (border.ValueKind != JsonValueKind.Array || border.GetArrayLength() != 4)
                    throw new AssetException($"{file}: '{sprite.Name}'.border must be four numbers (left, top, right, bottom)");
                var v = new float[4];
                int i = 0;
                foreach (var e in border.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out v[i]) || !(v[i] >= 0f))
                        throw new AssetException($"{file}: '{sprite.Name}'.border[{i}] is not a number of pixels ≥ 0");
                    i++;
                }
                borders[sprite.Name] = new UIBorder(left: v[0], bottom: v[3], right: v[2], top: v[1]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new AssetException($"cannot read the sprite manifest {file}: {e.Message}", e);
        }
        return borders;
    }

    /// <summary>Only the sprites, with pixels, at a density (a window that grew past the one it opened with).</summary>
    public static SpriteAtlas LoadAtlas(string folder, int density, AtlasCache? cache)
        => LoadSprites(folder, withPixels: true, density, cache, out _);

    /// <summary>The smallest density that is at least <paramref name="deviceScale"/>, else the largest.</summary>
    public static int DensityFor(float deviceScale)
    {
        foreach (int d in Densities)
        {
            if (d >= deviceScale - 1e-3f)
                return d;
        }
        return Densities[^1];
    }

    static SpriteAtlas LoadSprites(string folder, bool withPixels, int density, AtlasCache? cache, out bool fromCache)
    {
        fromCache = false;
        var pngs = Files(folder, AssetFolder.SpritesDir, "*.png", required: true);
        var borders = ReadBorders(Path.Combine(folder, AssetFolder.SpritesDir, SpriteManifest));
        var chosen = Choose(pngs, density);

        // Read every file first (their bytes are the cache's key), then decode on all cores.
        var bytes = new byte[chosen.Count][];
        var failures = new Exception?[chosen.Count];
        Parallel.For(0, chosen.Count, i =>
        {
            try
            {
                bytes[i] = ReadFile(chosen[i].File, "sprite");
            }
            catch (AssetException e)
            {
                failures[i] = e;
            }
        });
        ThrowFirst(failures);

        byte[]? key = null;
        if (withPixels && cache is not null)
        {
            key = CacheKey(chosen, bytes, borders, density);
            if (cache.TryLoad(density, key) is { } cached)
            {
                fromCache = true;
                return cached;
            }
        }

        // Headless runs decode too (a damaged picture stops both modes alike) but keep no pixels.
        var sources = new SpriteAtlas.Source[chosen.Count];
        Parallel.For(0, chosen.Count, i =>
        {
            try
            {
                sources[i] = Bordered(DecodeSprite(chosen[i].File, chosen[i].Name, bytes[i], withPixels, chosen[i].Density), borders);
            }
            catch (AssetException e)
            {
                failures[i] = e;
            }
        });
        ThrowFirst(failures);
        var atlas = SpriteAtlas.Build(sources, withPixels);
        if (key is not null)
            cache!.SaveInBackground(density, key, atlas);
        return atlas;
    }

    /// <summary>The first failure in file order, so a broken asset folder always names the same file.</summary>
    static void ThrowFirst(Exception?[] failures)
    {
        foreach (var f in failures)
        {
            if (f is not null)
                throw f;
        }
    }

    /// <summary>Each sprite's file at the density wanted: NAME@Dx.png when there is one, else the best it has.</summary>
    static List<(string Name, string File, int Density)> Choose(List<string> pngs, int density)
    {
        var byName = new SortedDictionary<string, SortedDictionary<int, string>>(StringComparer.Ordinal);
        foreach (var file in pngs)
        {
            var stem = Path.GetFileNameWithoutExtension(file);
            int d = 1;
            int at = stem.LastIndexOf('@');
            if (at > 0 && stem.Length == at + 3 && stem[^1] == 'x' && stem[at + 1] is >= '2' and <= '9')
            {
                d = stem[at + 1] - '0';
                stem = stem[..at];
            }
            if (!byName.TryGetValue(stem, out var files))
                byName[stem] = files = new SortedDictionary<int, string>();
            if (!files.TryAdd(d, file))
                throw new AssetException($"two sprites are named '{stem}': {file}");
        }
        var chosen = new List<(string, string, int)>(byName.Count);
        foreach (var (name, files) in byName)
        {
            if (!files.ContainsKey(1))
                throw new AssetException($"sprite '{name}' has no 1× picture {name}.png beside {files.Values.First()}");
            int pick = files.Keys.Where(d => d >= density).DefaultIfEmpty(files.Keys.Max()).Min();
            chosen.Add((name, files[pick], pick));
        }
        return chosen;
    }

    static SpriteAtlas.Source Bordered(SpriteAtlas.Source source, Dictionary<string, UIBorder> borders)
    {
        if (!borders.TryGetValue(source.Name, out var b))
            return source;
        int vw = source.Width / source.Density, vh = source.Height / source.Density;
        if (b.left + b.right > vw || b.bottom + b.top > vh)
            throw new AssetException($"{SpriteManifest}: the border of '{source.Name}' ({b.left}, {b.top}, {b.right}, {b.bottom}) does not fit its {vw}×{vh} picture");
        return source with { Border = b };
    }

    /// <summary>A hash of everything the atlas is made of, and of how it is made.</summary>
    static byte[] CacheKey(List<(string Name, string File, int Density)> chosen, byte[][] bytes, Dictionary<string, UIBorder> borders, int density)
    {
        using var h = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        var text = new System.Text.StringBuilder();
        text.Append("atlas v1 padding ").Append(SpriteAtlas.Padding).Append(" page ").Append(SpriteAtlas.MaxPageSize).Append(" density ").Append(density).Append('\n');
        for (int i = 0; i < chosen.Count; i++)
        {
            var b = borders.TryGetValue(chosen[i].Name, out var x) ? x : default;
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{chosen[i].Name}@{chosen[i].Density} {bytes[i].Length} {b.left} {b.bottom} {b.right} {b.top}\n");
        }
        h.AppendData(System.Text.Encoding.UTF8.GetBytes(text.ToString()));
        foreach (var b in bytes)
            h.AppendData(b);
        return h.GetHashAndReset();
    }

    static List<string> Files(string folder, string sub, string pattern, bool required)
    {
        var dir = Path.Combine(folder, sub);
        if (!Directory.Exists(dir))
        {
            if (required)
                throw new AssetException($"asset folder missing: {dir}");
            return new List<string>();
        }
        var files = Directory.GetFiles(dir, pattern).ToList();
        files.Sort(StringComparer.Ordinal);
        if (files.Count == 0 && required)
            throw new AssetException($"no {pattern} files in {dir}");
        return files;
    }

    /// <summary>
    /// Decodes a sprite's PNG completely, in both modes, so a damaged picture stops start-up headless as it would
    /// in a window; the pixels are kept only when <paramref name="withPixels"/>. The one place a sprite's pixels
    /// are read; it runs on several threads at once (one sprite each) and touches nothing shared.
    /// </summary>
    public static SpriteAtlas.Source DecodeSprite(string file, string name, byte[] png, bool withPixels, int density = 1)
    {
        if (PngCheck.Problem(png) is { } problem)
            throw new AssetException($"cannot read sprite {file}: {problem}");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new AssetException($"cannot read sprite {file}: the picture cannot be decoded ({e.GetType().Name})", e);
        }
        if (image.Width <= 0 || image.Height <= 0 || image.Data is null || image.Data.Length < (long)image.Width * image.Height * 4)
            throw new AssetException($"cannot read sprite {file}: the picture decodes to no pixels");
        if (image.Width % density != 0 || image.Height % density != 0)
            throw new AssetException($"cannot read sprite {file}: {image.Width}×{image.Height} is not a whole {density}× picture");
        return new SpriteAtlas.Source(name, image.Width, image.Height, withPixels ? image.Data : null, Density: density);
    }

    /// <summary>An asset's bytes; a pipe, device or folder in its place is refused instead of blocking start-up.</summary>
    static byte[] ReadFile(string file, string kind)
    {
        var bytes = RegularFile.Read(file, MaxAssetBytes, out var problem);
        if (problem is not null)
            throw new AssetException($"cannot read {kind} {file}: {problem}");
        return bytes ?? throw new AssetException($"cannot read {kind} {file}: it is gone");
    }

    /// <summary>No asset of ours comes near this; more is not an asset.</summary>
    public const long MaxAssetBytes = 64L * 1024 * 1024;

    static List<byte[]> Fonts(string folder, bool withPixels)
    {
        var fonts = new List<byte[]>();
        foreach (var file in Files(folder, AssetFolder.FontsDir, "*.otf", required: true))
        {
            var bytes = ReadFile(file, "font");
            // Checked in both modes: a font that would only fail once a window opens must not pass headless.
            if (FontCheck.Problem(bytes) is { } problem)
                throw new AssetException($"cannot read font {file}: {problem}");
            fonts.Add(withPixels ? bytes : []);
        }
        return fonts;
    }

    // The game plays on without a track it cannot read (or without music at all); it says so once per file.
    static List<AudioClip> MusicClips(List<string> files)
    {
        var clips = new List<AudioClip>(files.Count);
        foreach (var file in files)
        {
            // A pipe or device under the name would block the read: left out like any unreadable track.
            if (RegularFile.Problem(file) is { } problem)
            {
                Log.Warning($"cannot read music {file}: {problem}; the game plays on without it");
                continue;
            }
            try
            {
                clips.Add(AudioClip.FromWavFile(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                Log.Warning($"cannot read music {file}: {e.Message}; the game plays on without it");
            }
        }
        return clips;
    }

    static List<AudioClip> Clips(List<string> files)
    {
        var clips = new List<AudioClip>(files.Count);
        foreach (var file in files)
        {
            if (RegularFile.Problem(file) is { } problem)
                throw new AssetException($"cannot read sound {file}: {problem}");
            try
            {
                clips.Add(AudioClip.FromWavFile(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                throw new AssetException(e is InvalidDataException ? $"cannot read sound {e.Message}" : $"cannot read sound {file}: {e.Message}", e);
            }
        }
        return clips;
    }
}
