using System.Numerics;
using Stickbrawl.Engine.Drawing;

namespace Stickbrawl.Desktop.Rendering;

/// <summary>
/// Where the 1280×720 virtual screen sits in a window: the largest uniform scale that fits, centred, with
/// bars on the other axis. A window of zero size (minimised) has scale 0 and shows nothing.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int Width, int Height)
{
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            return new Letterbox(0f, 0f, 0f, 0, 0);
        float scale = MathF.Min(windowWidth / (float)VirtualScreen.Width, windowHeight / (float)VirtualScreen.Height);
        int w = Math.Max(1, (int)MathF.Round(VirtualScreen.Width * scale));
        int h = Math.Max(1, (int)MathF.Round(VirtualScreen.Height * scale));
        return new Letterbox(scale, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    public bool IsVisible => Scale > 0f;

    /// <summary>A window pixel (origin top-left, y down) as a virtual-screen point (origin bottom-left, y up); false when nothing is shown.</summary>
    public bool TryWindowToVirtual(Vector2 window, out Vector2 virtualPoint)
    {
        if (!IsVisible)
        {
            virtualPoint = default;
            return false;
        }
        float x = (window.X - OffsetX) * (VirtualScreen.Width / (float)Width);
        float yDown = (window.Y - OffsetY) * (VirtualScreen.Height / (float)Height);
        virtualPoint = new Vector2(x, VirtualScreen.Height - yDown);
        return true;
    }
}
