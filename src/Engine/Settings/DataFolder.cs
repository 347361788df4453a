namespace Stickbrawl.Engine;

/// <summary>Where the game keeps its files. One rule, shared by the desktop host and the tests.</summary>
public static class DataFolder
{
    public const string Argument = "--data-dir";
    public const string EnvironmentVariable = "STICKBRAWL_DATA_DIR";

    /// <summary>
    /// The data folder for this run: the value of <c>--data-dir DIR</c> (or <c>--data-dir=DIR</c>; the last one wins),
    /// else <c>STICKBRAWL_DATA_DIR</c>, else <c>$XDG_DATA_HOME/stickbrawl</c>, else <c>~/.local/share/stickbrawl</c>;
    /// on Windows <c>%LOCALAPPDATA%\Stickbrawl</c> takes the place of the last two. Always an absolute path.
    /// </summary>
    /// <exception cref="ArgumentException"><c>--data-dir</c> is given without a folder.</exception>
    public static string Resolve(IReadOnlyList<string> args) =>
        Resolve(
            args,
            Environment.GetEnvironmentVariable,
            OperatingSystem.IsWindows(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    internal static string Resolve(
        IReadOnlyList<string> args,
        Func<string, string?> environment,
        bool windows,
        string home,
        string localAppData)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);

        string? explicitDir = null;
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == Argument)
            {
                if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{Argument} needs a folder, as in: {Argument} /path/to/folder");
                explicitDir = args[++i];
            }
            else if (arg.StartsWith(Argument + "=", StringComparison.Ordinal))
            {
                var value = arg[(Argument.Length + 1)..];
                if (string.IsNullOrWhiteSpace(value))
                    throw new ArgumentException($"{Argument}= needs a folder, as in: {Argument}=/path/to/folder");
                explicitDir = value;
            }
        }
        if (explicitDir is not null)
            return Path.GetFullPath(explicitDir);

        // An empty variable counts as unset, as shells leave them that way.
        var fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
            return Path.GetFullPath(fromEnv);

        if (windows)
        {
            if (string.IsNullOrEmpty(localAppData))
                throw new InvalidOperationException($"no local application data folder; start with {Argument} DIR");
            return Path.Combine(localAppData, "Stickbrawl");
        }

        // The XDG rules ignore a relative XDG_DATA_HOME.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "stickbrawl");

        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException($"no home folder; start with {Argument} DIR or set {EnvironmentVariable}");
        return Path.Combine(home, ".local", "share", "stickbrawl");
    }
}
