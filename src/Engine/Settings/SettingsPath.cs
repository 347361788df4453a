using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Stickbrawl.Engine;

/// <summary>
/// What can sit at the settings path besides a plain file, and how to read and replace it safely: a link is followed
/// (and saved through, so it keeps pointing where the player put it), and a pipe, device or folder is refused
/// without ever blocking on it.
/// </summary>
internal static partial class SettingsPath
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
        if (Directory.Exists(final?.FullName ?? path))
        {
            unreadable = "it is a folder, not a file";
            return null;
        }
        if (final is not null && !final.Exists)
            return null;

        try
        {
            using var stream = OpenForReading(path);
            if (stream is null)
                return null;
            // A pipe or socket would hand over whatever a writer sends, or nothing, and never a saved file.
            if (!stream.CanSeek)
            {
                unreadable = "it is not a regular file (a pipe or a socket)";
                return null;
            }
            if (stream.Length > maxBytes)
            {
                unreadable = $"it is {stream.Length} bytes, more than the {maxBytes} a settings file may have";
                return null;
            }
            // Read to the end rather than trusting the length: a device reports 0 and never ends.
            var bytes = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = stream.Read(chunk)) > 0)
            {
                if (bytes.Length + n > maxBytes)
                {
                    unreadable = $"it goes on past the {maxBytes} bytes a settings file may have";
                    return null;
                }
                bytes.Write(chunk, 0, n);
            }
            return bytes.ToArray();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unreadable = $"it cannot be read ({e.Message})";
            return null;
        }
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

    /// <summary>Opens for reading without blocking on a pipe that has no writer; null when nothing is there.</summary>
    static FileStream? OpenForReading(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);

        bool mac = OperatingSystem.IsMacOS();
        int flags = OpenReadOnly | (mac ? MacNonBlock | MacCloseOnExec : LinuxNonBlock | LinuxCloseOnExec);
        int fd = Open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == NoSuchFile)
                return null;
            throw new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} (errno {errno})");
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 1);
    }

    const int OpenReadOnly = 0;
    const int LinuxNonBlock = 0x800;
    const int LinuxCloseOnExec = 0x80000;
    const int MacNonBlock = 0x4;
    const int MacCloseOnExec = 0x1000000;
    const int NoSuchFile = 2;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
