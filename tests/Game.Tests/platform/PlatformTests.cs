using Stickbrawl.Content.Data;
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests;

/// <summary>The banner timers, the objects kept across loads, sharing the screen and opening the rate link.</summary>
public sealed class PlatformTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "stickbrawl-share-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, true);
    }

    static Scene NewScene()
    {
        var scene = new Scene(1);
        scene.MakeCurrent();
        Settings.InMemory().AttachTo(scene);
        return scene;
    }

    [Fact]
    public void Before_the_privacy_notice_only_the_native_timer_runs_then_both_restart_every_15_s()
    {
        var scene = NewScene();
        var banner = scene.CreateNode("x").AddComponent(new BannerAd());
        Assert.Equal(BannerAd.ObjectName, banner.Node.Name);
        Assert.Same(banner, BannerAd.Instance);
        scene.Advance(20f);
        Assert.Equal(0f, banner.timer);
        Assert.Equal(20f, banner.timerNative, 1);

        PersistenData.Privacy = 1;
        scene.Advance(10f);
        Assert.Equal(10f, banner.timer, 1);
        Assert.Equal(30f, banner.timerNative, 1);
        scene.Advance(5.5f);
        // Both restarted together when the banner timer reached 15 s.
        Assert.Equal(0.5f, banner.timer, 1);
        Assert.Equal(banner.timer, banner.timerNative, 3);
        banner.BannerAdto();
        Assert.Equal(0f, banner.timer);
    }

    [Fact]
    public void The_banner_timers_count_physics_steps_so_a_paused_game_stops_them()
    {
        var scene = NewScene();
        var banner = scene.CreateNode("x").AddComponent(new BannerAd());
        scene.Time.timeScale = 0f;
        scene.Advance(3f);
        Assert.Equal(0f, banner.timerNative);
    }

    [Fact]
    public void A_second_banner_or_kept_object_made_by_a_later_load_removes_itself_and_the_first_survives_the_load()
    {
        var scene = NewScene();
        var banner = scene.CreateNode("a").AddComponent(new BannerAd());
        var kept = scene.CreateNode("b").AddComponent(new DontDestroyOnLoadThis());
        scene.CreateNode("level");
        scene.Advance(0.1f);
        scene.Clear();
        scene.Advance(0.1f);
        Assert.True(banner.IsPresent());
        Assert.True(kept.IsPresent());
        Assert.Null(scene.Find("level"));

        var banner2 = scene.CreateNode("c").AddComponent(new BannerAd());
        var kept2 = scene.CreateNode("d").AddComponent(new DontDestroyOnLoadThis());
        scene.Advance(0.1f);
        Assert.False(banner2.IsPresent());
        Assert.False(kept2.IsPresent());
        Assert.Same(banner, BannerAd.Instance);
        Assert.Same(kept, DontDestroyOnLoadThis.instance);
    }

    sealed class FakeCapture : IScreenCapture
    {
        public byte[]? Png = [0x89, (byte)'P', (byte)'N', (byte)'G', 1];
        public string? Why;

        public void CapturePng(Action<byte[]?, string?> done) => done(Png, Png is null ? Why : null);
    }

    (Scene scene, ZUSO zuso, Toast toast, FakeCapture capture) Sharing()
    {
        var scene = NewScene();
        var capture = new FakeCapture();
        scene.SetSingleton<IScreenCapture>(capture);
        var root = scene.CreateNode("UI");
        root.AddComponent<Engine.UI.UIRoot>();
        var toast = Toast.Create(root);
        var zuso = scene.CreateNode("zuso").AddComponent(new ZUSO { cacheFolder = folder });
        return (scene, zuso, toast, capture);
    }

    [Fact]
    public void Sharing_twice_overwrites_the_picture_and_says_where_it_went()
    {
        var (scene, zuso, toast, capture) = Sharing();
        zuso.Share();
        scene.Advance(0.1f);
        string file = Path.Combine(folder, ZUSO.FileName);
        Assert.Equal(capture.Png, File.ReadAllBytes(file));
        Assert.Contains(file, toast.Text);

        capture.Png = [1, 2, 3];
        zuso.Share();
        scene.Advance(0.1f);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(file));
        Assert.Equal([ZUSO.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_or_a_minimised_window_shows_a_toast_and_throws_nothing()
    {
        var (scene, zuso, toast, capture) = Sharing();
        File.WriteAllText(folder, "a file where the folder should be");
        using (var log = Log.Capture())
        {
            zuso.Share();
            scene.Advance(0.1f);
            Assert.Equal(Texts.Get(TextKey.ShareFailed), toast.Text);
            Assert.Single(log.Warnings, w => w.Contains(folder, StringComparison.Ordinal));
        }
        File.Delete(folder);

        capture.Png = null;
        capture.Why = "the window is minimised";
        using (var log = Log.Capture())
        {
            zuso.Share();
            scene.Advance(0.1f);
            Assert.Equal(Texts.Get(TextKey.ShareFailed), toast.Text);
            Assert.Single(log.Warnings, w => w.Contains("minimised", StringComparison.Ordinal));
        }
        Assert.False(File.Exists(Path.Combine(folder, ZUSO.FileName)));
    }

    sealed class Opener : ILinkOpener
    {
        public readonly List<string> Opened = new();
        public bool Fail;

        public void OpenURL(string url)
        {
            if (Fail)
                throw new System.ComponentModel.Win32Exception(2, "xdg-open: not found");
            Opened.Add(url);
        }
    }

    [Theory]
    [InlineData("https://store.example/stickbrawl?id=1", true)]
    [InlineData("  https://store.example/p  ", true)]
    [InlineData("http://store.example/stickbrawl", false)]
    [InlineData("market://details?id=stickbrawl", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://store.example/a b", false)]
    [InlineData("https://store.example/a\nrm -rf ~", false)]
    [InlineData("https://user:pass@store.example/", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_an_https_link_is_opened_anything_else_is_shown_instead(string url, bool opened)
    {
        var (scene, zuso, toast, _) = Sharing();
        var opener = new Opener();
        scene.SetSingleton<ILinkOpener>(opener);
        zuso.url = url;
        zuso.Rate();
        Assert.Equal(opened ? [url.Trim()] : [], opener.Opened);
        if (opened)
            Assert.False(toast.IsShowing);
        else
            Assert.Equal(url.Length == 0 ? Texts.Get(TextKey.RateNoLink) : Texts.Format(TextKey.RateLink, url.Trim()), toast.Text);
    }

    [Fact]
    public void A_missing_opener_shows_the_link_and_logs_once()
    {
        var (scene, zuso, toast, _) = Sharing();
        scene.SetSingleton<ILinkOpener>(new Opener { Fail = true });
        zuso.url = "https://store.example/stickbrawl";
        using var log = Log.Capture();
        zuso.Rate();
        zuso.Rate();
        Assert.Contains("https://store.example/stickbrawl", toast.Text);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void The_rate_link_is_the_url_setting_unless_the_run_gives_one()
    {
        var scene = NewScene();
        PersistenData.Store.SetString(ZUSO.UrlKey, "https://stored.example/");
        Assert.Equal("https://stored.example/", scene.CreateNode("a").AddComponent(new ZUSO()).url);
        Assert.Equal("https://given.example/", scene.CreateNode("b").AddComponent(new ZUSO { url = "https://given.example/" }).url);
    }
}

/// <summary>The host covering the game: everything timed in the game stands still until it is shown again.</summary>
public sealed class HiddenGameTests
{
    [Fact]
    public void OnHideKolo_false_freezes_the_count_down_the_fight_and_the_banner_until_true()
    {
        var f = new ShopFixture();
        var game = f.Game;
        game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        f.Run(0.9f);
        var banner = BannerAd.Instance!;
        var centre = game.ingameUI!.lbTime!;
        var hook = f.Scene.FindFirst<ZUFB>()!;

        // In the count-down.
        string text = centre.text;
        hook.OnHideKolo(false);
        f.Run(3f);
        Assert.Equal(text, centre.text);
        Assert.False(game.playerController!.canControl);
        hook.OnHideKolo(true);
        f.Run(3f);
        Assert.True(game.playerController.canControl);

        // In the fight: the opponents stop where they are, the banner's clock with them.
        var bodies = game.players.Skip(1).Select(p => p!.mainRig!.Node).ToArray();
        var poses = bodies.Select(b => b.Position).ToArray();
        float native = banner.timerNative;
        hook.OnHideKolo(false);
        f.Run(2f);
        Assert.Equal(poses, bodies.Select(b => b.Position));
        Assert.Equal(native, banner.timerNative);
        hook.OnHideKolo(true);
        f.Run(2f);
        Assert.NotEqual(poses, bodies.Select(b => b.Position));
        Assert.True(banner.timerNative > native + 1.5f);
    }
}
