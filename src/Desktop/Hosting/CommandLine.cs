/*
 * Turns the program's arguments into an immutable set of options, or into an exit code with a
 * message. Parse walks the list once and hands each argument to ParseOne, which replaces the
 * options record with an updated copy or returns a result that ends the parse at once. Rules that
 * involve two options are checked after the walk, so arguments may come in any order. Scene names
 * are not listed here: both the parser and the usage text take them from SceneRegistry. Nothing is
 * printed or started by this code; the caller acts on the ParseResult.
 */
using System.Globalization;
using System.Text;

namespace Stickbrawl.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed record Options
{
    /// <summary>
    /// Keeps the default unless a scene was named, because Parse copies its own scene variable here
    /// only when that is not null.
    /// </summary>
    public string Scene { get; init; } = SceneRegistry.DefaultScene;
    public string? DataDir { get; init; }
    public string? AssetsDir { get; init; }
    public bool Dev { get; init; }
    public bool Review { get; init; }
    public bool Headless { get; init; }
    public int Seed { get; init; }
    public string? ScreenshotFile { get; init; }
    /// <summary>
    /// Game time in seconds. The default also appears as text in Usage, so change both together.
    /// </summary>
    public float ScreenshotAt { get; init; } = 2f;
    public int? Frames { get; init; }
    public int? BenchFrames { get; init; }
    /// <summary>
    /// Null means the option was absent, which differs from 0: AutoplayRun takes 0 levels as a run
    /// of 60 frames.
    /// </summary>
    public int? Autoplay { get; init; }
    public int? Versus { get; init; }

    /// <summary>The window's client size to open at (it wins over a remembered size), or null.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>How long the host's rewarded-video card plays before its reward can be claimed.</summary>
    public float VideoSeconds { get; init; } = DesktopBridge.DefaultVideoSeconds;

    /// <summary>The rate button's link for this run, instead of the "url" setting.</summary>
    public string? RateUrl { get; init; }

    /// <summary>A menu screen to open once the menu is up (<see cref="ScreenOpener.Screens"/>).</summary>
    public string? Open { get; init; }
}

/// <summary>The parse: options to run with, or an exit code with a message (and the usage when it helps).</summary>
public sealed record ParseResult(Options? Options, int ExitCode, string? Message, bool ShowUsage)
{
    /// <summary>
    /// Options is non-null only in results made here; the help result and failures carry null, so
    /// callers must test it before use.
    /// </summary>
    public static ParseResult Run(Options o) => new(o, 0, null, false);
    /// <summary>
    /// The 2 is the same number as CommandLine.UsageExitCode; keep them equal. Each failure also
    /// asks for the usage text.
    /// </summary>
    public static ParseResult Fail(string message) => new(null, 2, message, true);
}

public static class CommandLine
{
    public const int UsageExitCode = 2;

