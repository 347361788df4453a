namespace Stickbrawl.Engine;

/// <summary>
/// What can sit at the settings path besides a plain file, and how to read and replace it safely: a link is followed
/// (and saved through, so it keeps pointing where the player put it), and a pipe, device or folder is refused
/// without ever blocking on it.
/// </summary>
internal static class SettingsPath
{
    /// <summary>
    /// The file's bytes, or null when there is no file (a fresh install, or a link whose target does not exist yet).
    /// When something is there that cannot serve as the settings, <paramref name="unreadable"/> says why and null is returned.
    /// </summary>
    public static byte[]? ReadAll(string path, long maxBytes, out string? unreadable)
    {
        unreadable = null;
        FileSystemInfo? final;
        try
        {
            final = File.ResolveLinkTarget(path, returnFinalTarget: true);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null; // a fresh install
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unreadable = $"it is a link that cannot be followed ({e.Message})";
            return null;
        }
        if (final is not null && !final.Exists && !Directory.Exists(final.FullName))
            return null; // a link to where the file will be

        return RegularFile.Read(path, maxBytes, out unreadable);
    }

    /// <summary>Where a save must land: the final target of a link at the path, or the path itself.</summary>
    /// <exception cref="IOException">The path is a link that loops.</exception>
    public static string SaveTarget(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return path; // nothing there yet
        }
    }

    /// <summary>Renames whatever is at <paramref name="from"/> (a file, a link itself, a pipe, a folder); never overwrites.</summary>
    public static void Rename(string from, string to)
    {
        if (new FileInfo(from).LinkTarget is null && Directory.Exists(from))
            Directory.Move(from, to);
        else
            File.Move(from, to, overwrite: false);
    }

    /// <summary>Something, even a dangling link, is at the path.</summary>
    public static bool Occupied(string path) => new FileInfo(path).Exists || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;
}
