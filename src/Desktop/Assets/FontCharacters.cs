using System.Buffers.Binary;

namespace Stickbrawl.Desktop.Assets;

/// <summary>
/// The code points a font's 'cmap' maps to a glyph (subtable formats 4 and 12), read from the file's bytes.
/// A text drawn with a character outside it shows the font's stand-in instead.
/// </summary>
public sealed class FontCharacters
{
    // One bit per code point of the basic plane; the rest (rare here) in a set.
    readonly ulong[] basic = new ulong[0x10000 / 64];
    readonly HashSet<int> astral = [];

    FontCharacters()
    {
    }

    public int Count { get; private set; }

    public bool Contains(int codePoint)
    {
        if ((uint)codePoint < 0x10000)
            return (basic[codePoint >> 6] & (1UL << (codePoint & 63))) != 0;
        return astral.Contains(codePoint);
    }

    /// <summary>The characters of <paramref name="font"/>, or null when its 'cmap' cannot be read.</summary>
    public static FontCharacters? Read(ReadOnlySpan<byte> font)
    {
        try
        {
            var set = new FontCharacters();
            return set.ReadCmap(font) ? set : null;
        }
        catch (ArgumentOutOfRangeException)
        {
            // A table that points past the file: the font check refuses such files, so this is a guard only.
            return null;
        }
    }

    /// <summary>Where the font's table <paramref name="tag"/> starts, from its table directory; −1 when it has none.</summary>
    internal static int TableOffset(ReadOnlySpan<byte> font, ReadOnlySpan<byte> tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (int i = 0; i < tables; i++)
        {
            var record = font.Slice(12 + 16 * i, 16);
            if (record[..4].SequenceEqual(tag))
                return (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
        }
        return -1;
    }

    void Add(int codePoint)
    {
        if (Contains(codePoint))
            return;
        if ((uint)codePoint < 0x10000)
            basic[codePoint >> 6] |= 1UL << (codePoint & 63);
        else
            astral.Add(codePoint);
        Count++;
    }

    bool ReadCmap(ReadOnlySpan<byte> f)
    {
        int cmap = TableOffset(f, "cmap"u8);
        if (cmap < 0)
            return false;
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(f[(cmap + 2)..]);
        for (int i = 0; i < subtables; i++)
        {
            int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f[(cmap + 4 + 8 * i + 4)..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(f[at..]);
            if (format == 4)
                ReadFormat4(f, at);
            else if (format == 12)
                ReadFormat12(f, at);
        }
        return true;
    }

    void ReadFormat4(ReadOnlySpan<byte> f, int at)
    {
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(f[(at + 6)..]);
        int ends = at + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(f[(ends + 2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(f[(starts + 2 * s)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(f[(deltas + 2 * s)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(f[(offsets + 2 * s)..]);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    int g = BinaryPrimitives.ReadUInt16BigEndian(f[(offsets + 2 * s + rangeOffset + 2 * (c - start))..]);
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    Add(c);
            }
        }
    }

    void ReadFormat12(ReadOnlySpan<byte> f, int at)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(f[(at + 12)..]);
        for (uint g = 0; g < groups; g++)
        {
            int rec = at + 16 + 12 * (int)g;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(f[rec..]);
            uint end = Math.Min(BinaryPrimitives.ReadUInt32BigEndian(f[(rec + 4)..]), 0x10FFFF);
            for (uint c = start; c <= end; c++)
                Add((int)c);
        }
    }
}
