namespace Stickbrawl.Engine;

/// <summary>Where the game puts files it can lose (the shared screenshot).</summary>
public static class CacheFolder
{
    /// <summary>
    /// <c>$XDG_CACHE_HOME/stickbrawl</c>, else <c>~/.cache/stickbrawl</c>; on Windows the user's temporary folder
    /// <c>Stickbrawl</c>. Always an absolute path; not created here.
    /// </summary>
    public static string Resolve() =>
        Resolve(
            Environment.GetEnvironmentVariable,
            OperatingSystem.IsWindows(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Path.GetTempPath());

    internal static string Resolve(Func<string, string?> environment, bool windows, string home, string temp)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (windows)
            return Path.GetFullPath(Path.Combine(temp, "Stickbrawl"));
        // The XDG rule: an unset, empty or relative value is ignored.
        var xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.GetFullPath(Path.Combine(xdg, "stickbrawl"));
        return Path.GetFullPath(Path.Combine(home, ".cache", "stickbrawl"));
    }
}
