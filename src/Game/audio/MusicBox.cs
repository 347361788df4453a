using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;

namespace Stickbrawl;

/// <summary>
/// The background music: a random track when it starts, then the tracks in order, each played once so its end
/// shows as the source falling silent; the music switch is followed at once (off stops the track, on starts a
/// new random one).
/// </summary>
public sealed class MusicBox : Component
{
    public const float TrackVolume = 0.75f;

    public AudioSource? musicSource;

    /// <summary>The tracks; an entry whose file could not be loaded is missing and skipped.</summary>
    public AudioClip?[] clips = [];

    public int currentIndex;

    [NotCopied] Settings? store;
    [NotCopied] Action<bool>? onMusicChange;
    [NotCopied] bool noneSaid;

    // Its own stream: drawing a track from the scene's generator would change every fight that follows a seed.
    [NotCopied] GameRandom? random;

    GameRandom Draw => random ??= new GameRandom(unchecked(LiveScene.Seed ^ 0x4D75_7369));

    protected override void OnStart()
    {
        musicSource = Get<AudioSource>();
        store = LiveScene.GetSingleton<Settings>();
        if (store is null)
            return;
        onMusicChange = OnMusicChange;
        PersistenData.OnMusicChange += onMusicChange;
        if (!PersistenData.Music)
            return;
        PlayMusic(Draw.Range(0, Math.Max(1, clips.Length)));
    }

    protected override void OnDestroyed()
    {
        if (store is not null && onMusicChange is not null && Scene.Current?.GetSingleton<Settings>() == store)
            PersistenData.OnMusicChange -= onMusicChange;
        onMusicChange = null;
    }

    protected override void OnFrame()
    {
        if (store is null || !musicSource.IsPresent() || clips.Length == 0 || musicSource.isPlaying)
            return;
        if (store.GetInt(StoreKeys.Music, 1) != 1)
            return;
        PlayMusic((currentIndex + 1) % clips.Length);
    }

    /// <summary>Plays track <paramref name="index"/> once at <see cref="TrackVolume"/>; a missing track passes to the next one that is there.</summary>
    public void PlayMusic(int index)
    {
        if (clips.Length == 0 || !musicSource.IsPresent())
        {
            SayNoMusic();
            return;
        }
        index = (int)((uint)index % (uint)clips.Length);
        for (int tried = 0; tried < clips.Length; tried++)
        {
            int i = (index + tried) % clips.Length;
            if (clips[i] is { } clip)
            {
                currentIndex = i;
                musicSource.PlayOneShot(clip, TrackVolume);
                return;
            }
        }
        currentIndex = index;
        SayNoMusic();
    }

    public void OnMusicChange(bool flag)
    {
        if (flag)
            PlayMusic(Draw.Range(0, Math.Max(1, clips.Length)));
        else
            musicSource?.Stop();
    }

    // Every frame would try again; one line says it. A scene with no sound files at all (a test, a bench) has
    // nothing to say.
    void SayNoMusic()
    {
        if (noneSaid || Scene is not { } scene || AudioSystem.For(scene).Clips.Count == 0)
            return;
        noneSaid = true;
        Log.Warning("no music track could be loaded: the game plays on without music");
    }
}
