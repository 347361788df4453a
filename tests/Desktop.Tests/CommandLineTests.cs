/*
 * Pins down how a command line becomes Options or a refusal. Accepted lines are read back through
 * a small function per case, and refused ones must give no Options, the usage exit code and, in
 * the larger table, a message that names the culprit. An option's value may follow as the next
 * argument or after an equals sign, and both forms are covered. The usage text is checked against
 * the scene registry, so a newly registered scene has to show up there.
 */
using Stickbrawl.Desktop.Hosting;

namespace Stickbrawl.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Splits on spaces and drops empty pieces, so "" becomes an empty argument array. A blank or
    /// space-holding value cannot be written this way; tests that need one call CommandLine.Parse
    /// with their own array.
    /// </summary>
    static ParseResult Parse(string line) => CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    [Fact]
    public void No_options_start_the_default_scene_in_a_window()
    {
        var o = Parse("").Options!;
        Assert.Equal(SceneRegistry.DefaultScene, o.Scene);
        Assert.False(o.Headless);
        Assert.Null(o.ScreenshotFile);
        Assert.Equal(0, o.Seed);
    }

    /// <summary>
    /// Values are compared boxed, so the expected type must match exactly: an int 2 would not equal
    /// the float 2f. That is why Frames goes through "?? 0", which makes the tuple (bool, int)
    /// instead of (bool, int?). WindowSize needs no such step, because a nullable boxes as its
    /// plain tuple, or as null when the option is absent. The screenshot case without --at also
    /// fixes the default moment at 2.
    /// </summary>
    public static TheoryData<string, Func<Options, object?>, object?> Good => new()
    {
        { "--gallery", o => o.Scene, "gallery" },
        { "--seed 42", o => o.Seed, 42 },
        { "--seed -7", o => o.Seed, -7 },
        { "--dev", o => o.Dev, true },
        { "--data-dir /tmp/x", o => o.DataDir, "/tmp/x" },
        { "--assets ../a", o => o.AssetsDir, "../a" },
        { "--headless --frames 120", o => (o.Headless, o.Frames ?? 0), (true, 120) },
        { "--screenshot s.png", o => (o.ScreenshotFile, o.ScreenshotAt), ("s.png", 2f) },
        { "--screenshot s.png --at 0.5", o => o.ScreenshotAt, 0.5f },
        { "--at 3 --screenshot s.png", o => o.ScreenshotAt, 3f },
        { "--bench-frames 300", o => o.BenchFrames, 300 },
        { "--rate-url https://store.example/p", o => o.RateUrl, "https://store.example/p" },
        { "--gallery --gallery", o => o.Scene, "gallery" },
        { "--window-size 2560x1440", o => o.WindowSize, (2560, 1440) },
        { "--window-size 800X600", o => o.WindowSize, (800, 600) },
        { "--window-size 1×16384", o => o.WindowSize, (1, 16384) },
        { "--dev", o => o.WindowSize, null },
        { "--window-size=1920x1080", o => o.WindowSize, (1920, 1080) },
        { "--data-dir=/tmp/x", o => o.DataDir, "/tmp/x" },
        { "--data-dir=--odd-name", o => o.DataDir, "--odd-name" },
        { "--seed=-7 --frames=9", o => (o.Seed, o.Frames ?? 0), (-7, 9) },
        { "--screenshot=s.png --at=1.5", o => (o.ScreenshotFile, o.ScreenshotAt), ("s.png", 1.5f) },
        { "--headless --autoplay=3", o => o.Autoplay, 3 },
        { "--assets=a=b", o => o.AssetsDir, "a=b" },
        { "--review", o => o.Review, true },
        { "--video-seconds 0.5", o => o.VideoSeconds, 0.5f },
        { "--shop", o => o.Scene, "shop" },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Reads_each_option(string line, Func<Options, object?> read, object? expected)
    {
        var r = Parse(line);
        Assert.NotNull(r.Options);
        Assert.Equal(expected, read(r.Options!));
    }

    /// <summary>
    /// The message is only matched as a part of the real one, so the wording after it may change
    /// freely. Some refusals depend on context: in "--screenshot --at 2" the next option is not
    /// swallowed as a file name, although "--data-dir=--odd-name" is accepted above because the
    /// equals sign makes the value explicit. 99999999999 is refused since it overflows an int, and
    /// a side of 20000 is refused while 16384 passes.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option: --bogus")]
    [InlineData("gallery", "unknown option: gallery")]
    [InlineData("--at 2", "--at goes with --screenshot")]
    [InlineData("--screenshot", "--screenshot needs a file name")]
    [InlineData("--screenshot --at 2", "--screenshot needs a file name")]
    [InlineData("--screenshot a.png --at soon", "--at needs")]
    [InlineData("--screenshot a.png --at -1", "--at needs")]
    [InlineData("--screenshot a.png --at NaN", "--at needs")]
    [InlineData("--seed", "--seed needs")]
    [InlineData("--seed 1.5", "--seed needs")]
    [InlineData("--seed 99999999999", "--seed needs")]
    [InlineData("--frames 0", "--frames needs")]
    [InlineData("--frames ten", "--frames needs")]
    [InlineData("--bench-frames -3", "--bench-frames needs")]
    [InlineData("--data-dir", "--data-dir needs")]
    [InlineData("--rate-url", "--rate-url needs")]
    [InlineData("--video-seconds -1", "--video-seconds needs")]
    [InlineData("--video-seconds NaN", "--video-seconds needs")]
    [InlineData("--headless --screenshot a.png", "cannot go with --headless")]
    [InlineData("--window-size", "--window-size needs")]
    [InlineData("--window-size 1920", "--window-size needs")]
    [InlineData("--window-size 0x720", "--window-size needs")]
    [InlineData("--window-size 1920x-1", "--window-size needs")]
    [InlineData("--window-size 20000x100", "--window-size needs")]
    [InlineData("--window-size 1920x1080x3", "--window-size needs")]
    [InlineData("--window-size x1080", "--window-size needs")]
    [InlineData("--headless --window-size 800x600", "cannot go with --headless")]
    [InlineData("--data-dir=", "--data-dir needs a folder")]
    [InlineData("--assets=", "--assets needs a folder")]
    [InlineData("--seed=", "--seed needs")]
    [InlineData("--dev=1", "--dev takes no value")]
    [InlineData("--gallery=yes", "--gallery takes no value")]
    [InlineData("--bogus=1", "unknown option: --bogus")]
    public void Bad_input_exits_with_2_and_the_usage(string line, string message)
    {
        var r = Parse(line);
        Assert.Null(r.Options);
        Assert.Equal(CommandLine.UsageExitCode, r.ExitCode);
        Assert.True(r.ShowUsage);
        Assert.Contains(message, r.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("\t")]
    public void A_blank_folder_is_refused_in_either_form(string blank)
    {
        // Built as arrays because the Parse helper would drop an empty or space-only value before
        // the parser saw it. A tab would survive the split, but stays here with its kin.
        foreach (var args in new[] { new[] { "--data-dir", blank }, new[] { "--data-dir=" + blank }, new[] { "--assets", blank }, new[] { "--screenshot", blank } })
        {
            var r = CommandLine.Parse(args);
            Assert.Null(r.Options);
            Assert.Equal(CommandLine.UsageExitCode, r.ExitCode);
        }
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_with_0()
    {
        var r = Parse("--help");
        Assert.Equal((0, true), (r.ExitCode, r.ShowUsage));
        // Asking the registry for its scenes keeps this check valid when one is added or renamed.
        foreach (var s in SceneRegistry.All)
            Assert.Contains("--" + s.Name, CommandLine.Usage(), StringComparison.Ordinal);
    }
}
