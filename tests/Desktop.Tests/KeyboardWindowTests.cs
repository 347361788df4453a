using System.Diagnostics;

namespace Stickbrawl.Desktop.Tests;

/// <summary>
/// The real game in a window under Xvfb, driven with xdotool as a player would: a tap shorter than a frame
/// on the quit button, and the keyboard alone from the menu into a fight and the pause panel.
/// </summary>
public class KeyboardWindowTests
{
    const string Returning = """{"version": 1, "int": {"Privacy": 1}, "float": {}, "string": {}}""";

    sealed record Run(int ExitCode, bool Shot, string Output, TimeSpan Took);

    // Starts the game with a screenshot due at `at` s and runs `script` (xdotool lines) once its window is up.
    static Run Play(string at, string script)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/xdotool") && File.Exists("/usr/bin/xvfb-run"),
            "needs Linux with xvfb-run and xdotool");
        var dir = Path.Combine(Path.GetTempPath(), $"stickbrawl-keys-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), Returning);
        var shot = Path.Combine(dir, "shot.png");
        var log = Path.Combine(dir, "game.log");
        var driver = Path.Combine(dir, "drive.sh");
        File.WriteAllText(driver, $$"""
            #!/bin/bash
            dotnet "{{WindowSmokeTest.FindExecutable()}}" --screenshot "{{shot}}" --at {{at}} --data-dir "{{dir}}" > "{{log}}" 2>&1 &
            pid=$!
            # Keys sent before the first frame are lost on a slow start, so wait for the game to say it drew.
            for i in $(seq 1 600); do grep -q "first frame drawn" "{{log}}" && break; sleep 0.1; done
            wid=$(xdotool search --name Stickbrawl 2>/dev/null | head -1)
            xdotool windowfocus $wid 2>/dev/null
            {{script}}
            wait $pid
            status=$?
            cat "{{log}}"
            exit $status
            """.Replace("\r", "", StringComparison.Ordinal));
        var psi = new ProcessStartInfo("/usr/bin/xvfb-run") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", driver })
            psi.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        try
        {
            if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the game did not exit");
            }
            return new Run(p.ExitCode, File.Exists(shot), output.Result + errors.Result, watch.Elapsed);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void A_tap_shorter_than_a_frame_on_the_quit_button_leaves_the_game()
    {
        // The quit button sits top-left beside the options button, the host's question's confirm button right of centre;
        // xdotool's click is a press and a release a few ms apart.
        var run = Play("40", "sleep 3; xdotool key Return; sleep 0.2; xdotool key Return; sleep 1; xdotool mousemove 170 54; sleep 0.3; xdotool click 1; sleep 0.8; xdotool mousemove 760 420; sleep 0.3; xdotool click 1");
        Assert.Equal(0, run.ExitCode);
        Assert.False(run.Shot, "the game ran on to its screenshot: the tap was lost\n" + run.Output);
    }

    [SkippableFact]
    public void The_keyboard_alone_plays_from_the_menu_and_esc_pauses_the_fight()
    {
        // The day's reward first (Enter shows the focus, Enter collects); then Enter plays; in the fight Esc pauses, and while paused the game
        // stands still, so the screenshot (due at 8 s of game time) is taken by real time instead.
        var run = Play("8", "sleep 3; xdotool key Return; sleep 0.2; xdotool key Return; sleep 1; xdotool key Return; sleep 1.5; xdotool key Escape");
        Assert.Equal(0, run.ExitCode);
        Assert.True(run.Shot, run.Output);
        var m = System.Text.RegularExpressions.Regex.Match(run.Output, @"screenshot at ([0-9.]+) s of game time");
        Assert.True(m.Success, run.Output);
        double gameTime = double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Game time stopped at the pause, well before the 8 s it would otherwise have reached.
        Assert.True(gameTime < 7.5, $"game time {gameTime}: the fight was not paused\n{run.Output}");
    }
}
