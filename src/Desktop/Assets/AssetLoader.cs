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
    /// <param name="withPixels">False reads only image sizes and skips font bytes (headless runs need no GPU data).</param>
    public const string SpriteManifest = "sprites.json";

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
            byte[] bytes;
            try
            {
                bytes = withPixels ? File.ReadAllBytes(file) : [];
                if (withPixels && (bytes.Length < 12 || !IsFontHeader(bytes)))
                    throw new InvalidDataException("not an OpenType font");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                throw new AssetException($"cannot read font {file}: {e.Message}", e);
            }
            fonts.Add(bytes);
        }

        var sounds = Clips(Files(folder, AssetFolder.SoundsDir, "*.wav", required: true));
        var music = MusicClips(Files(folder, AssetFolder.MusicDir, "*.wav", required: false));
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
        try
        {
            using var stream = File.OpenRead(file);
            if (!withPixels)
            {
                var info = ImageInfo.FromStream(stream) ?? throw new InvalidDataException("not a PNG image");
                return new SpriteAtlas.Source(name, info.Width, info.Height, null);
            }
            var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            return new SpriteAtlas.Source(name, image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            throw new AssetException($"cannot read sprite {file}: {e.Message}", e);
        }
    }

    static bool IsFontHeader(byte[] b)
        => (b[0] == 'O' && b[1] == 'T' && b[2] == 'T' && b[3] == 'O') || (b[0] == 0 && b[1] == 1 && b[2] == 0 && b[3] == 0) || (b[0] == 't' && b[1] == 'r' && b[2] == 'u' && b[3] == 'e');

    // The game plays on without a track it cannot read (or without music at all); it says so once per file.
    static List<AudioClip> MusicClips(List<string> files)
    {
        var clips = new List<AudioClip>(files.Count);
        foreach (var file in files)
        {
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
