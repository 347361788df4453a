namespace Stickbrawl.Engine.Tests;

/// <summary>A fresh folder under the system temp folder, removed with everything in it afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "stickbrawl-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string SettingsFile => File(Settings.FileName);

    public string[] Names() =>
        Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try
        {
            if (!OperatingSystem.IsWindows())
                System.IO.File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// A theory about Unix folder permissions: skipped as root, where a read-only folder is still writable, and on
/// Windows, where permissions are access lists.
/// </summary>
public sealed class NotAsRootTheoryAttribute : TheoryAttribute
{
    public NotAsRootTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
            Skip = "Windows: folder permissions are access lists, not Unix modes";
        else if (Environment.IsPrivilegedProcess)
            Skip = "running as root: a read-only folder is still writable for root, so this case cannot be set up " +
                "(the uncreatable-folder test covers saving failures as root)";
    }
}
