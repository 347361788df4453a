using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Stickbrawl.Engine;

/// <summary>
/// Reads a file the game depends on without ever blocking on something that only looks like one: a pipe at the
/// path (which would wait for a writer for ever), a socket, a device that never ends, or a folder is refused with
/// a reason instead.
/// </summary>
public static partial class RegularFile
{
    /// <summary>
    /// The whole file, or null: with <paramref name="problem"/> null when nothing is at the path, else saying why
    /// what is there cannot be read as a file of at most <paramref name="maxBytes"/>.
    /// </summary>
    public static byte[]? Read(string path, long maxBytes, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        problem = null;
        if (Directory.Exists(path))
        {
            problem = "it is a folder, not a file";
            return null;
        }
        try
        {
            using var stream = OpenForReading(path);
            if (stream is null)
                return null;
            if (NotAFile(stream) is { } why)
            {
                problem = why;
                return null;
            }
            if (stream.Length > maxBytes)
            {
                problem = $"it is {stream.Length} bytes, more than the {maxBytes} it may have";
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
                    problem = $"it goes on past the {maxBytes} bytes it may have";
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
            problem = $"it cannot be read ({e.Message})";
            return null;
        }
    }

    /// <summary>Null when a regular file is at the path (or nothing), else why what is there is not one. Never blocks.</summary>
    public static string? Problem(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path))
            return "it is a folder, not a file";
        try
        {
            using var stream = OpenForReading(path);
            return stream is null ? null : NotAFile(stream);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be read ({e.Message})";
        }
    }

    // A pipe or socket would hand over whatever a writer sends, or nothing, and never a saved file.
    static string? NotAFile(FileStream stream) => stream.CanSeek ? null : "it is not a regular file (a pipe or a socket)";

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
