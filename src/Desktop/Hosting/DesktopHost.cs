using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Stickbrawl.Desktop.Assets;
using Stickbrawl.Desktop.Audio;
using Stickbrawl.Desktop.Input;
using Stickbrawl.Desktop.Rendering;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.UI;
using MgGame = Microsoft.Xna.Framework.Game;

namespace Stickbrawl.Desktop.Hosting;

/// <summary>
/// The window: 1280×720 by default, resizable, F11 or Alt+Enter for fullscreen, VSync, a fixed 60 updates
/// a second each ticking the scene, and the virtual screen letterboxed into whatever size the window has.
/// </summary>
public sealed class DesktopHost : MgGame
{
    static readonly TimeSpan Step = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    readonly GraphicsDeviceManager graphics;
    readonly Options options;
    readonly Task<LoadedAssets> loading;
    LoadedAssets assets = null!;
    Task<StbImageSharp.ImageResult?> icon = Task.FromResult<StbImageSharp.ImageResult?>(null);
    readonly SceneEntry entry;
    readonly PointerFeed pointers = new();
    readonly KeyEvents keyEvents = new();
    readonly NavigationInput navigation = new();
    readonly FirstGamepad gamepad = new();
    readonly BoundKeys boundKeys = new();
    readonly bool[] actionsHeld = new bool[ActionMap.ActionCount];
    readonly bool[] deviceHeld = new bool[ActionMap.ActionCount];
    readonly GamePadState[] padStates = new GamePadState[4];
    readonly FrameFigures? figures;

    Scene scene = null!;
    UISystem ui = null!;
    SceneContext context = null!;
    ScreenRenderer renderer = null!;
    TextDrawer text = null!;
    MonoGameAudioBackend? audio;
    SdlMouseEvents? mouseEvents;
    bool wasActive = true;
    KeyboardState lastKeys;
    int windowedWidth = VirtualScreen.Width;
    int windowedHeight = VirtualScreen.Height;
    bool resizing;
    bool screenshotTaken;
    int framesDrawn;
    readonly DesktopScreenCapture capture = new();
    int updates;

    // Sprite density in use, and how many updates in a row the window has wanted another one.
    int spriteDensity;
    int densityWanted;
    int densityWantedFor;

    // Presses the on-screen controls when --autoplay is given (with a window: to look at a level as it plays).
    AutoplayBot? bot;
    VersusBot? versusBot;

    /// <param name="options">The command line's options.</param>
    /// <param name="loading">The assets, still loading while the window is made; <see cref="TakeAssets"/> waits for them.</param>
    /// <param name="entry">The scene to build once the window is up.</param>
    public DesktopHost(Options options, Task<LoadedAssets> loading, SceneEntry entry)
    {
        this.options = options;
        this.loading = loading;
        this.entry = entry;
        if (options.BenchFrames is int n)
            figures = new FrameFigures(n);
        // --window-size wins over the default size.
        var (width, height) = options.WindowSize ?? (VirtualScreen.Width, VirtualScreen.Height);
        windowedWidth = width;
        windowedHeight = height;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = options.BenchFrames is null,
            GraphicsProfile = GraphicsProfile.HiDef,
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = Step;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Stickbrawl";
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.KeyDown += (_, e) => keyEvents.Down(e.Key);
        Window.KeyUp += (_, e) => keyEvents.Up(e.Key);
    }

    /// <summary>Waits for the assets before the window shows: false once a broken file has been named.</summary>
    public bool TakeAssets()
    {
        if (Program.Loaded(loading) is not { } loaded)
            return false;
        assets = loaded;
        // Decoded on another core while the window opens.
        icon = Task.Run(() => WindowIcon.Read(loaded.Folder));
        return true;
    }

