/*
 * Works out how long a PCM WAV lasts without decoding any samples. Read checks the RIFF/WAVE
 * header, then walks the chunks in file order, keeping the format from 'fmt ' and returning once
 * it reaches 'data', which leaves the stream at the first sample byte. ReadExactly and Skip only
 * move the stream forward, and closing it is left to the caller.
 */
using System.Buffers.Binary;

namespace Stickbrawl.Engine.Audio;

/// <summary>The format and length of a PCM WAV file, read from its header.</summary>
public readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, long DataBytes)
{
    /// <summary>
    /// Bytes divided by bytes per second: 44100 Hz, 2 channels and 16 bits give 44100 * 2 * 2 =
    /// 176400, so 352800 data bytes last 2 s.
    /// </summary>
    public float Length => DataBytes / (float)(SampleRate * Channels * (BitsPerSample / 8));

    /// <summary>Reads the header chunks; a file that is not PCM WAV throws <see cref="InvalidDataException"/> naming <paramref name="source"/>.</summary>
    public static WavInfo Read(Stream stream, string source)
    {
        Span<byte> head = stackalloc byte[12];
        if (!ReadExactly(stream, head) || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{source}: not a WAV file (no RIFF/WAVE header)");

        int channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (ReadExactly(stream, chunk))
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || !ReadExactly(stream, fmt))
                    throw new InvalidDataException($"{source}: broken 'fmt ' chunk");
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // 1 is integer PCM, 0xFFFE the extensible form of it.
                if (tag != 1 && tag != 0xFFFE)
                    throw new InvalidDataException($"{source}: WAV format {tag} is not PCM");
                if (channels is < 1 or > 2 || rate <= 0 || (bits != 8 && bits != 16))
                    throw new InvalidDataException($"{source}: unsupported WAV ({channels} channels, {rate} Hz, {bits} bits)");
                // 16 bytes of the chunk are already read, and RIFF pads odd-sized chunks to an
                // even length: size 18 skips 2 more, size 17 skips 1 plus 1 of padding.
                Skip(stream, size - 16 + (size & 1));
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    throw new InvalidDataException($"{source}: 'data' comes before 'fmt '");
                // The byte count is the one the chunk header declares; the samples themselves are
                // not counted.
                return new WavInfo(channels, rate, bits, size);
            }
            else
            {
                Skip(stream, size + (size & 1));
            }
        }
        throw new InvalidDataException($"{source}: no 'data' chunk");
    }

    /// <summary>
    /// Loops because Stream.Read may return fewer bytes than asked; false means the stream ended
    /// before the buffer was full.
    /// </summary>
    static bool ReadExactly(Stream s, Span<byte> buffer)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            int n = s.Read(buffer[read..]);
            if (n == 0)
                return false;
            read += n;
        }
        return true;
    }

    static void Skip(Stream s, long count)
    {
        if (count <= 0)
            return;
        if (s.CanSeek)
        {
            s.Seek(count, SeekOrigin.Current);
            return;
        }
        Span<byte> buf = stackalloc byte[256];
        while (count > 0)
        {
            int n = s.Read(buf[..(int)Math.Min(count, buf.Length)]);
            // An early end is not reported here: the next chunk header read fails, and Read throws
            // for the missing 'data'.
            if (n == 0)
                return;
            count -= n;
        }
    }
}
