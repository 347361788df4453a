using System.Buffers.Binary;
using Microsoft.Xna.Framework.Audio;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;

namespace Stickbrawl.Desktop.Audio;

/// <summary>
/// Mixes the audio model through MonoGame: one SoundEffect per clip (read from its WAV on first use), one
/// SoundEffectInstance per voice. A voice plays a stereo copy of its mono clip with the constant-power
/// gains of its pan (made once per clip and pan step), so the pan law is ours and exact.
/// Opening the device fails on a machine without one; the model then stays silent.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Pan positions per side: a sound lands within 1/32 of the width of where it is.</summary>
    public const int PanSteps = 16;

    readonly Dictionary<string, SoundEffect?> effects = new(StringComparer.Ordinal);
    readonly Dictionary<string, (byte[] Samples, int Rate)?> monoPcm = new(StringComparer.Ordinal);
    readonly Dictionary<(string, int), SoundEffect> panned = new();
    readonly Dictionary<int, SoundEffectInstance> instances = new();
    int next;

    public void Initialize()
    {
        // A one-sample effect makes MonoGame open OpenAL now rather than in the middle of a fight.
        using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
        SoundEffect.MasterVolume = 1f;
    }

    public int Play(AudioClip clip, float volume, float pan, bool loop)
    {
        int step = float.IsFinite(pan) ? (int)MathF.Round(Math.Clamp(pan, -1f, 1f) * PanSteps) : 0;
        // The centre too goes through the pan law: OpenAL's own centre for a mono source is 1.5 dB quieter,
        // and a sound moving off the centre would jump by that much.
        var effect = Panned(clip, step) ?? Effect(clip);
        if (effect is null)
            return -1;
        var instance = effect.CreateInstance();
        instance.IsLooped = loop;
        instance.Volume = Math.Clamp(volume, 0f, 1f);
        instance.Play();
        int id = next++;
        instances[id] = instance;
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (instances.TryGetValue(voice, out var i))
            i.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void Stop(int voice)
    {
        if (instances.Remove(voice, out var i))
        {
            i.Stop();
            i.Dispose();
        }
    }

    SoundEffect? Effect(AudioClip clip)
    {
        if (effects.TryGetValue(clip.name, out var e))
            return e;
        if (clip.path is null)
        {
            effects[clip.name] = null;
            Log.Warning($"sound '{clip.name}' has no file: it plays silently");
            return null;
        }
        try
        {
            using var stream = File.OpenRead(clip.path);
            e = SoundEffect.FromStream(stream);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            // One file gone bad after start-up silences that clip, not the whole mixer.
            e = null;
            Log.Warning($"sound '{clip.name}' cannot be read ({ex.Message}): it plays silently");
        }
        effects[clip.name] = e;
        return e;
    }

    /// <summary>The clip as a stereo effect at a pan step, or null when it is not 16-bit mono PCM (it then plays centred).</summary>
    SoundEffect? Panned(AudioClip clip, int step)
    {
        if (panned.TryGetValue((clip.name, step), out var e))
            return e;
        if (!monoPcm.TryGetValue(clip.name, out var pcm))
        {
            pcm = ReadMono16(clip);
            monoPcm[clip.name] = pcm;
        }
        if (pcm is not { } p)
            return null;
        e = new SoundEffect(ToStereo(p.Samples, step / (float)PanSteps), p.Rate, AudioChannels.Stereo);
        panned[(clip.name, step)] = e;
        return e;
    }

    static (byte[], int)? ReadMono16(AudioClip clip)
    {
        if (clip.path is null)
            return null;
        using var stream = File.OpenRead(clip.path);
        var info = WavInfo.Read(stream, clip.path);
        if (info.Channels != 1 || info.BitsPerSample != 16 || info.DataBytes > int.MaxValue)
            return null;
        // The header reader leaves the stream at the first sample.
        var data = new byte[info.DataBytes & ~1L];
        stream.ReadExactly(data);
        return (data, info.SampleRate);
    }

    /// <summary>16-bit mono samples as interleaved stereo with the constant-power gains of <paramref name="pan"/>.</summary>
    public static byte[] ToStereo(ReadOnlySpan<byte> mono16, float pan)
    {
        var (left, right) = StereoPan.Gains(pan);
        int n = mono16.Length / 2;
        var stereo = new byte[n * 4];
        for (int i = 0; i < n; i++)
        {
            int v = BinaryPrimitives.ReadInt16LittleEndian(mono16[(i * 2)..]);
            BinaryPrimitives.WriteInt16LittleEndian(stereo.AsSpan(i * 4), (short)MathF.Round(v * left));
            BinaryPrimitives.WriteInt16LittleEndian(stereo.AsSpan(i * 4 + 2), (short)MathF.Round(v * right));
        }
        return stereo;
    }

    public void Dispose()
    {
        foreach (var e in panned.Values)
            e.Dispose();
        panned.Clear();
        foreach (var i in instances.Values)
            i.Dispose();
        instances.Clear();
        foreach (var e in effects.Values)
            e?.Dispose();
        effects.Clear();
    }
}
