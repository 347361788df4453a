/*
 * Checks how the desktop audio backend turns 16-bit little-endian mono into interleaved stereo, by
 * comparing the left and right value of each frame with the mono sample times the gains that
 * StereoPan gives for the same pan.
 */
using System.Buffers.Binary;
using Stickbrawl.Desktop.Audio;

namespace Stickbrawl.Desktop.Tests;

public class AudioBackendTests
{
    [Theory]
    [InlineData(-1f)]
    [InlineData(-0.25f)]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_mono_clip_is_spread_over_the_two_channels_by_the_pan_law(float pan)
    {
        short[] samples = [0, 1000, -32768, 32767, -1];
        var mono = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(mono.AsSpan(i * 2), samples[i]);
        var stereo = MonoGameAudioBackend.ToStereo(mono, pan);
        Assert.Equal(samples.Length * 4, stereo.Length);
        var (left, right) = Engine.Audio.StereoPan.Gains(pan);
        for (int i = 0; i < samples.Length; i++)
        {
            // Gains yield fractions, so precision 0 compares the two sides as rounded whole
            // numbers.
            Assert.Equal(samples[i] * left, BinaryPrimitives.ReadInt16LittleEndian(stereo.AsSpan(i * 4)), 0);
            Assert.Equal(samples[i] * right, BinaryPrimitives.ReadInt16LittleEndian(stereo.AsSpan(i * 4 + 2)), 0);
        }
    }
}
