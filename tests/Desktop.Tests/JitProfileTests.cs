/*
 * Starts the real game twice with its cache folder redirected into a temporary directory. The
 * first launch must leave exactly one non-empty profile; the second must still draw a frame after
 * that file has been overwritten with garbage. Launch runs the process and checks its result, and
 * the directory is deleted whatever happens.
 */
using System.Diagnostics;

namespace Stickbrawl.Desktop.Tests;

/// <summary>The start-up JIT profile in the cache folder: written by a window's launch, never in the way of the next.</summary>
public class JitProfileTests
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);

    [SkippableFact]
    public void A_launch_records_its_profile_and_a_damaged_one_does_not_stop_the_next()
    {
        Skip.If(OperatingSystem.IsWindows(), "the cache folder follows XDG_CACHE_HOME only off Windows");
        var exe = GameExecutable.Find();
        var dir = Path.Combine(Path.GetTempPath(), $"stickbrawl-jit-{Guid.NewGuid():N}");
        var cache = Path.Combine(dir, "cache");
        try
        {
            Launch(exe, dir, cache);
            var profiles = Directory.GetFiles(Path.Combine(cache, "stickbrawl"), "*.jitprofile");
            Assert.Single(profiles);
            Assert.True(new FileInfo(profiles[0]).Length > 0, "the profile is empty");

            // Torn by a crash mid-write, or plain garbage: the runtime must pass over it.
            var garbage = new byte[20_000];
            // The fixed seed gives the same bytes on every run, so a failure can be repeated.
            new Random(5).NextBytes(garbage);
            File.WriteAllBytes(profiles[0], garbage);
            Launch(exe, dir, cache);
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    static void Launch(string exe, string dir, string cache)
    {
        var psi = WindowSmokeTest.Launcher([exe, "--bench-frames", "1", "--data-dir", Path.Combine(dir, "data")]);
        psi.Environment["XDG_CACHE_HOME"] = cache;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs; a full pipe would block it and use up the
        // whole limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within {Limit.TotalMinutes} minutes\n{stderr.Result}");
        }
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        // Exit code 0 alone would not show that anything was drawn; this metric does.
        Assert.Contains("desktop.start.first_frame_ms", stdout.Result, StringComparison.Ordinal);
    }
}
