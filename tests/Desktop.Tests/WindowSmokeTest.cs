using System.Diagnostics;
using StbImageSharp;

namespace Stickbrawl.Desktop.Tests;

/// <summary>
/// Starts the real executable in a real window (under Xvfb where there is no display), lets a scene
/// run for two seconds of game time, and checks the screenshot it saves shows a picture.
/// </summary>
public class WindowSmokeTest
{
    // Mesa's software GL is slow on a busy machine: give start-up and two seconds of frames plenty of room.
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);

    // Today's daily reward taken, so the menu shows without it.
    static string TakenToday => "\"DailyRewardDay\": \"" + DateTime.Now.Year + ":" + DateTime.Now.Month + ":" + DateTime.Now.Day + ":2\"";

    // A player who owns three weapons, so the pre-game panel offers a choice.
    static readonly string Owner = """{"version": 1, "int": {"Privacy": 1, "Weapon0": 2, "Weapon4": 0, "Weapon7": 5, "UserCoin": 1200}, "float": {}, "string": {""" + TakenToday + "}}";

    // A player who has answered the privacy notice, so the menu shows without it.
    static readonly string Returning = """{"version": 1, "int": {"Privacy": 1}, "float": {}, "string": {""" + TakenToday + "}}";

    // A returning player in the given language who took today's reward already.
    static string Returner(int language) =>
        "{\"version\": 1, \"int\": {\"Privacy\": 1, \"Language\": " + language + "}, \"float\": {}, \"string\": {" + TakenToday + "}}";

    const string Default = "1280x720";
    const string Large = "2560x1440";

    // The screens a player opens from the menu, in each language; a returning player's first visit of a day gets the reward.
    [SkippableTheory]
    [InlineData("options", 0)]
    [InlineData("options", 1)]
    [InlineData("menu", 1)]
    [InlineData("reward", 0)]
    public void A_menu_screen_opens_in_its_language_and_saves_a_screenshot_that_is_not_blank(string screen, int language)
    {
        string settings = screen switch
        {
            "reward" => """{"version": 1, "int": {"Privacy": 1}, "float": {}, "string": {"DailyRewardDay": "2026:1:1:2"}}""",
            _ => Returner(language),
        };
        string[] extra = screen == "options" ? ["--open", "options"] : [];
        Run("game", "2.5", false, settings, extra, $"{screen}-{language}", Default);
    }

    [SkippableTheory]
    [InlineData("gallery", "2", true, false, Default)]
    [InlineData("practice", "6", false, false, Default)]
    // The game as it opens: the menu over its demonstration fight.
    [InlineData("game", "2.5", false, false, Default)]
    // The bot presses play (the button rises in at about 1.3 s) and looks over the weapon list before starting.
    [InlineData("game", "1.9", false, true, Default)]
    // A fight with the HUD, the bot at the controls.
    [InlineData("game", "7", false, true, Default)]
    // The shop on each tab, the coin shop and the host's video card over it (the shop scene's tour).
    [InlineData("shop", "1.5", false, false, Default)]
    [InlineData("shop", "3", false, false, Default)]
    [InlineData("shop", "4.5", false, false, Default)]
    [InlineData("shop", "6", false, false, Default)]
    [InlineData("shop", "6.9", false, false, Default)]
    // The same at 2560×1440: the menu, a fight with the HUD and the gallery drawn at the window's own size.
    [InlineData("game", "2.5", false, false, Large)]
    [InlineData("game", "7", false, true, Large)]
    [InlineData("gallery", "2", false, false, Large)]
    public void A_scene_opens_a_window_and_saves_a_screenshot_that_is_not_blank(string scene, string at, bool checkSound, bool autoplay, string size) =>
        Run(scene, at, checkSound, scene == "game" ? (autoplay ? Owner : Returning) : null, autoplay ? ["--autoplay", "1", "--seed", "4"] : [], $"{scene}-{at}-{size}", size);

    /// <summary>Where the smoke screenshots are kept for a look (the test deletes its own copy): set STICKBRAWL_SMOKE_SHOTS to a folder.</summary>
    static readonly string? KeepShots = Environment.GetEnvironmentVariable("STICKBRAWL_SMOKE_SHOTS");

    static void Run(string scene, string at, bool checkSound, string? settings, string[] extra, string label, string size)
    {
        var exe = FindExecutable();
        var shot = Path.Combine(Path.GetTempPath(), $"stickbrawl-smoke-{scene}-{size}-{Guid.NewGuid():N}.png");
        var data = Path.ChangeExtension(shot, ".data");
        var args = new List<string> { exe, $"--{scene}", "--screenshot", shot, "--at", at, "--data-dir", data };
        if (size != Default)
            args.AddRange(["--window-size", size]);
        if (settings is not null)
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.json"), settings);
        }
        args.AddRange(extra);

        // The executable finds the repository's assets itself, or the folder STICKBRAWL_ASSETS names.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("STICKBRAWL_ASSETS")))
        {
            var repoAssets = Path.Combine(RepoRoot(), "assets");
            Skip.IfNot(Directory.Exists(Path.Combine(repoAssets, "sprites")),
                $"no assets in {repoAssets} (set STICKBRAWL_ASSETS to an assets folder to run this test)");
        }

        var psi = Launcher(args, size);
        // OpenAL Soft can mix into a file instead of a device: then the sound path is checked too.
        string? audioFile = null;
        string? audioConf = null;
        if (OperatingSystem.IsLinux())
        {
            audioFile = Path.ChangeExtension(shot, ".wav");
            audioConf = Path.ChangeExtension(shot, ".conf");
            File.WriteAllText(audioConf, $"[general]\ndrivers = wave\n[wave]\nfile = {audioFile}\n");
            psi.Environment["ALSOFT_CONF"] = audioConf;
            psi.Environment["ALSOFT_DRIVERS"] = "wave";
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within {Limit.TotalMinutes} minutes\n{stderr.Result}");
        }
        try
        {
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");
            var drift = AssetDriftLines(stdout.Result + "\n" + stderr.Result);
            Assert.True(drift.Count == 0, $"the scene drew with assets missing:\n{string.Join("\n", drift)}");
            Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{stderr.Result}");
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(size, $"{image.Width}x{image.Height}");

            var colours = new HashSet<int>();
            double sum = 0, sumSq = 0;
            int n = image.Width * image.Height;
            for (int i = 0; i < n; i++)
            {
                int r = image.Data[i * 4], g = image.Data[i * 4 + 1], b = image.Data[i * 4 + 2];
                colours.Add((r << 16) | (g << 8) | b);
                double lum = 0.299 * r + 0.587 * g + 0.114 * b;
                sum += lum;
                sumSq += lum * lum;
            }
            double mean = sum / n;
            double stddev = Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
            Assert.True(colours.Count > 500, $"only {colours.Count} colours: a blank or flat frame");
            Assert.True(stddev > 15, $"luminance varies by only {stddev:0.0}: a blank or flat frame");

            if (!string.IsNullOrEmpty(KeepShots))
            {
                Directory.CreateDirectory(KeepShots);
                File.Copy(shot, Path.Combine(KeepShots, label + ".png"), overwrite: true);
            }

            if (audioFile is not null && checkSound)
            {
                Assert.True(File.Exists(audioFile), $"nothing was mixed into {audioFile}\n{stderr.Result}");
                double rms = FloatWavRms(File.ReadAllBytes(audioFile));
                Assert.True(rms > 0.001, $"the gallery's sound is silent (RMS {rms})");
            }
        }
        finally
        {
            foreach (var f in new[] { shot, audioFile, audioConf })
            {
                if (f is not null)
                    File.Delete(f);
            }
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    // The gallery at 2 s drawn at 2560×1440 against the same frame at 1280×720 scaled up 2× (as windows
    // showed it before the frame was drawn at their size): at least 1.8 times the variance of the Laplacian.
    [SkippableFact]
    public void A_frame_drawn_at_2560x1440_is_sharper_than_the_1280x720_frame_scaled_up()
    {
        var exe = FindExecutable();
        var dir = Path.Combine(Path.GetTempPath(), $"stickbrawl-sharp-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var size in new[] { Default, Large })
            {
                var args = new List<string> { exe, "--gallery", "--screenshot", Path.Combine(dir, size + ".png"), "--at", "2", "--data-dir", dir, "--window-size", size };
                var psi = Launcher(args, size);
                using var p = Process.Start(psi)!;
                var stderr = p.StandardError.ReadToEndAsync();
                _ = p.StandardOutput.ReadToEndAsync();
                if (!p.WaitForExit(Limit))
                {
                    p.Kill(entireProcessTree: true);
                    Assert.Fail($"the gallery did not exit within {Limit.TotalMinutes} minutes");
                }
                Assert.True(p.ExitCode == 0, $"{size}: exit code {p.ExitCode}\n{stderr.Result}");
            }
            double ratio = Rendering.Sharpness.Ratio(Path.Combine(dir, Large + ".png"), Path.Combine(dir, Default + ".png"));
            Assert.True(ratio >= 1.8, $"desktop.sharpness_ratio.1440p is {ratio:0.00}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // What the drawing and the toolkit log when a sprite or a glyph the scene asks for is not in the assets.
    static readonly string[] DriftMarks = ["unknown sprite '", "no sprite '", "no glyph for "];

    internal static List<string> AssetDriftLines(string log) =>
        log.Split('\n').Where(l => DriftMarks.Any(m => l.Contains(m, StringComparison.Ordinal))).Select(l => l.TrimEnd('\r')).ToList();

    /// <summary>The RMS of the 32-bit float samples after the 'data' tag (the format OpenAL Soft writes).</summary>
    static double FloatWavRms(byte[] wav)
    {
        int data = wav.AsSpan().IndexOf("data"u8);
        if (data < 0)
            return 0;
        double sum = 0;
        int n = 0;
        for (int i = data + 8; i + 4 <= wav.Length; i += 4)
        {
            float v = BitConverter.ToSingle(wav, i);
            if (float.IsFinite(v))
            {
                sum += v * (double)v;
                n++;
            }
        }
        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }

    /// <summary>xvfb-run when it is there (a display of our own), else the display we have, else skip.</summary>
    internal static ProcessStartInfo Launcher(List<string> dotnetArgs, string screen = Default)
    {
        string? xvfb = FindOnPath("xvfb-run");
        ProcessStartInfo psi;
        if (xvfb is not null)
        {
            psi = new ProcessStartInfo(xvfb);
            foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}x24", "dotnet" })
                psi.ArgumentList.Add(a);
        }
        else
        {
            Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS(),
                "no display and no xvfb-run (install xvfb, xauth and Mesa's libgl1-mesa-dri)");
            psi = new ProcessStartInfo("dotnet");
        }
        foreach (var a in dotnetArgs)
            psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        return psi;
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f))
                return f;
        }
        return null;
    }

    internal static string RepoRoot() => GameExecutable.RepoRoot();

    internal static string FindExecutable() => GameExecutable.Find();
}
