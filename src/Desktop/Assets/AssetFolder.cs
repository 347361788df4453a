namespace Stickbrawl.Desktop.Assets;

/// <summary>Finds the assets folder: the one given, the one copied beside the executable, or the repository's.</summary>
public static class AssetFolder
{
    public const string SpritesDir = "sprites";
    public const string FontsDir = "fonts";
    public const string SoundsDir = "sounds";
    public const string MusicDir = "music";

    /// <summary>The folder to load from; throws <see cref="AssetException"/> naming where it looked.</summary>
    public static string Locate(string? given, string? baseDirectory = null)
    {
        if (given is not null)
        {
            var full = Path.GetFullPath(given);
            if (!Directory.Exists(full))
                throw new AssetException($"assets folder not found: {full}");
            return full;
        }
        var start = baseDirectory ?? AppContext.BaseDirectory;
        var beside = Path.Combine(start, "assets");
        if (Directory.Exists(beside) && Directory.EnumerateFileSystemEntries(beside).Any())
            return Path.GetFullPath(beside);
        // Running from a build folder inside the repository: use the repository's assets.
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Stickbrawl.slnx")))
            {
                var repoAssets = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(repoAssets))
                    return repoAssets;
                throw new AssetException($"assets folder not found: {repoAssets} (give one with --assets DIR)");
            }
        }
        throw new AssetException($"assets folder not found beside the executable ({beside}) or in a repository above it (give one with --assets DIR)");
    }
}
