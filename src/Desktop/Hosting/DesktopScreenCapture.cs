using StbImageWriteSharp;

namespace Stickbrawl.Desktop.Hosting;

/// <summary>
/// The window's picture for the game's share: requests wait for the next drawn frame, which the host hands in
/// with <see cref="Deliver"/> as RGBA rows (at the window's own size); each request gets it as an RGB PNG, or the
/// reason there is none.
/// </summary>
public sealed class DesktopScreenCapture : IScreenCapture
{
    readonly List<Action<byte[]?, string?>> waiting = new();
    readonly List<Action<byte[]?, string?>> delivering = new();

    public bool Pending => waiting.Count > 0;

    public void CapturePng(Action<byte[]?, string?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        waiting.Add(done);
    }

    /// <summary>The frame just drawn (<paramref name="read"/> null when the window shows nothing, with the reason).</summary>
    public void Deliver(Func<(byte[] Rgba, int Width, int Height)>? read, string? why)
    {
        if (waiting.Count == 0)
            return;
        delivering.AddRange(waiting);
        waiting.Clear();
        byte[]? png = null;
        if (read is not null)
        {
            var (rgba, width, height) = read();
            png = Encode(rgba, width, height);
        }
        foreach (var done in delivering)
            done(png, png is null ? why ?? "the window shows nothing" : null);
        delivering.Clear();
    }

    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        var rgb = new byte[width * height * 3];
        for (int i = 0, j = 0; j < rgb.Length; i += 4, j += 3)
        {
            rgb[j] = rgba[i];
            rgb[j + 1] = rgba[i + 1];
            rgb[j + 2] = rgba[i + 2];
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgb, width, height, ColorComponents.RedGreenBlue, stream);
        return stream.ToArray();
    }
}
