/*
 * Makes a temporary assets folder with small, valid files for tests that need something to load.
 * `Complete` fills it through `Write`, `Png` and `Wav`, and a test can then delete or add files to
 * make its own case. The folder name holds a new GUID, so tests running side by side do not share
 * one. The caller owns the instance and disposes it, which deletes the folder with whatever the
 * test put there.
 */
using System.Buffers.Binary;
using StbImageWriteSharp;

namespace Stickbrawl.Desktop.Tests;

/// <summary>A throwaway assets folder of tiny files made on the spot.</summary>
public sealed class TestAssets : IDisposable
{
    public TestAssets()
    {
        Folder = Path.Combine(Path.GetTempPath(), "stickbrawl-assets-" + Guid.NewGuid().ToString("N"));
        foreach (var d in new[] { "sprites", "fonts", "sounds", "music" })
            Directory.CreateDirectory(Path.Combine(Folder, d));
    }

    public string Folder { get; }

    /// <summary>The four folders with one valid file each (the font is the game's own: the loader parses it), and a sprite manifest.</summary>
    public static TestAssets Complete()
    {
        var a = new TestAssets();
        // The largest values are 7 × 30 = 210 and 3 × 60 = 180, so the casts to byte do not wrap.
        a.Png("sprites/bg_0.png", 8, 4, (x, y) => (255, (byte)(x * 30), (byte)(y * 60), 255));
        a.Png("sprites/head.png", 3, 3, (_, _) => (10, 20, 30, 128));
        // Three manifest cases: a sprite with a border, one without, and an entry that has no
        // picture in the folder.
        a.Write("sprites/sprites.json", """
            {"bg_0": {"size": [8, 4], "border": [2, 1, 3, 0], "purpose": "a frame"},
             "head": {"size": [3, 3], "purpose": "unsliced"},
             "gone": {"size": [9, 9], "border": [1, 1, 1, 1]}}
            """u8.ToArray());
        a.Write("fonts/face.otf", RealFont.Value);
        a.Write("sounds/hit.wav", Wav(22050, 0.5f));
        a.Write("music/menu.wav", Wav(22050, 2f));
        return a;
    }

    /// <summary>The game's font, read once.</summary>
    public static readonly Lazy<byte[]> RealFont = new(() =>
    {
        // Climbs from the test binaries to the folder that holds the solution file, so the build's
        // output depth does not matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Stickbrawl.slnx")))
                return File.ReadAllBytes(Path.Combine(d.FullName, "assets", "fonts", "NotoSansCJKsc-Bold-subset.otf"));
        }
        throw new InvalidOperationException("no repository above the tests");
    });

    public string Path_(string relative) => Path.Combine(Folder, relative);

    public void Write(string relative, byte[] bytes) => File.WriteAllBytes(Path_(relative), bytes);

    public void Png(string relative, int w, int h, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        var data = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, al) = pixel(x, y);
                int i = (y * w + x) * 4;
                (data[i], data[i + 1], data[i + 2], data[i + 3]) = (r, g, b, al);
            }
        }
        using var s = File.Create(Path_(relative));
        new ImageWriter().WritePng(data, w, h, ColorComponents.RedGreenBlueAlpha, s);
    }

    public static byte[] Wav(int rate, float seconds)
    {
        // The cast comes before the doubling, so the length is a whole number of 16-bit samples:
        // 22050 Hz for 0.5 s is 11025 samples, 22050 bytes. The samples stay zero, which is
        // silence.
        int dataBytes = (int)(rate * seconds) * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        // A RIFF size leaves out its own first 8 bytes, so it is the 44-byte header less 8, plus
        // the data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        // PCM, one channel; with 16-bit samples that makes 2 bytes a frame and `rate * 2` bytes a
        // second in the fields below. These have to agree with each other.
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        return b;
    }

    public void Dispose()
    {
        // A file still in use, or a folder already gone, raises an `IOException` and must not fail
        // the test. Other exceptions, such as `UnauthorizedAccessException`, still come through.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
