/*
 * Encodes raw pixels into a PNG on disk, making the target folder first.
 */
using StbImageWriteSharp;

namespace Stickbrawl.Desktop.Rendering;

/// <summary>Writes RGBA rows as a PNG file.</summary>
public static class Screenshot
{
    public static void Save(string file, byte[] rgba, int width, int height)
    {
        // A bare "a.png" has no directory part; its full path does.
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        // Replaces an existing file.
        using var stream = File.Create(file);
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
    }
}
