using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Hosting;

/// <summary>
/// The window's size and fullscreen switch as the player left them, kept in settings.json. A size read back
/// is held to what a window can sensibly be (a minimised or 1×1 window is never taken for the player's choice).
/// </summary>
public readonly record struct WindowState(int Width, int Height, bool Fullscreen)
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "Fullscreen";

    public const int MinWidth = 320;
    public const int MinHeight = 180;
    public const int MaxSide = 16384;

    public static readonly WindowState Default = new(1280, 720, false);

    /// <summary>True for a size worth remembering.</summary>
    public static bool Sensible(int width, int height) =>
        width >= MinWidth && height >= MinHeight && width <= MaxSide && height <= MaxSide;

    /// <summary>What the store holds; a size out of range is the default size, the switch kept.</summary>
    public static WindowState Read(Settings store)
    {
        ArgumentNullException.ThrowIfNull(store);
        int w = store.GetInt(WidthKey, Default.Width), h = store.GetInt(HeightKey, Default.Height);
        bool full = store.GetInt(FullscreenKey, 0) == 1;
        return Sensible(w, h) ? new WindowState(w, h, full) : Default with { Fullscreen = full };
    }

    /// <summary>Stores the state; a size not worth remembering leaves the stored one as it was.</summary>
    public void Write(Settings store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (Sensible(Width, Height))
        {
            store.SetInt(WidthKey, Width);
            store.SetInt(HeightKey, Height);
        }
        store.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }

    /// <summary>The windowed size held inside the display (a size stored on a bigger screen still fits).</summary>
    public (int width, int height) FitTo(int displayWidth, int displayHeight)
    {
        int w = Width, h = Height;
        if (displayWidth >= MinWidth && w > displayWidth)
            w = displayWidth;
        if (displayHeight >= MinHeight && h > displayHeight)
            h = displayHeight;
        return (w, h);
    }
}
