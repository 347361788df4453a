using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Hosting;

/// <summary>
/// The desktop in the place of the phone's host application: it takes the game's requests. "Exit" closes
/// the window; the others are noted in the log until the desktop grows an answer for them.
/// </summary>
public sealed class DesktopBridge(Action exit) : IAndroidHost
{
    public void KoloToAndroid(string message)
    {
        if (message == Vexo_GameManager.ExitMessage)
        {
            exit();
            return;
        }
        Log.Info("host request: " + message);
    }
}
