namespace Stickbrawl;

/// <summary>
/// The host's picture of the screen: after the frame being drawn now is on the screen, <see cref="CapturePng"/>'s callback
/// gets the whole screen as PNG bytes, or null and the reason there is none (a minimised window, no window).
/// A scene singleton the host attaches.
/// </summary>
public interface IScreenCapture
{
    void CapturePng(Action<byte[]?, string?> done);
}
