using System.Buffers.Binary;
using FontStashSharp;

namespace Stickbrawl.Desktop.Assets;

/// <summary>
/// Makes sure a font file can be handed to the font library. The library trusts the file's offsets and reads
/// through raw pointers, so a damaged font kills the process instead of throwing: every table is first checked
/// to lie inside the file with a matching checksum, and only then does the library parse it, under a catch,
/// and lay out a line of the game's text.
/// </summary>
public static class FontCheck
{
    static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>A line with Latin and Chinese characters that the game shows.</summary>
    public const string Sample = "Stickbrawl 开始 0123456789";

    /// <summary>Null when the font is whole and the library reads it, else what is wrong, in words.</summary>
    public static string? Problem(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var tables = TableProblem(file);
        if (tables is not null)
            return tables;
        try
        {
            using var fonts = new FontSystem();
            fonts.AddFont(file);
            var size = fonts.GetFont(32f).MeasureString(Sample);
            if (!(size.X > 0f) || !float.IsFinite(size.X))
                return "the font library lays out no text with it";
        }
        catch (Exception e)
        {
            return $"the font library cannot read it ({e.GetType().Name}: {e.Message})";
        }
        return null;
    }

    /// <summary>The OpenType table directory: every table inside the file, checksums matching, the needed tables there.</summary>
    internal static string? TableProblem(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12)
            return "not an OpenType font (shorter than its header)";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (version is not (0x4F54544Fu or 0x00010000u or 0x74727565u)) // 'OTTO', 1.0, 'true'
            return "not an OpenType font (unknown header)";
        int count = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (count == 0 || 12 + 16L * count > file.Length)
            return $"its table directory ({count} tables) does not fit in the file (truncated?)";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            var record = file.Slice(12 + 16 * i, 16);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            uint checksum = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > file.Length)
                return $"table '{tag}' runs past the end of the file (truncated?)";
            if (Checksum(file.Slice((int)offset, (int)length), tag == "head") != checksum)
                return $"table '{tag}' is damaged (its checksum does not match)";
            seen.Add(tag);
        }
        foreach (var tag in Required)
        {
            if (!seen.Contains(tag))
                return $"table '{tag}' is missing";
        }
        if (!seen.Contains("CFF ") && !(seen.Contains("glyf") && seen.Contains("loca")))
            return "it has no glyph outlines (neither 'CFF ' nor 'glyf')";
        return null;
    }

    /// <summary>The sum of the table's big-endian words, the last one padded with zeros; 'head' leaves out its adjustment field.</summary>
    // Run once per file at start-up: compiled optimised at once rather than first as slow start-up code.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static uint Checksum(ReadOnlySpan<byte> table, bool head)
    {
        uint sum = 0;
        int whole = table.Length & ~3;
        for (int i = 0; i < whole; i += 4)
        {
            if (head && i == 8)
                continue;
            sum += BinaryPrimitives.ReadUInt32BigEndian(table[i..]);
        }
        if (whole < table.Length)
        {
            Span<byte> last = stackalloc byte[4];
            last.Clear();
            table[whole..].CopyTo(last);
            sum += BinaryPrimitives.ReadUInt32BigEndian(last);
        }
        return sum;
    }
}