    /// <summary>Exit code for Program: 0, or 1 when the screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    protected override void LoadContent()
    {
        text = new TextDrawer(assets.Fonts, GraphicsDevice);
        renderer = new ScreenRenderer(GraphicsDevice, assets.Atlas, text);
        ReleaseWhenDone(assets.Atlas, assets.AtlasSaved);
        context = SceneContext.Create(options, assets);
        scene = context.Scene;
        scene.SetSingleton<IAndroidHost>(new DesktopBridge(scene, Exit, () => context.Store?.Flush(), options.VideoSeconds));
        scene.SetSingleton<ILinkOpener>(new DesktopLinkOpener());
        scene.SetSingleton<IScreenCapture>(capture);
        // Before the scene is built, so labels lay out in the real font.
        ui = UISystem.Of(scene);
        ui.TextMeasurer = text;
        ui.SetWindowSize(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        spriteDensity = assets.SpriteDensity;
        audio = new MonoGameAudioBackend();
        AudioSystem.For(scene).SetBackend(audio);
        RestoreWindowState();
        WindowIcon.Set(Window.Handle, icon.GetAwaiter().GetResult());
        entry.Build(context);
        if (options.Autoplay is int levels)
            bot = new AutoplayBot(scene, Math.Max(1, levels), options.Seed);
        if (options.Versus is int matches)
            versusBot = new VersusBot(scene, matches);
        if (bot is null && versusBot is null)
            mouseEvents = SdlMouseEvents.TryInstall(pointers);
    }

    void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (resizing || graphics.IsFullScreen)
            return;
        var b = Window.ClientBounds;
        // A minimised window reports 0×0: keep a back buffer of at least one pixel.
        int w = Math.Max(1, b.Width), h = Math.Max(1, b.Height);
        if (w == graphics.PreferredBackBufferWidth && h == graphics.PreferredBackBufferHeight)
            return;
        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = w;
            graphics.PreferredBackBufferHeight = h;
            graphics.ApplyChanges();
        }
        finally
        {
            resizing = false;
        }
        RememberWindowState();
    }

    void ToggleFullscreen()
    {
        resizing = true;
        try
        {
            if (!graphics.IsFullScreen)
            {
                windowedWidth = Math.Max(1, Window.ClientBounds.Width);
                windowedHeight = Math.Max(1, Window.ClientBounds.Height);
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                graphics.PreferredBackBufferWidth = mode.Width;
                graphics.PreferredBackBufferHeight = mode.Height;
                graphics.IsFullScreen = true;
            }
            else
            {
                graphics.IsFullScreen = false;
                graphics.PreferredBackBufferWidth = windowedWidth;
                graphics.PreferredBackBufferHeight = windowedHeight;
            }
            graphics.ApplyChanges();
        }
        finally
        {
            resizing = false;
        }
        RememberWindowState();
    }

    // The size and fullscreen the player left, from settings.json; a minimised or tiny window is not stored.
    void RestoreWindowState()
    {
        if (context.Store is not { } store)
            return;
        var state = WindowState.Read(store);
        // A size given on the command line wins over the stored one, and over the stored fullscreen.
        if (options.WindowSize is { } given)
        {
            windowedWidth = given.Width;
            windowedHeight = given.Height;
            return;
        }
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        (windowedWidth, windowedHeight) = state.FitTo(mode.Width, mode.Height);
        if (windowedWidth != graphics.PreferredBackBufferWidth || windowedHeight != graphics.PreferredBackBufferHeight)
        {
            resizing = true;
            try
            {
                graphics.PreferredBackBufferWidth = windowedWidth;
                graphics.PreferredBackBufferHeight = windowedHeight;
                graphics.ApplyChanges();
            }
            finally
            {
                resizing = false;
            }
        }
        if (state.Fullscreen)
            ToggleFullscreen();
    }

    void RememberWindowState()
    {
        if (context?.Store is not { } store)
            return;
        bool full = graphics.IsFullScreen;
        int w = full ? windowedWidth : Window.ClientBounds.Width;
        int h = full ? windowedHeight : Window.ClientBounds.Height;
        new WindowState(w, h, full).Write(store);
    }

    /// <summary>The virtual screen in the window, by the toolkit's own letterbox (the one pointers are mapped with).</summary>
    UILetterbox CurrentLetterbox()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return new UILetterbox(VirtualScreen.Width, VirtualScreen.Height, pp.BackBufferWidth, pp.BackBufferHeight);
    }

    protected override void Update(GameTime gameTime)
    {
        figures?.BeginUpdate();
        bool active = IsActive;
        TrackFocus(active);
        FeedKeysAndPad(active, (float)gameTime.ElapsedGameTime.TotalSeconds);

        var pp = GraphicsDevice.PresentationParameters;
        ui.SetWindowSize(pp.BackBufferWidth, pp.BackBufferHeight);
        KeepSpritesSharp();
        // While the bot plays, the pointer is its own: the real mouse would interleave with its presses.
        if (bot is null && versusBot is null)
            pointers.Feed(ui, Mouse.GetState(Window), active);

        bot?.BeforeTick();
        versusBot?.BeforeTick();
        scene.Tick((float)gameTime.ElapsedGameTime.TotalSeconds);
        int fps = Math.Clamp(scene.Time.targetFrameRate, 15, 240);
        if (TargetElapsedTime.Ticks != TimeSpan.TicksPerSecond / fps)
            TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / fps);
        updates++;
        if (options.Frames is int limit && updates >= limit && options.ScreenshotFile is null && figures is null)
            Exit();
        figures?.EndUpdate();
        base.Update(gameTime);
    }

    /// <summary>
    /// A window that settles at a scale its sprites no longer cover (made fullscreen on a large monitor, or
    /// back) loads them at the density it needs: half a second after the last change, from the cache when
    /// it can. A failure keeps the sprites it has.
    /// </summary>
    void KeepSpritesSharp()
    {
        // A minimised window reports almost no pixels: it keeps what it had for when it comes back.
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth < 64 || pp.BackBufferHeight < 64)
            return;
        int want = AssetLoader.DensityFor(CurrentLetterbox().Scale);
        if (want == spriteDensity)
        {
            densityWantedFor = 0;
            return;
        }
        densityWantedFor = want == densityWanted ? densityWantedFor + 1 : 1;
        densityWanted = want;
        if (densityWantedFor < 30)
            return;
        densityWantedFor = 0;
        try
        {
            var cache = AtlasCache.Default();
            var atlas = AssetLoader.LoadAtlas(assets.Folder, want, cache);
            renderer.Dispose();
            renderer = new ScreenRenderer(GraphicsDevice, atlas, text);
            ReleaseWhenDone(atlas, cache?.LastSave ?? Task.CompletedTask);
            ui.SpriteInfo = atlas;
            spriteDensity = want;
            Log.Info($"sprites now at {want}× for a {pp.BackBufferWidth}×{pp.BackBufferHeight} window");
        }
        catch (AssetException e)
        {
            spriteDensity = want;
            Log.Warning($"sprites stay as they are: {e.Message}");
        }
    }

    /// <summary>The atlas is on the GPU: its pixels go once the cache has written them (hundreds of MB at 2×).</summary>
    static void ReleaseWhenDone(SpriteAtlas atlas, Task saved)
        => saved.ContinueWith(_ => atlas.ReleasePixels(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    protected override void Draw(GameTime gameTime)
    {
        figures?.BeginDraw();
        var box = CurrentLetterbox();
        renderer.Draw(scene, box);
        figures?.EndDraw(renderer.LastWorldBatches, renderer.LastWorldTicks, renderer.LastUITicks, renderer.LastUIBatches, renderer.LastUIBuildTicks);
        if (capture.Pending)
        {
            // A minimised window draws into nothing worth sharing.
            var bounds = Window.ClientBounds;
            bool shown = bounds.Width > 0 && bounds.Height > 0;
            capture.Deliver(shown ? () => renderer.ReadScreen(box) : null, shown ? null : "the window is minimised");
        }
        framesDrawn++;
        if (framesDrawn == 1)
        {
#pragma warning disable RS0030 // the process's start time is on the machine's clock
            FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
#pragma warning restore RS0030
            // Said once: how long a start took, and the moment a script driving the window can begin.
            Log.Info($"first frame drawn {FirstFrameMs:0} ms after start");
        }

        if (options.ScreenshotFile is { } file && !screenshotTaken && ScreenshotDue())
        {
            screenshotTaken = true;
            try
            {
                var (pixels, w, h) = renderer.ReadScreen(box);
                Screenshot.Save(file, pixels, w, h);
                Log.Info($"screenshot at {scene.Time.time:0.###} s of game time: {Path.GetFullPath(file)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
#pragma warning disable RS0030 // a screenshot that failed is the command's result, on stderr
                System.Console.Error.WriteLine($"Stickbrawl: cannot write the screenshot {file}: {e.Message}");
#pragma warning restore RS0030
                ExitCode = 1;
            }
            Exit();
        }
        if (figures is not null && figures.Done)
        {
            figures.Report(FirstFrameMs, spritesMs: assets.SpriteMilliseconds);
            Exit();
        }
        base.Draw(gameTime);
    }

    // The window going to the background (or minimised) pauses a fight and mutes; coming back unmutes and
    // leaves the pause panel up for the player to resume.
    void TrackFocus(bool active)
    {
        if (active == wasActive)
            return;
        wasActive = active;
        if (!active)
            keyEvents.ReleaseAll();
        AudioSystem.For(scene).muted = !active;
        ApplicationFocus.Of(scene).Set(active);
    }

    void FeedKeysAndPad(bool active, float dt)
    {
        // Keys released while the window was away must not stay held.
        var keys = active ? Keyboard.GetState() : default;
        keyEvents.BeginFrame();
        if (!active)
            keyEvents.ReleaseAll();
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        bool enterWentDown = (keys.IsKeyDown(Keys.Enter) && !lastKeys.IsKeyDown(Keys.Enter)) || keyEvents.WentDown(Keys.Enter);
        if ((keys.IsKeyDown(Keys.F11) && !lastKeys.IsKeyDown(Keys.F11)) || keyEvents.WentDown(Keys.F11) || (alt && enterWentDown))
            ToggleFullscreen();

        KeyMap.Feed(scene.Input, keyEvents, lastKeys, keys);
        var pad = active ? gamepad.Read(static i => GamePad.GetState(i)) : default;
        if (active)
        {
            NavigationInput.FeedKeys(ui, keyEvents, lastKeys, keys);
            navigation.FeedPad(ui, pad, dt);
        }
        float axis = ActionMap.Evaluate(keys, pad, actionsHeld, keyEvents, boundKeys.For(scene.GetSingleton<KeyBindings>()));
        scene.GetSingleton<ActionInput>()?.SetFrame(actionsHeld, axis);
        // Versus: every device its own input, as its own bindings read it.
        if (scene.GetSingleton<DeviceInputs>() is { } devices)
        {
            for (int i = 0; i < padStates.Length; i++)
                padStates[i] = active ? GamePad.GetState(DeviceMap.PadIndices[i]) : default;
            DeviceMap.Feed(devices, keys, padStates, active, deviceHeld);
        }
        lastKeys = keys;
    }

    // Game time stands still while the game is paused: then real time counts, or a paused game would never be shot.
    bool ScreenshotDue()
    {
        float at = options.ScreenshotAt - 1e-4f;
        return scene.Time.time >= at || (scene.Time.timeScale == 0f && scene.Time.unscaledTime >= at);
    }

    protected override void OnDeactivated(object? sender, EventArgs args)
    {
        // The player may not come back: what waits in memory (mission progress) is saved at the next frame end.
        context?.Store?.RequestSave();
        base.OnDeactivated(sender, args);
    }

    /// <summary>Milliseconds from the process start to the end of the first drawn frame.</summary>
    public double FirstFrameMs { get; private set; }

    protected override void UnloadContent()
    {
        // Whatever the last frames wrote reaches the disk before the window goes.
        context?.Dispose();
        mouseEvents?.Dispose();
        renderer?.Dispose();
        text?.Dispose();
        audio?.Dispose();
        base.UnloadContent();
    }
}
