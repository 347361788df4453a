/*
 * Checks how DataFolder and CacheFolder pick a path from the arguments, the environment variables,
 * the platform flag and the home folders. Most tests go through the private Resolve, which
 * supplies a made-up environment and fixed homes, so the outcome does not depend on the machine.
 * The table ranks the sources against each other; the tests after it cover relative paths, an
 * argument without its value and the case where no source is left.
 */
namespace Stickbrawl.Engine.Tests;

public sealed class DataFolderTests
{
    const string Home = "/home/ann";
    const string LocalAppData = @"C:\Users\ann\AppData\Local";

    /// <summary>
    /// The lookup knows two names and answers null for the rest, so a case sees just the variables
    /// it sets: null is an unset variable, "" one set to nothing.
    /// </summary>
    static string Resolve(string[] args, string? envDir = null, string? xdg = null, bool windows = false) =>
        DataFolder.Resolve(
            args,
            name => name switch
            {
                DataFolder.EnvironmentVariable => envDir,
                "XDG_DATA_HOME" => xdg,
                _ => null,
            },
            windows,
            Home,
            LocalAppData);

    /// <summary>
    /// An argument or environment folder is used as given, while an XDG or home folder gets the
    /// application name added: "/xdg" becomes "/xdg/stickbrawl". The Windows row builds its
    /// expected value with Path.Combine because the separator depends on the system running the
    /// test.
    /// </summary>
    public static TheoryData<string, string[], string?, string?, bool, string> Cases => new()
    {
        { "argument beats everything", ["--dev", "--data-dir", "/tmp/a"], "/tmp/env", "/xdg", false, "/tmp/a" },
        { "argument with =", ["--data-dir=/tmp/b"], "/tmp/env", null, false, "/tmp/b" },
        { "last argument wins", ["--data-dir", "/tmp/a", "--data-dir=/tmp/c"], null, null, false, "/tmp/c" },
        { "environment beats XDG", [], "/tmp/env", "/xdg", false, "/tmp/env" },
        { "environment beats Windows default", [], "/tmp/env", null, true, "/tmp/env" },
        { "XDG_DATA_HOME", [], null, "/xdg", false, "/xdg/stickbrawl" },
        { "empty environment is unset", [], "", "/xdg", false, "/xdg/stickbrawl" },
        { "relative XDG_DATA_HOME is ignored", [], null, "relative/dir", false, "/home/ann/.local/share/stickbrawl" },
        { "home fallback", [], null, null, false, "/home/ann/.local/share/stickbrawl" },
        { "Windows ignores XDG", [], null, "/xdg", true, Path.Combine(LocalAppData, "Stickbrawl") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_data_folder_comes_from_the_first_source_that_names_one(string what, string[] args, string? envDir, string? xdg, bool windows, string expected)
    {
        _ = what;
        Assert.Equal(expected, Resolve(args, envDir, xdg, windows));
    }

    [Fact]
    public void A_relative_folder_is_made_absolute_against_the_working_folder()
    {
        // The expected path is computed at run time, since the working folder differs between
        // runs.
        Assert.Equal(Path.GetFullPath("saves"), Resolve(["--data-dir", "saves"]));
        Assert.Equal(Path.GetFullPath("env-saves"), Resolve([], envDir: "env-saves"));
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir --dev")]
    [InlineData("--data-dir=")]
    public void The_argument_without_a_folder_is_an_error(string commandLine)
    {
        // Splitting "--data-dir --dev" gives two arguments, and the second must not be taken for
        // the folder. The environment folder is set to show that a broken argument throws instead
        // of falling through to the next source.
        var e = Assert.Throws<ArgumentException>(() => Resolve(commandLine.Split(' '), envDir: "/tmp/env"));
        Assert.Contains("--data-dir", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void No_home_folder_and_no_other_source_is_a_clear_error()
    {
        var e = Assert.Throws<InvalidOperationException>(() =>
            DataFolder.Resolve([], _ => null, windows: false, home: "", localAppData: ""));
        // The message has to name the argument, which is the way out for someone without a home
        // folder.
        Assert.Contains("--data-dir", e.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve([], _ => null, windows: true, home: "", localAppData: ""));
    }

    [Fact]
    public void The_real_environment_resolves_to_an_absolute_folder()
    {
        Assert.True(Path.IsPathRooted(DataFolder.Resolve(["--data-dir", "x"])));
        Assert.True(Path.IsPathRooted(DataFolder.Resolve([])));
    }

    /// <summary>
    /// Null, empty and relative values all fall back to .cache under the home folder. With the
    /// Windows flag even an absolute XDG_CACHE_HOME is passed over for the last argument, "/tmp/t".
    /// </summary>
    [Theory]
    [InlineData(null, false, "/home/p/.cache/stickbrawl")]
    [InlineData("", false, "/home/p/.cache/stickbrawl")]
    [InlineData("relative/cache", false, "/home/p/.cache/stickbrawl")]
    [InlineData("/var/cache/p", false, "/var/cache/p/stickbrawl")]
    [InlineData("/var/cache/p", true, "/tmp/t/Stickbrawl")]
    public void The_cache_folder_is_xdg_cache_home_else_dot_cache(string? xdg, bool windows, string expected)
    {
        string? Env(string name) => name == "XDG_CACHE_HOME" ? xdg : null;
        Assert.Equal(expected, CacheFolder.Resolve(Env, windows, "/home/p", "/tmp/t"));
    }
}
