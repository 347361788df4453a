using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Desktop.Hosting;

/// <summary>
/// The desktop in the place of the phone's host application: it answers the game's requests in the game's own
/// UI (<see cref="HostOverlay"/>), so the answers show in screenshots and work headless. A rewarded video is a
/// card with a progress bar and a claim button, the coins-short notice a toast that opens the coin shop, an
/// interstitial a log line, and "Exit" a question; confirmed, the store is saved and the window closes.
/// </summary>
public sealed class DesktopBridge(Scene scene, Action exit, Action? save = null, float videoSeconds = DesktopBridge.DefaultVideoSeconds) : IAndroidHost
{
    public const float DefaultVideoSeconds = 5f;

    HostOverlay? overlay;

    /// <summary>True once the window was asked to close (the headless loop stops on it).</summary>
    public bool ExitRequested { get; private set; }

    /// <summary>The overlay, built under the scene's UI root the first time a request needs it.</summary>
    public HostOverlay? Overlay => overlay.IsPresent() ? overlay : overlay = Build();

    public void KoloToAndroid(string message)
    {
        if (message == Vexo_GameManager.ExitMessage)
        {
            if (Overlay is { } o)
                o.AskExit();
            else
                Quit();
            return;
        }
        if (message == Vexo_GameManager.CoinsShortMessage)
        {
            if (Overlay is { } o)
                o.ShowToast();
            else
                Log.Info("host: coins short (no screen to show it on)");
            return;
        }
        if (message == Vexo_GameManager.InterstitialMessage)
        {
            // No advertisements on the desktop.
            Log.Info("host: interstitial skipped");
            return;
        }
        if (message.StartsWith("VideoReawer", StringComparison.Ordinal))
        {
            if (Overlay is { } o)
            {
                o.ShowVideo(message);
            }
            else
            {
                Log.Info("host: no screen to show " + message + " on; closed unwatched");
                Vexo_GameManager.Instance?.VideoClosed(message);
            }
            return;
        }
        Log.Info("host request: " + message);
    }

    /// <summary>Saves what the game wrote and closes the window.</summary>
    public void Quit()
    {
        save?.Invoke();
        ExitRequested = true;
        exit();
    }

    HostOverlay? Build()
    {
        var root = scene.FindFirst<UIRoot>();
        if (!root.IsPresent())
            return null;
        return HostOverlay.Build(root.Node, this, videoSeconds);
    }
}
