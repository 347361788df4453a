using System.Globalization;
using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>
/// The bridge to the hosting application: every request is one text message to the host. The scene's
/// host is a singleton <see cref="IAndroidHost"/>; with none attached, or in a review build, a request is only logged.
/// The host answers a rewarded video through this object (<see cref="VideoWatched"/>, <see cref="VideoClosed"/>):
/// the reward of the one request still waiting is paid, once, and only while the screen that asked still shows.
/// </summary>
public sealed class Vexo_GameManager : Component
{
    public const string ExitMessage = "Exit";
    public const string InterstitialMessage = "ShowInter_Func";
    public const string CoinsShortMessage = "jinbibuzu";
    public const string CoinsShortLog = "金币不足";
    public const string ExitLog = "退出游戏";
    public const string DeleteLog = "删除";

    /// <summary>Videos 1 to 5 are the coin packs, 6 the shop's 250 coins, 7 the in-game offers (payout multiplier, free trial, revive).</summary>
    public const int ShopVideo = 6;
    public const int OfferVideo = 7;
    public const int VideoCount = 7;

    static readonly string[] VideoMessages = MakeNames("VideoReawer", "");
    static readonly string[] VideoLogs = MakeNames("视频", "");
    // The log lines of requests with no host to take them and of the host's usual answers, made once: a button
    // pressed again logs the same line.
    static readonly string[] NoHostVideoLogs = MakeNames(NoHostLog + "VideoReawer", " (no host to show it)");
    static readonly string[] PaidLogs = MakeNames("VideoReawer", " watched: reward paid");
    static readonly string[] ClosedEarlyLogs = MakeNames("VideoReawer", " closed early: nothing credited");
    const string NoHostLog = "host request: ";
    const string NoHostInterstitialLog = NoHostLog + InterstitialMessage;
    const string NoHostCoinsShortLog = NoHostLog + CoinsShortMessage;
    const string NoHostExitLog = NoHostLog + ExitMessage;

    /// <summary>Review build: no message reaches the host.</summary>
    public bool isShenHeBao;

    /// <summary>The developer key Q (delete every stored key) answers only when the host was started for development.</summary>
    public bool developerKeys;

    // The one video the host is showing, waiting for its answer.
    [NotCopied] string? pendingVideo;
    [NotCopied] int pendingNumber;
    [NotCopied] Action? pendingReward;
    [NotCopied] Action? pendingClosed;
    [NotCopied] Node? pendingAsker;
    [NotCopied] bool exitAsked;

    static string[] MakeNames(string prefix, string suffix)
    {
        var names = new string[VideoCount + 1];
        for (int i = 1; i <= VideoCount; i++)
            names[i] = prefix + i.ToString(CultureInfo.InvariantCulture) + suffix;
        return names;
    }

    public static Vexo_GameManager? Instance
    {
        get
        {
            var b = Scene.Current?.GetSingleton<Vexo_GameManager>();
            return b.IsPresent() ? b : null;
        }
    }

    static IAndroidHost? Host => Scene.Current?.GetSingleton<IAndroidHost>();

    /// <summary>"VideoReawer" + n, the host message of video request <paramref name="n"/> (1 to 7).</summary>
    public static string VideoMessage(int n) => VideoMessages[n];

    /// <summary>The name of the video the host is showing, or null.</summary>
    public string? PendingVideo => pendingVideo;

    /// <summary>True while a request waits for the host's answer (a video on show, the exit question).</summary>
    public bool IsWaitingForHost => pendingVideo is not null || exitAsked;

    protected override void OnCreate()
    {
        var existing = LiveScene.GetSingleton<Vexo_GameManager>();
        if (existing.IsPresent() && existing != this)
        {
            LiveScene.Destroy(Node);
            return;
        }
        Node.Name = nameof(Vexo_GameManager);
        LiveScene.SetSingleton(this);
        LiveScene.KeepAcrossLoads(Node);
    }

    protected override void OnDestroyed()
    {
        if (Scene?.GetSingleton<Vexo_GameManager>() == this)
            Scene.ClearSingleton(this);
    }

    protected override void OnFrame()
    {
        // Q wipes a player's progress: a stray press must never reach it outside development.
        if (developerKeys && LiveScene.Input.GetKeyDown(Key.Q))
            DeleteAll();
    }

    /// <summary>Every stored key goes, as on a fresh install; the first outfit stays owned, as the director marks it at start.</summary>
    public static void DeleteAll()
    {
        var store = PersistenData.Store;
        store.DeleteAll();
        store.SetInt(Game.OutfitZeroKey, 0);
        Log.Info(DeleteLog);
    }

    public static void ToAndroid(string msg)
    {
        var bridge = Instance;
        if (bridge is null || bridge.isShenHeBao)
            return;
        var host = Host;
        if (host is null)
        {
            Log.Info(NoHostLine(msg));
            return;
        }
        host.KoloToAndroid(msg);
    }

    static string NoHostLine(string msg) => msg switch
    {
        InterstitialMessage => NoHostInterstitialLog,
        CoinsShortMessage => NoHostCoinsShortLog,
        ExitMessage => NoHostExitLog,
        _ => NoHostLog + msg,
    };

    // ---- rewarded videos ----

    public static void VideoReawer1(Action? reward = null, Node? asker = null, Action? closed = null) => RequestVideo(1, reward, asker, closed);

    public static void VideoReawer2(Action? reward = null, Node? asker = null, Action? closed = null) => RequestVideo(2, reward, asker, closed);

