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
}

/// <summary>
/// Reads assets/sprites/*.png into one atlas with the slicing borders of assets/sprites/sprites.json,
/// assets/fonts/*.otf, and the WAV headers of assets/sounds and assets/music. The first missing or
/// unreadable file stops loading with an <see cref="AssetException"/> that names it.
/// </summary>
public static class AssetLoader
{
    public const string SpriteManifest = "sprites.json";

    /// <param name="withPixels">
    /// False keeps no pixels and no font bytes (headless runs need no GPU data); every file is still read and
    /// checked in full, so a damaged asset stops both modes alike.
    /// </param>
    public static LoadedAssets Load(string folder, bool withPixels)
    {
        var spriteFiles = Files(folder, AssetFolder.SpritesDir, "*.png", required: true);
        var borders = ReadBorders(Path.Combine(folder, AssetFolder.SpritesDir, SpriteManifest));
        var sources = new List<SpriteAtlas.Source>(spriteFiles.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in spriteFiles)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!seen.Add(name))
                throw new AssetException($"two sprites are named '{name}': {file}");
            var source = ReadSprite(file, name, withPixels);
            if (borders.TryGetValue(name, out var b))
            {
                if (b.left + b.right > source.Width || b.bottom + b.top > source.Height)
                    throw new AssetException($"{SpriteManifest}: the border of '{name}' ({b.left}, {b.top}, {b.right}, {b.bottom}) does not fit its {source.Width}×{source.Height} picture");
                source = source with { Border = b };
            }
            sources.Add(source);
        }
        var atlas = SpriteAtlas.Build(sources, withPixels);

        var fontFiles = Files(folder, AssetFolder.FontsDir, "*.otf", required: true);
        var fonts = new List<byte[]>();
        foreach (var file in fontFiles)
        {
            var bytes = ReadFile(file, "font");
            // Checked in both modes: a font that would only fail once a window opens must not pass headless.
            if (FontCheck.Problem(bytes) is { } problem)
                throw new AssetException($"cannot read font {file}: {problem}");
            fonts.Add(withPixels ? bytes : []);
        }

        var sounds = Clips(Files(folder, AssetFolder.SoundsDir, "*.wav", required: true));
        var music = Clips(Files(folder, AssetFolder.MusicDir, "*.wav", required: true));
        return new LoadedAssets(folder, atlas, fonts, sounds, music);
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

    static SpriteAtlas.Source ReadSprite(string file, string name, bool withPixels)
    {
        return DecodeSprite(file, name, ReadFile(file, "sprite"), withPixels);
    }

    /// <summary>
    /// Decodes a sprite's PNG completely, in both modes, so a damaged picture stops start-up headless as it would
    /// in a window; the pixels are kept only when <paramref name="withPixels"/>.
    /// </summary>
    public static SpriteAtlas.Source DecodeSprite(string file, string name, byte[] png, bool withPixels)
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
        return new SpriteAtlas.Source(name, image.Width, image.Height, withPixels ? image.Data : null);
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
