using Stickbrawl.Desktop.Assets;
using Stickbrawl.Desktop.Audio;
using Stickbrawl.Desktop.Hosting;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Options is null)
        {
#pragma warning disable RS0030 // the usage and a bad command line are the command's own output
            var writer = parsed.ExitCode == 0 ? System.Console.Out : System.Console.Error;
#pragma warning restore RS0030
            if (parsed.Message is not null)
                writer.WriteLine($"Stickbrawl: {parsed.Message}");
            if (parsed.ShowUsage)
                writer.Write(CommandLine.Usage());
            return parsed.ExitCode;
        }
        var options = parsed.Options;
        if (!options.Headless)
            JitProfile.Start(AtlasCache.DefaultFolder());
        var entry = SceneRegistry.Find(options.Scene)!;

        // Where progress is kept is settled before anything starts: a folder that cannot be named is a usage error.
        try
        {
            options = options with { DataDir = DataFolder.Resolve(options.DataDir is null ? [] : [DataFolder.Argument, options.DataDir]) };
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or PathTooLongException)
        {
#pragma warning disable RS0030 // why the game could not start is the command's last word, on stderr
            System.Console.Error.WriteLine($"Stickbrawl: {e.Message}");
#pragma warning restore RS0030
            return CommandLine.UsageExitCode;
        }

        // The assets and the game's data load on other cores while the display is probed and the window
        // made; a broken asset still stops start-up before the window shows, a broken data file when the
        // scene is built, as before.
        var loading = Task.Run(() => LoadAssets(options));
        _ = Task.Run(Content.GameScene.Preload);

        if (!options.Headless && !DisplayProbe.TryOpen(out var reason))
        {
#pragma warning disable RS0030 // why the game could not start is the command's last word, on stderr
            System.Console.Error.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture, DisplayProbe.Advice, reason));
#pragma warning restore RS0030
            return 1;
        }

        if (options.Headless)
            return Loaded(loading) is { } found ? HeadlessHost.Run(options, found, entry) : 1;

        QuietAlsa.Install();
        try
        {
            using var host = new DesktopHost(options, loading, entry);
            if (!host.TakeAssets())
                return 1;
            host.Run();
            return host.ExitCode;
        }
        catch (Exception e) when (!options.Dev)
        {
            // A broken asset is named first, as when nothing had started yet.
            if (Loaded(loading) is null)
                return 1;
            // No window or GL context (no display, no driver): say what failed, without a stack trace.
#pragma warning disable RS0030 // why the game could not start is the command's last word, on stderr
            System.Console.Error.WriteLine($"Stickbrawl stopped: {e.GetType().Name}: {e.Message}");
#pragma warning restore RS0030
            return 1;
        }
    }

    static LoadedAssets LoadAssets(Options options)
    {
        var folder = AssetFolder.Locate(options.AssetsDir ?? NonEmpty(Environment.GetEnvironmentVariable("STICKBRAWL_ASSETS")));
        // Sprites as sharp as the window the game opens in needs (a window made larger later shows these scaled up).
        var (w, h) = options.WindowSize ?? (Engine.Drawing.VirtualScreen.Width, Engine.Drawing.VirtualScreen.Height);
        float scale = new Engine.UI.UILetterbox(Engine.Drawing.VirtualScreen.Width, Engine.Drawing.VirtualScreen.Height, w, h).Scale;
        return AssetLoader.Load(folder, withPixels: !options.Headless, scale, options.Headless ? null : AtlasCache.Default());
    }

    /// <summary>The loaded assets, or null once the file that stops start-up has been named.</summary>
    internal static LoadedAssets? Loaded(Task<LoadedAssets> loading)
    {
        try
        {
            return loading.GetAwaiter().GetResult();
        }
        catch (AssetException e)
        {
#pragma warning disable RS0030 // why the game could not start is the command's last word, on stderr
            System.Console.Error.WriteLine($"Stickbrawl cannot start: {e.Message}");
#pragma warning restore RS0030
            return null;
        }
    }

    static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