    public static void VideoReawer3(Action? reward = null, Node? asker = null, Action? closed = null) => RequestVideo(3, reward, asker, closed);

    public static void VideoReawer4(Action? reward = null, Node? asker = null, Action? closed = null) => RequestVideo(4, reward, asker, closed);

    public static void VideoReawer5(Action? reward = null, Node? asker = null, Action? closed = null) => RequestVideo(5, reward, asker, closed);

    public static void VideoReawer6(Action? reward = null, Node? asker = null, Action? closed = null) => RequestVideo(6, reward, asker, closed);

    public static void VideoReawer7(Action? reward = null, Node? asker = null, Action? closed = null) => RequestVideo(7, reward, asker, closed);

    /// <summary>
    /// Asks the host for video <paramref name="n"/>. When the host reports it watched, <paramref name="reward"/>
    /// runs, but only while <paramref name="asker"/> (the screen that asked) is still shown; a video closed early
    /// runs <paramref name="closed"/> instead. A review build or a missing host only logs.
    /// </summary>
    public static void RequestVideo(int n, Action? reward, Node? asker = null, Action? closed = null)
    {
        if (n < 1 || n > VideoCount)
            throw new ArgumentOutOfRangeException(nameof(n), n, "videos are numbered 1 to 7");
        var bridge = Instance;
        if (bridge is null)
        {
            Log.Info("no bridge for " + VideoMessages[n]);
            return;
        }
        if (bridge.isShenHeBao)
        {
            Log.Info(VideoLogs[n]);
            return;
        }
        var host = Host;
        if (host is null)
        {
            Log.Info(NoHostVideoLogs[n]);
            return;
        }
        if (bridge.pendingVideo is { } old)
            Log.Info($"{old} dropped unanswered: {VideoMessages[n]} was asked for");
        bridge.pendingVideo = VideoMessages[n];
        bridge.pendingNumber = n;
        bridge.pendingReward = reward;
        bridge.pendingClosed = closed;
        bridge.pendingAsker = asker;
        host.KoloToAndroid(VideoMessages[n]);
    }

    /// <summary>The host's answer: the video <paramref name="request"/> was watched to the end.</summary>
    public void VideoWatched(string request)
    {
        if (pendingVideo is null)
        {
            Log.Info($"{request} watched: nothing credited, no video was waiting");
            return;
        }
        if (!string.Equals(pendingVideo, request, StringComparison.Ordinal))
        {
            Log.Info($"{request} watched: nothing credited, the video waiting is {pendingVideo}");
            return;
        }
        var reward = pendingReward;
        var asker = pendingAsker;
        int n = pendingNumber;
        ClearPending();
        if (asker is not null && !asker.IsPresent())
        {
            Log.Info($"{request} watched: nothing credited, the screen that asked is gone");
            return;
        }
        if (asker is not null && !asker.ActiveInHierarchy)
        {
            Log.Info($"{request} watched: nothing credited, the screen that asked was closed");
            return;
        }
        Log.Info(PaidLogs[n]);
        reward?.Invoke();
    }

    /// <summary>The host's answer: the video <paramref name="request"/> was closed before its end; nothing is paid.</summary>
    public void VideoClosed(string request)
    {
        if (!string.Equals(pendingVideo, request, StringComparison.Ordinal))
        {
            Log.Info($"{request} closed: no such video was waiting");
            return;
        }
        var closed = pendingClosed;
        var asker = pendingAsker;
        int n = pendingNumber;
        ClearPending();
        Log.Info(ClosedEarlyLogs[n]);
        if (asker is null || asker.IsPresent())
            closed?.Invoke();
    }

    void ClearPending()
    {
        pendingVideo = null;
        pendingReward = null;
        pendingClosed = null;
        pendingAsker = null;
    }

    // ---- the other requests ----

    /// <summary>Tells the player that coins are short; the host offers the coin shop (<see cref="ShowCoinShop"/>).</summary>
    public static void jinbibuzu()
    {
        if (Instance is { isShenHeBao: true })
        {
            Log.Info(CoinsShortLog);
            return;
        }
        ToAndroid(CoinsShortMessage);
    }

    /// <summary>The host's coins-short notice was pressed: the coin shop opens, over the menu or the shop.</summary>
    public void ShowCoinShop()
    {
        var game = Game.instance;
        if (game is null || game.inGameplay || !game.shopcoin.IsPresent())
        {
            Log.Info("coin shop asked for outside the menu: not opened");
            return;
        }
        game.shopcoin.Show();
    }

    /// <summary>May ask for an interstitial: 40 draws in 99 send the request.</summary>
    public static void ShowInter_Func()
    {
        var scene = Scene.Current;
        if (scene is null || scene.Random.Range(1, 100) > 40)
            return;
        if (Instance is { isShenHeBao: true })
        {
            Log.Info("插屏吧");
            return;
        }
        ToAndroid(InterstitialMessage);
    }

    /// <summary>Asks the host to exit (it asks the player first); a review build closes at once.</summary>
    public static void ExitGame()
    {
        var bridge = Instance;
        if (bridge is { isShenHeBao: true })
        {
            Log.Info(ExitLog);
            Host?.Quit();
            return;
        }
        if (bridge is not null && Host is not null)
            bridge.exitAsked = true;
        ToAndroid(ExitMessage);
    }

    /// <summary>The host's answer to "Exit": confirmed (it saves and closes) or cancelled (the game goes on).</summary>
    public void ExitAnswered(bool confirmed)
    {
        exitAsked = false;
        if (confirmed)
            Log.Info(ExitLog);
    }
}
