/*
 * Collects frame figures by running the built game as a child process and passing on the JSON
 * lines it prints. Run finds the executable and relays a headless run, then needs either xvfb-run
 * or DISPLAY for the drawn runs at two window sizes and the sharpness comparison. Window chooses
 * between a virtual display and the real one, and Relay starts the process and filters its output.
 * A missing build or display ends Run early with a note on stderr.
 */
using System.Diagnostics;

namespace Stickbrawl.Bench;

/// <summary>
/// Frame figures of the desktop front end, measured by the game executable itself (the bench does not
/// load MonoGame): the headless frame build, and under Xvfb or a display the drawn frame.
/// </summary>
public static class DrawFigures
{
    public static void Run()
    {
        var exe = FindExecutable();
        if (exe is null)
        {
            System.Console.Error.WriteLine("draw figures: the desktop executable is not built (dotnet build -c Release src/Desktop)");
            return;
        }
        Relay("dotnet", [exe, "--gallery", "--headless", "--bench-frames", "600"]);
        var xvfb = OnPath("xvfb-run");
        if (xvfb is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            System.Console.Error.WriteLine("draw figures: no display and no xvfb-run, so no drawn-frame figures");
            return;
        }
        // The same run at two window sizes: only the CPU side counts (software GL here).
        foreach (var size in new[] { "1280x720", "2560x1440" })
            Window(xvfb, size, [exe, "--gallery", "--bench-frames", "300", "--window-size", size], suffix: size == "1280x720" ? "" : ".1440p");
        Sharpness(xvfb, exe);
    }

    /// <summary>
    /// xvfb-run gets a virtual screen exactly as large as the window, at 24-bit depth, and -a lets
    /// it pick a free display number. Without it the child uses the display already set.
    /// </summary>
    static void Window(string? xvfb, string screen, string[] args, string suffix = "")
    {
        if (xvfb is not null)
            Relay(xvfb, ["-a", "-s", $"-screen 0 {screen}x24", "dotnet", .. args], suffix);
        else
            Relay("dotnet", args, suffix);
    }

    /// <summary>desktop.sharpness_ratio.1440p: the gallery at 2 s at 2560×1440 against the 1280×720 frame scaled up 2×.</summary>
    static void Sharpness(string? xvfb, string exe)
    {
        // A fresh folder per call, so an earlier run's screenshots cannot be compared by mistake.
        var dir = Path.Combine(Path.GetTempPath(), $"stickbrawl-sharp-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var size in new[] { "1280x720", "2560x1440" })
                Window(xvfb, size, [exe, "--gallery", "--screenshot", Path.Combine(dir, size + ".png"), "--at", "2", "--data-dir", dir, "--window-size", size]);
            var large = Path.Combine(dir, "2560x1440.png");
            var small = Path.Combine(dir, "1280x720.png");
            // A child that failed may leave no picture; the figure is then left out.
            if (File.Exists(large) && File.Exists(small))
                Figures.Emit("desktop.sharpness_ratio.1440p", Desktop.Rendering.Sharpness.Ratio(large, small), "ratio");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Prints the child's JSON lines as ours (figure names given <paramref name="suffix"/>); its other output goes nowhere.</summary>
    static void Relay(string file, string[] args, string suffix = "")
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background: a child filling that pipe would block while this
        // thread still waits for its stdout.
        var err = p.StandardError.ReadToEndAsync();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (!line.StartsWith("{\"name\"", StringComparison.Ordinal))
                continue;
            // The first quote, comma and space close the name, so the suffix goes in just before
            // them: a name "a.us" becomes "a.us.1440p". A line without that sequence is printed
            // unchanged.
            int end = line.IndexOf("\", ", StringComparison.Ordinal);
            System.Console.WriteLine(suffix.Length == 0 || end < 0 ? line : line[..end] + suffix + line[end..]);
        }
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
            p.Kill(entireProcessTree: true);
        if (p.ExitCode != 0)
            System.Console.Error.WriteLine($"draw figures: {file} exited with {p.ExitCode}: {err.Result.Trim()}");
    }

    /// <summary>
    /// Climbs from the bench's own output folder to the one holding the solution file, which ends
    /// the search whether or not a build is there. Release is preferred to Debug. The result is a
    /// .dll, hence the launches through dotnet.
    /// </summary>
    static string? FindExecutable()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Stickbrawl.slnx")))
                continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                var exe = Path.Combine(d.FullName, "src", "Desktop", "bin", config, "net10.0", "Stickbrawl.dll");
                if (File.Exists(exe))
                    return exe;
            }
            return null;
        }
        return null;
    }

    static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f))
                return f;
        }
        return null;
    }
}
