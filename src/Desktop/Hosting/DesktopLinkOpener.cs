using System.Diagnostics;

namespace Stickbrawl.Desktop.Hosting;

/// <summary>
/// Opens a link with the platform's opener, never through a shell: on Linux `xdg-open` with the link as its one
/// argument, on macOS `open`, on Windows the shell-execute path of the link itself. The game checks the link
/// before it gets here (an https link only); a missing opener throws for the game to show the link instead.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    public void OpenURL(string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        var start = For(url, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());
        using var process = Process.Start(start)
            ?? throw new InvalidOperationException($"{start.FileName} did not start");
    }

    /// <summary>How <paramref name="url"/> is started: the opener and the link as a separate argument, or the link alone on Windows.</summary>
    public static ProcessStartInfo For(string url, bool windows, bool mac)
    {
        if (windows)
            return new ProcessStartInfo(url) { UseShellExecute = true };
        var start = new ProcessStartInfo(mac ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
    }
}
