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
        if (xvfb is not null)
            Relay(xvfb, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", exe, "--gallery", "--bench-frames", "300"]);
        else if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Relay("dotnet", [exe, "--gallery", "--bench-frames", "300"]);
        else
            System.Console.Error.WriteLine("draw figures: no display and no xvfb-run, so no drawn-frame figures");
    }

    /// <summary>Prints the child's JSON lines as ours; its other output goes nowhere.</summary>
    static void Relay(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith("{\"name\"", StringComparison.Ordinal))
                System.Console.WriteLine(line);
        }
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
            p.Kill(entireProcessTree: true);
        if (p.ExitCode != 0)
            System.Console.Error.WriteLine($"draw figures: {file} exited with {p.ExitCode}: {err.Result.Trim()}");
    }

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
