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

    /// <summary>Starts a voice and returns its handle.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void SetVolume(int voice, float volume);

    void Stop(int voice);
}
