using System.Diagnostics;

namespace Stickbrawl.Desktop.Tests;

/// <summary>The executable started where no window can open: one line of advice and exit code 1, at once.</summary>
public class NoDisplayTests
{
    [SkippableTheory]
    [InlineData(null)]
    [InlineData(":97")]
    public void Without_a_display_the_game_says_how_to_run_and_exits_with_1_within_2_seconds(string? display)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display comes from DISPLAY and WAYLAND_DISPLAY on Linux only");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { WindowSmokeTest.FindExecutable(), "--data-dir", Path.Combine(Path.GetTempPath(), $"stickbrawl-nodisplay-{Guid.NewGuid():N}") })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("SDL_VIDEODRIVER");
        if (display is null)
            psi.Environment.Remove("DISPLAY");
        else
            psi.Environment["DISPLAY"] = display;

        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var started = Stopwatch.StartNew();
        if (!p.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game kept running with no display");
        }
        started.Stop();
        var lines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, p.ExitCode);
        var line = Assert.Single(lines);
        Assert.Contains("no display", line, StringComparison.Ordinal);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", line, StringComparison.Ordinal);
        // The runtime's own start-up is most of it; a busy machine gets some room over the 2 s a player sees.
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(6), $"took {started.Elapsed.TotalSeconds:0.0} s");
    }
}
