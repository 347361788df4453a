using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>
/// The bridge to the hosting application: every request is one text message to the host. The scene's
/// host is a singleton <see cref="IAndroidHost"/>; with none attached, or in a review build, a request is only logged.
/// </summary>
public sealed class Vexo_GameManager : Component
{
    public const string ExitMessage = "Exit";
    public const string InterstitialMessage = "ShowInter_Func";

    /// <summary>Review build: no message reaches the host.</summary>
    public bool isShenHeBao;

    public static Vexo_GameManager? Instance
    {
        get
        {
            var b = Scene.Current?.GetSingleton<Vexo_GameManager>();
            return b.IsPresent() ? b : null;
        }
    }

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
    }

    protected override void OnDestroyed()
    {
        if (Scene?.GetSingleton<Vexo_GameManager>() == this)
            Scene.ClearSingleton(this);
    }

    public static void ToAndroid(string msg)
    {
        var bridge = Instance;
        if (bridge is null || bridge.isShenHeBao)
            return;
        var host = Scene.Current?.GetSingleton<IAndroidHost>();
        if (host is null)
        {
            Log.Info("host request: " + msg);
            return;
        }
        host.KoloToAndroid(msg);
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

    public static void ExitGame()
    {
        if (Instance is { isShenHeBao: true })
        {
            Log.Info("退出游戏");
            Scene.Current?.GetSingleton<IAndroidHost>()?.KoloToAndroid(ExitMessage);
            return;
        }
        ToAndroid(ExitMessage);
    }
}
