namespace Stickbrawl.Desktop.Tests;

/// <summary>Where the repository and the built game are, for tests that start the real executable.</summary>
static class GameExecutable
{
    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Stickbrawl.slnx")))
                return d.FullName;
        }
        throw new InvalidOperationException($"no Stickbrawl.slnx above {AppContext.BaseDirectory}");
    }

    /// <summary>The desktop project's own build of the same configuration as these tests, else the copy beside them.</summary>
    public static string Find()
    {
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var tfm = Path.GetFileName(here);
        var config = Path.GetFileName(Path.GetDirectoryName(here)!);
        var own = Path.Combine(RepoRoot(), "src", "Desktop", "bin", config, tfm, "Stickbrawl.dll");
        if (File.Exists(own))
            return own;
        var beside = Path.Combine(here, "Stickbrawl.dll");
        Assert.True(File.Exists(beside), $"the game is not built: neither {own} nor {beside}");
        return beside;
    }
}
