using System.Buffers.Binary;

namespace Stickbrawl.Desktop.Assets;

/// <summary>
/// Checks a PNG file's structure before it is decoded: the signature, every chunk inside the file with a matching
/// CRC, IHDR first and IEND last. The decoder reads past the end of a truncated file and reports nothing useful,
/// so this is what names the damage.
/// </summary>
public static class PngCheck
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Null when the file is a whole PNG, else what is wrong with it, in words.</summary>
    public static string? Problem(ReadOnlySpan<byte> file)
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
            return "not a PNG image (its signature is missing)";
        int at = Signature.Length;
        bool first = true;
        while (true)
        {
            if (file.Length - at < 12)
                return $"the file ends at byte {file.Length} inside a chunk header (truncated?)";
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
            var type = file.Slice(at + 4, 4);
            string name = System.Text.Encoding.ASCII.GetString(type);
            if (length > int.MaxValue || file.Length - at - 12 < length)
                return $"chunk '{Printable(name)}' at byte {at} runs past the end of the file (truncated?)";
            var data = file.Slice(at + 8, (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(file[(at + 8 + (int)length)..]);
            if (Crc(type, data) != stored)
                return $"chunk '{Printable(name)}' at byte {at} is damaged (its CRC does not match)";
            if (first && name != "IHDR")
                return "the first chunk is not IHDR";
            first = false;
            at += 12 + (int)length;
            if (name == "IEND")
                return null;
        }
    }

    static string Printable(string s)
    {
        foreach (char c in s)
        {
            if (c < 0x20 || c > 0x7E)
                return "?";
        }
        return s;
    }

    // Run once per file at start-up: compiled optimised at once rather than first as slow start-up code.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in type)
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (byte b in data)
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
