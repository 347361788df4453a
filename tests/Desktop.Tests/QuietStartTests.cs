using System.Diagnostics;

namespace Stickbrawl.Desktop.Tests;

/// <summary>What a player sees on standard error when the window opens: the game's own lines only.</summary>
public class QuietStartTests
{
    [SkippableFact]
    public void The_sound_library_writes_nothing_and_no_device_is_one_line()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "ALSA is Linux's");
        var data = Path.Combine(Path.GetTempPath(), $"stickbrawl-quiet-{Guid.NewGuid():N}");
        var shot = data + ".png";
        var psi = WindowSmokeTest.Launcher([WindowSmokeTest.FindExecutable(), "--gallery", "--screenshot", shot, "--at", "0.2", "--data-dir", data]);
        // The machine's own sound set-up: on a build machine that is ALSA without a card.
        psi.Environment.Remove("ALSOFT_CONF");
        psi.Environment.Remove("ALSOFT_DRIVERS");
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        try
        {
            if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the game did not exit");
            }
            var text = stderr.Result + stdout.Result;
            Assert.Equal(0, p.ExitCode);
            Assert.DoesNotContain("ALSA lib", text, StringComparison.Ordinal);
            Assert.True(text.Split('\n').Count(l => l.Contains("no sound", StringComparison.Ordinal)) <= 1, text);
        }
        finally
        {
            File.Delete(shot);
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }
}