    /// <summary>Reads the arguments; every scene in <see cref="SceneRegistry"/> is an option of its own name.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        // Stays null until a scene is named, so the checks after the loop can tell an explicit
        // choice from the default already in the options.
        string? scene = null;
        // Needed because ScreenshotAt has a default: its value alone cannot show whether --at was
        // typed.
        bool atGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // --name=value is the same as --name value; the value may then start with dashes or be empty.
            string? inline = null;
            // Only the first equals sign splits, so --rate-url=a=b gives the value "a=b".
            // Requiring a position above 2 leaves "--=x" whole, since it has no name before the
            // sign.
            int eq = a.IndexOf('=', StringComparison.Ordinal);
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            // Lets the loop notice an inline value that the option never asked for.
            bool valueTaken = false;
            // Passed to ParseOne as a delegate, so only an option that wants a value consumes one.
            // The inline value wins; otherwise the next argument is taken and i moves past it, so
            // the loop does not read it again as an option. Null means there was none. A single
            // leading dash is accepted, so "--seed -5" works, while a value starting with two
            // dashes needs the = form.
            string? Value()
            {
                valueTaken = true;
                if (inline is not null)
                    return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return null;
                return args[++i];
            }
            var failure = ParseOne(a, Value, ref o, ref scene, ref atGiven);
            if (failure is not null)
                return failure;
            // Catches forms such as --dev=1. Value was not called in this case, so i has not moved
            // and args[i] is still the text as typed.
            if (inline is not null && !valueTaken)
                return ParseResult.Fail($"{a} takes no value: {args[i]}");
        }
        if (atGiven && o.ScreenshotFile is null)
            return ParseResult.Fail("--at goes with --screenshot");
        if (o.Headless && o.WindowSize is not null)
            return ParseResult.Fail("--window-size needs a window; it cannot go with --headless");
        if (o.Headless && o.ScreenshotFile is not null)
            return ParseResult.Fail("--screenshot needs a window; it cannot go with --headless");
        // With no scene named the check is skipped and the default scene stands; naming the game
        // scene explicitly is also accepted. The autoplay and versus checks below work the same
        // way.
        if (o.Open is not null && scene is not null && scene != SceneRegistry.GameScene)
            return ParseResult.Fail($"--open opens a screen of the game's menu; it cannot go with --{scene}");
        if (o.Autoplay is not null && scene is not null && scene != SceneRegistry.GameScene)
            return ParseResult.Fail($"--autoplay plays the game; it cannot go with --{scene}");
        if (o.Versus is not null && scene is not null && scene != SceneRegistry.GameScene)
            return ParseResult.Fail($"--versus plays the game; it cannot go with --{scene}");
        if (o.Versus is not null && o.Autoplay is not null)
            return ParseResult.Fail("choose one: --autoplay or --versus");
        if (scene is not null)
            o = o with { Scene = scene };
        return ParseResult.Run(o);
    }

    /// <summary>One option; null when it was read, else the failure to report.</summary>
    static ParseResult? ParseOne(string a, Func<string?> Value, ref Options o, ref string? scene, ref bool atGiven)
    {
        // Values are replaced as they are read, so a repeated option keeps its last value. Only
        // scenes refuse a second, different choice.
        switch (a)
        {
            case "--help" or "-h":
                // Returned through the failure path although the exit code is 0. It stops the
                // parse at once, so later arguments and the combination checks are never looked
                // at.
                return new ParseResult(null, 0, null, true);
            case "--dev":
                o = o with { Dev = true };
                break;
            case "--review":
                o = o with { Review = true };
                break;
            case "--headless":
                o = o with { Headless = true };
                break;
            case "--data-dir":
                // Null covers a missing value, and the blank test covers "--data-dir=", which
                // yields an empty string rather than null.
                if (Value() is not { } dataDir || string.IsNullOrWhiteSpace(dataDir))
                    return ParseResult.Fail("--data-dir needs a folder");
                o = o with { DataDir = dataDir };
                break;
            case "--rate-url":
                if (Value() is not { } rateUrl || string.IsNullOrWhiteSpace(rateUrl))
                    return ParseResult.Fail("--rate-url needs a link");
                o = o with { RateUrl = rateUrl };
                break;
            case "--open":
                // The match is exact and case-sensitive, and the message lists the same array, so
                // a new screen needs no change here.
                if (Value() is not { } open || Array.IndexOf(ScreenOpener.Screens, open) < 0)
                    return ParseResult.Fail("--open needs one of: " + string.Join(", ", ScreenOpener.Screens));
                o = o with { Open = open };
                break;
            case "--assets":
                if (Value() is not { } assets || string.IsNullOrWhiteSpace(assets))
                    return ParseResult.Fail("--assets needs a folder");
                o = o with { AssetsDir = assets };
                break;
            case "--screenshot":
                if (Value() is not { } file || string.IsNullOrWhiteSpace(file))
                    return ParseResult.Fail("--screenshot needs a file name");
                o = o with { ScreenshotFile = file };
                break;
            case "--seed":
                // A missing value reaches TryParse as null, which fails like any other bad text. A
                // sign is allowed, but spaces, separators and numbers outside the int range are
                // refused.
                if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    return ParseResult.Fail("--seed needs a whole number");
                o = o with { Seed = seed };
                break;
            case "--at":
                // The finite test is needed because "NaN" and "Infinity" parse as floats, and NaN
                // would slip past the comparison with 0. The invariant culture keeps the decimal
                // point a dot on every system.
                if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float at) || !float.IsFinite(at) || at < 0f)
                    return ParseResult.Fail("--at needs a number of seconds, 0 or more");
                o = o with { ScreenshotAt = at };
                atGiven = true;
                break;
            case "--video-seconds":
                // Both ends are allowed: 0 and 600 pass, 600.5 fails.
                if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float video) || !float.IsFinite(video) || video < 0f || video > 600f)
                    return ParseResult.Fail("--video-seconds needs a number of seconds from 0 to 600");
                o = o with { VideoSeconds = video };
                break;
            case "--frames":
                // NumberStyles.None takes digits only, so "-5" and "+5" already fail to parse; the
                // comparison is there to refuse 0.
                if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    return ParseResult.Fail("--frames needs a whole number above 0");
                o = o with { Frames = frames };
                break;
            case "--bench-frames":
                if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int bench) || bench <= 0)
                    return ParseResult.Fail("--bench-frames needs a whole number above 0");
                o = o with { BenchFrames = bench };
                break;
            case "--window-size":
                if (ParseSize(Value()) is not { } size)
                    return ParseResult.Fail($"--window-size needs WIDTHxHEIGHT in pixels, each 1 to {MaxWindowSide} (1920x1080)");
                o = o with { WindowSize = size };
                break;
            case "--autoplay":
                // Has no lower-bound test because 0 is valid here, and digits-only parsing already
                // refuses negatives.
                if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int levels))
                    return ParseResult.Fail("--autoplay needs a number of levels, 0 or more");
                o = o with { Autoplay = levels };
                break;
            case "--versus":
                if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int matches) || matches <= 0)
                    return ParseResult.Fail("--versus needs a number of matches above 0");
                o = o with { Versus = matches };
                break;
            default:
                // Scenes are looked up last, so a scene sharing its name with an option above
                // could not be selected. The two dashes are cut off before the lookup.
                if (a.StartsWith("--", StringComparison.Ordinal) && SceneRegistry.Find(a[2..]) is { } entry)
                {
                    // Naming the same scene twice is harmless; two different ones fail instead of
                    // letting the last win.
                    if (scene is not null && scene != entry.Name)
                        return ParseResult.Fail($"choose one scene: --{scene} or --{entry.Name}");
                    scene = entry.Name;
                    break;
                }
                return ParseResult.Fail($"unknown option: {a}");
        }
        return null;
    }

    /// <summary>The largest side a window may ask for (GL's usual texture limit).</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>"1920x1080" (or with ×) as a size; anything else, or a side out of range, is null.</summary>
    public static (int, int)? ParseSize(string? text)
    {
        if (text is null)
            return null;
        // For "1920x1080" this is 4: the width is the text before it and the height starts at 5. A
        // second separator stays in the height text and makes its parse fail.
        int x = text.IndexOfAny(['x', 'X', '×']);
        // Covers both no separator (-1) and a missing width (0). A missing height, as in "1920x",
        // fails in the parse below because the span is empty.
        if (x <= 0)
            return null;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            return null;
        // Zero parses as digits, so the lower bound is tested here; both limits are inclusive.
        if (w is < 1 or > MaxWindowSide || h is < 1 or > MaxWindowSide)
            return null;
        return (w, h);
    }

    /// <summary>
    /// The option lines are written by hand, so a change in ParseOne or in a default value must be
    /// repeated here.
    /// </summary>
    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("usage: Stickbrawl [options]");
        sb.AppendLine();
        sb.AppendLine("Without a scene option the game starts as a player would see it.");
        sb.AppendLine();
        sb.AppendLine("Scenes:");
        // Names are padded to 20 columns to line the descriptions up; a scene added to the
        // registry appears without a change here.
        foreach (var s in SceneRegistry.All)
            sb.AppendLine(CultureInfo.InvariantCulture, $"  --{s.Name,-20} {s.Description}{(s.Name == SceneRegistry.DefaultScene ? " (the default)" : "")}");
        sb.AppendLine();
        sb.AppendLine("Options:");
        sb.AppendLine("  --assets DIR           load fonts, sprites and sounds from DIR (else $STICKBRAWL_ASSETS)");
        sb.AppendLine("  --data-dir DIR         keep settings.json in DIR");
        sb.AppendLine("  --dev                  developer keys on");
        sb.AppendLine("  --review               review build: requests to the host are only logged, exit closes at once");
        sb.AppendLine("  --open SCREEN          once the menu is up, open options, missions or reward (the daily reward)");
        sb.AppendLine("  --rate-url LINK        the page the rate button opens (an https link; else the \"url\" setting)");
        sb.AppendLine("  --seed N               seed of the game's random numbers (0 by default)");
        sb.AppendLine("  --headless             no window: step the scene 1/60 s of game time at a time, as fast as it goes");
        sb.AppendLine("  --frames N             stop after N frames");
        sb.AppendLine("  --window-size WxH      open the window at W×H pixels (1920x1080)");
        sb.AppendLine("  --video-seconds S      length of the host\'s rewarded-video card (5 by default)");
        sb.AppendLine("  --screenshot FILE      save the frame drawn at --at seconds of game time as a PNG, then exit");
        sb.AppendLine("  --at SECONDS           game time of the screenshot (2 by default)");
        sb.AppendLine("  --autoplay N           a bot plays N levels from the menu; with --headless it then prints one JSON line of figures");
        sb.AppendLine("  --versus N             computer fighters play N versus matches from the menu; with --headless it then prints one JSON line");
        sb.AppendLine("  --bench-frames N       measure N drawn frames and print the figures as JSON lines, then exit");
        sb.AppendLine("  --help                 this text");
        sb.AppendLine();
        sb.AppendLine("Every option with a value also takes the form --name=value.");
        return sb.ToString();
    }
}
