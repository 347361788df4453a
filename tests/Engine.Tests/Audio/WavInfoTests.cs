/*
 * Checks that a WAV header yields the clip's length and format, and that unusable input is refused
 * with an error naming the file and the reason. The files are built in memory by Wav, which writes
 * the RIFF chunks byte by byte and can add an extra chunk or another format code.
 */
using System.Buffers.Binary;
using Stickbrawl.Engine.Audio;

namespace Stickbrawl.Engine.Tests.Audio;

public class WavInfoTests
{
    /// <summary>A WAV file of silence, optionally with a chunk before the data.</summary>
    internal static byte[] Wav(int channels, int rate, int bits, float seconds, int format = 1, bool listChunk = false)
    {
        // Seconds are first cut to whole sample frames, so the data never ends inside one: 1.5 s
        // at 22050 Hz is 33075 frames, or 66150 bytes in 16-bit mono.
        int dataBytes = (int)(seconds * rate) * channels * bits / 8;
        using var ms = new MemoryStream();
        void U32(uint v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(b, v);
            ms.Write(b);
        }
        void U16(ushort v)
        {
            Span<byte> b = stackalloc byte[2];
            BinaryPrimitives.WriteUInt16LittleEndian(b, v);
            ms.Write(b);
        }
        ms.Write("RIFF"u8);
        // The RIFF size stays 0, so the tests pass only with a reader that does not depend on it.
        U32(0);
        ms.Write("WAVE"u8);
        ms.Write("fmt "u8);
        U32(16);
        U16((ushort)format);
        U16((ushort)channels);
        U32((uint)rate);
        U32((uint)(rate * channels * bits / 8));
        U16((ushort)(channels * bits / 8));
        U16((ushort)bits);
        if (listChunk)
        {
            ms.Write("LIST"u8);
            // RIFF pads odd chunks to an even length, so 5 declared bytes are followed by one
            // more. A reader skipping just 5 would miss the data chunk.
            U32(5);
            ms.Write("abcde\0"u8);
        }
        ms.Write("data"u8);
        U32((uint)dataBytes);
        ms.Write(new byte[dataBytes]);
        return ms.ToArray();
    }

    [Theory]
    [InlineData(1, 22050, 16, 1.5f, false)]
    [InlineData(2, 44100, 16, 0.25f, true)]
    [InlineData(1, 8000, 8, 2f, false)]
    public void Reads_the_length_from_the_header(int channels, int rate, int bits, float seconds, bool listChunk)
    {
        var info = WavInfo.Read(new MemoryStream(Wav(channels, rate, bits, seconds, listChunk: listChunk)), "x.wav");
        Assert.Equal(seconds, info.Length, 3);
        Assert.Equal((channels, rate, bits), (info.Channels, info.SampleRate, info.BitsPerSample));
    }

    /// <summary>
    /// Pairs a text the error must contain with the bytes that cause it. Cutting at 36 keeps the
    /// 12-byte RIFF header and the 24-byte format chunk, and ends just before the data chunk.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "RIFF", "not a wav at all"u8.ToArray() },
        { "not PCM", Wav(1, 22050, 32, 0.1f, format: 3) },
        { "no 'data'", Wav(1, 22050, 16, 0.1f)[..36] },
        { "RIFF", [] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_refused_with_its_name(string why, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavInfo.Read(new MemoryStream(bytes), "sounds/broken.wav"));
        Assert.Contains("sounds/broken.wav", e.Message, StringComparison.Ordinal);
        Assert.Contains(why, e.Message, StringComparison.Ordinal);
    }
}
