using System.Security.Cryptography;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Assets;

/// <summary>
/// The packed sprite atlas kept on disk between launches, keyed by a hash of everything it was built from
/// (the chosen PNG files' bytes, names, densities and borders), so a launch with unchanged sprites skips
/// decoding and packing. One file per density; a file whose key differs (the sprites changed) or whose own
/// hash does not match its contents (cut short, damaged) is rebuilt. A folder that cannot be read or
/// written is simply not used: the cache never stops the game.
/// </summary>
public sealed class AtlasCache
{
    static readonly byte[] Magic = "SBATLAS1"u8.ToArray();
    const int HashBytes = 32;

    public AtlasCache(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>$XDG_CACHE_HOME/stickbrawl, else ~/.cache/stickbrawl (%LOCALAPPDATA%\Stickbrawl\cache on Windows); null when there is no home.</summary>
    public static AtlasCache? Default() => DefaultFolder() is { } folder ? new AtlasCache(folder) : null;

    /// <summary>The folder of <see cref="Default"/>, or null when there is no home.</summary>
    public static string? DefaultFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return string.IsNullOrEmpty(local) ? null : Path.Combine(local, "Stickbrawl", "cache");
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        // The XDG rules ignore a relative path.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "stickbrawl");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", "stickbrawl");
    }

    /// <summary>The last save started by <see cref="SaveInBackground"/> (done when none is running).</summary>
    public Task LastSave { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Saves off the start-up path: the atlas is not changed once built, and a game closed before the save
    /// ends leaves the old entry (the write goes aside and is renamed only when complete).
    /// </summary>
    public void SaveInBackground(int density, byte[] key, SpriteAtlas atlas)
        => LastSave = Task.Run(() => Save(density, key, atlas));

    public string FileFor(int density) => Path.Combine(Folder, $"atlas-{density}x.bin");

    /// <summary>The atlas stored under <paramref name="key"/>, or null (none, another key, damaged, unreadable).</summary>
    public SpriteAtlas? TryLoad(int density, byte[] key)
    {
        var file = FileFor(density);
        try
        {
            if (!File.Exists(file))
                return null;
            var bytes = File.ReadAllBytes(file);
            int head = Magic.Length + 2 * HashBytes;
            if (bytes.Length < head || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
                return Stale(file, "not an atlas file");
            if (!bytes.AsSpan(Magic.Length, HashBytes).SequenceEqual(key))
                return Stale(file, "the sprites changed");
            if (!SHA256.HashData(bytes.AsSpan(head)).AsSpan().SequenceEqual(bytes.AsSpan(Magic.Length + HashBytes, HashBytes)))
                return Stale(file, "its contents do not match their hash");
            return SpriteAtlas.Read(bytes, head, bytes.Length - head);
        }
        catch (AggregateException e) when (e.InnerException is IOException or InvalidDataException)
        {
            return Stale(file, e.InnerException.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            return Stale(file, e.Message);
        }
    }

    static SpriteAtlas? Stale(string file, string why)
    {
        Log.Info($"sprite atlas cache {file} not used ({why}): packing the sprites again");
        return null;
    }

    /// <summary>Stores the atlas under <paramref name="key"/> (written aside, then renamed over the old file); failures are only logged.</summary>
    public void Save(int density, byte[] key, SpriteAtlas atlas)
    {
        var file = FileFor(density);
        var temp = file + $".{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            var payload = new MemoryStream();
            atlas.Write(payload);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(Magic);
                f.Write(key);
                f.Write(SHA256.HashData(payload.GetBuffer().AsSpan(0, (int)payload.Length)));
                f.Write(payload.GetBuffer(), 0, (int)payload.Length);
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"sprite atlas not cached in {Folder}: {e.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
