using Microsoft.Xna.Framework.Audio;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;

namespace Stickbrawl.Desktop.Audio;

/// <summary>
/// Mixes the audio model through MonoGame: one SoundEffect per clip (read from its WAV on first use), one
/// SoundEffectInstance per voice. Opening the device fails on a machine without one; the model then
/// stays silent.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    readonly Dictionary<string, SoundEffect?> effects = new(StringComparer.Ordinal);
    readonly Dictionary<int, SoundEffectInstance> instances = new();
    int next;

    public void Initialize()
    {
        // A one-sample effect makes MonoGame open OpenAL now rather than in the middle of a fight.
        using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
        SoundEffect.MasterVolume = 1f;
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var effect = Effect(clip);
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

    public void Dispose()
    {
        foreach (var i in instances.Values)
            i.Dispose();
        instances.Clear();
        foreach (var e in effects.Values)
            e?.Dispose();
        effects.Clear();
    }
}
