namespace Stickbrawl.Engine.Audio;

/// <summary>
/// Plays clips on its node: <see cref="Play"/> the source's clip (again from the start if it was playing),
/// <see cref="PlayOneShot"/> clips that overlap whatever plays, <see cref="Stop"/> all of them.
/// A non-looping clip counts as playing until its length has passed in real time.
/// </summary>
public sealed class AudioSource : Component
{
    [NotCopied]
    AudioSystem.Voice? main;

    int mainSerial;

    float level = 1f;

    public AudioClip? clip { get; set; }

    public bool loop { get; set; }

    public bool playOnStart { get; set; }

    public AudioGroup group { get; set; } = AudioGroup.Sound;

    /// <summary>0 to 1; changing it changes what is playing on this source.</summary>
    public float volume
    {
        get => level;
        set
        {
            level = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (Scene is { } s)
                AudioSystem.For(s).Relevel(this);
        }
    }

    /// <summary>True while the clip or any one-shot of this source is playing.</summary>
    public bool isPlaying => Scene is { } s && AudioSystem.For(s).AnyPlaying(this);

    public void Play()
    {
        if (!IsRunning || clip is null)
            return;
        var audio = AudioSystem.For(LiveScene);
        if (main is not null && main.serial == mainSerial)
            audio.StopVoice(main);
        main = audio.Start(this, clip, 1f, loop, group);
        mainSerial = main?.serial ?? 0;
    }

    /// <summary>Plays a clip once at <paramref name="volumeScale"/> times this source's volume, over anything playing.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!IsRunning || oneShot is null)
            return;
        AudioSystem.For(LiveScene).Start(this, oneShot, volumeScale, loop: false, group);
    }

    public void Stop()
    {
        if (Scene is { } s)
            AudioSystem.For(s).StopAll(this);
        main = null;
    }

    protected internal override void OnStart()
    {
        if (playOnStart)
            Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();
}
