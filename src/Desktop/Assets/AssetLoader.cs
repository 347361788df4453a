using StbImageSharp;
using Stickbrawl.Engine.Audio;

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
/// Reads assets/sprites/*.png into one atlas, assets/fonts/*.otf, and the WAV headers of assets/sounds and
/// assets/music. The first missing or unreadable file stops loading with an <see cref="AssetException"/>
/// that names it.
/// </summary>
public static class AssetLoader
{
    /// <param name="withPixels">False reads only image sizes and skips font bytes (headless runs need no GPU data).</param>
    public static LoadedAssets Load(string folder, bool withPixels)
    {
        var spriteFiles = Files(folder, AssetFolder.SpritesDir, "*.png", required: true);
        var sources = new List<SpriteAtlas.Source>(spriteFiles.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in spriteFiles)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!seen.Add(name))
                throw new AssetException($"two sprites are named '{name}': {file}");
            sources.Add(ReadSprite(file, name, withPixels));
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
        var music = Clips(Files(folder, AssetFolder.MusicDir, "*.wav", required: true));
        return new LoadedAssets(folder, atlas, fonts, sounds, music);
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
