using System.Runtime.InteropServices;

namespace Stickbrawl.Desktop.Hosting;

/// <summary>
/// Asks SDL whether a window can be opened before MonoGame tries: without a display SDL falls back to
/// drawing off screen, and MonoGame then neither fails nor shows anything, spinning for ever.
/// </summary>
public static unsafe class DisplayProbe
{
    const uint InitVideo = 0x20;

    /// <summary>One line for the player when there is no display to open a window on.</summary>
    public const string Advice = "Stickbrawl: there is no display to open a window on ({0}). Run it with --headless, or under a virtual display: xvfb-run -a -s \"-screen 0 1280x720x24\" <the command you ran>";

    // SDL's stand-ins when no real display answers.
    static readonly string[] OffScreenDrivers = ["offscreen", "dummy", "evdev"];

    /// <summary>True when a real display answers; false with the reason. Without SDL to ask, MonoGame is left to try.</summary>
    public static bool TryOpen(out string reason)
    {
        reason = "";
        bool chosen = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"));
        if (OperatingSystem.IsLinux() && !chosen)
        {
            bool x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
            if (!x11 && !wayland)
            {
                reason = "neither DISPLAY nor WAYLAND_DISPLAY is set";
                return false;
            }
            // With only an X display, asking Wayland too would print its own complaint.
            if (!wayland)
                SetHint("SDL_VIDEODRIVER", "x11");
        }
        if (!SdlLibrary.TryGet("SDL_InitSubSystem", out var init) || !SdlLibrary.TryGet("SDL_QuitSubSystem", out var quit)
            || !SdlLibrary.TryGet("SDL_GetError", out var error) || !SdlLibrary.TryGet("SDL_GetCurrentVideoDriver", out var current))
        {
            return true;
        }
        if (((delegate* unmanaged[Cdecl]<uint, int>)init)(InitVideo) < 0)
        {
            reason = Marshal.PtrToStringUTF8(((delegate* unmanaged[Cdecl]<nint>)error)()) ?? "unknown";
            return false;
        }
        string driver = Marshal.PtrToStringUTF8(((delegate* unmanaged[Cdecl]<nint>)current)()) ?? "";
        ((delegate* unmanaged[Cdecl]<uint, void>)quit)(InitVideo);
        if (!chosen && Array.IndexOf(OffScreenDrivers, driver) >= 0)
        {
            reason = $"only SDL's {driver} video driver started";
            return false;
        }
        return true;
    }

    static void SetHint(string name, string value)
    {
        if (!SdlLibrary.TryGet("SDL_SetHint", out var setHint))
            return;
        var n = Marshal.StringToCoTaskMemUTF8(name);
        var v = Marshal.StringToCoTaskMemUTF8(value);
        try
        {
            ((delegate* unmanaged[Cdecl]<nint, nint, int>)setHint)(n, v);
        }
        finally
        {
            Marshal.FreeCoTaskMem(n);
            Marshal.FreeCoTaskMem(v);
        }
    }
}
