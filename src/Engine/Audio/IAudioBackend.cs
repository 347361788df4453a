namespace Stickbrawl.Engine.Audio;

/// <summary>
/// What actually makes sound (the desktop's mixer). The model keeps what is playing and for how long;
/// the backend only starts, re-levels and stops voices. Any call may throw when there is no device:
/// the model then goes silent and carries on.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Opens the device; throws when there is none.</summary>
    void Initialize();

    /// <summary>
    /// Starts a voice and returns its handle. <paramref name="pan"/> runs from −1 (left) through 0 (centre)
    /// to 1 (right); the backend spreads the voice with <see cref="StereoPan.Gains"/>.
    /// </summary>
    int Play(AudioClip clip, float volume, float pan, bool loop);

    void SetVolume(int voice, float volume);

    void Stop(int voice);
}

/// <summary>The pan law: constant power, so a sound keeps its loudness wherever it sits between the speakers.</summary>
public static class StereoPan
{
    /// <summary>Left and right gains for a pan of −1 (left) … 1 (right): cos and sin of a quarter turn across; their squares add up to 1.</summary>
    public static (float Left, float Right) Gains(float pan)
    {
        float p = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        float angle = (p + 1f) * MathF.PI * 0.25f;
        return (MathF.Cos(angle), MathF.Sin(angle));
    }
}
