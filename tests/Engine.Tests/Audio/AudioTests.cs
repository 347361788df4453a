/*
 * Drives a scene's audio model against a recording backend, with no real sound device. A test
 * plays through an AudioSource or PlayClipAtPoint, the scene's AudioSystem passes the request to
 * the backend, and scene.Advance moves the clock that ends clips. Results are read from both
 * sides: the model's isPlaying and PlayingCount, and the backend's lists of voices, volumes, pans
 * and stops. The log sink is shared static state, swapped in the constructor and put back in
 * Dispose, so the tests belong to a collection that does not run in parallel with others.
 */
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Engine.Tests.Audio;

/// <summary>
/// Log.Sink is a single static slot. Were this collection run beside others, a warning logged by
/// another test could land in this one's list and upset the counts.
/// </summary>
[CollectionDefinition("Engine log", DisableParallelization = true)]
public sealed class EngineLogCollection
{
}

/// <summary>Records what the model asks of the mixer; can be told to fail.</summary>
sealed class FakeBackend : IAudioBackend
{
    public bool FailInit;
    public bool FailPlay;
    /// <summary>
    /// A voice number is also its index here: both start at 0 and grow by one in a successful Play,
    /// so Played[1] describes voice 1.
    /// </summary>
    public readonly List<(int voice, string clip, float volume, bool loop)> Played = new();
    public readonly List<float> Pans = new();
    public readonly List<int> Stopped = new();
    /// <summary>
    /// Holds the latest volume of a voice: Play seeds it and SetVolume overwrites it. Stop leaves
    /// the entry in place.
    /// </summary>
    public readonly Dictionary<int, float> Volumes = new();
    int next;

    public void Initialize()
    {
        if (FailInit)
            throw new InvalidOperationException("no device");
    }

    /// <summary>
    /// The failure comes before anything is recorded, so a failed play leaves the lists and the
    /// voice counter as they were.
    /// </summary>
    public int Play(AudioClip clip, float volume, float pan, bool loop)
    {
        if (FailPlay)
            throw new InvalidOperationException("device lost");
        Pans.Add(pan);
        Played.Add((next, clip.name, volume, loop));
        Volumes[next] = volume;
        return next++;
    }

    public void SetVolume(int voice, float volume) => Volumes[voice] = volume;

    public void Stop(int voice) => Stopped.Add(voice);
}

[Collection("Engine log")]
public sealed class AudioTests : IDisposable
{
    readonly List<string> warnings = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still gets the sink that was in
    /// place before the test's own.
    /// </summary>
    readonly Action<LogLevel, string>? oldSink = Log.Sink;
    readonly Scene scene = new();
    readonly FakeBackend backend = new();
    readonly AudioClip shortClip = new("hit", 0.5f);
    readonly AudioClip longClip = new("music", 3f);

    public AudioTests()
    {
        Log.Sink = (level, message) =>
        {
            if (level == LogLevel.Warning)
                warnings.Add(message);
        };
    }

    public void Dispose() => Log.Sink = oldSink;

    /// <summary>
    /// Passing false leaves the scene with no backend, for tests that need only the model's
    /// timekeeping. Repeated calls hand over the same backend again.
    /// </summary>
    AudioSource Source(bool withBackend = true)
    {
        if (withBackend)
            AudioSystem.For(scene).SetBackend(backend);
        return scene.CreateNode("speaker").AddComponent<AudioSource>();
    }

    // A blast among four fighters plays dozens of sounds at once, for the first time in the middle of a fight.
    [Fact]
    public void The_first_crowd_of_voices_allocates_nothing()
    {
        var sources = new AudioSource[40];
        for (int i = 0; i < sources.Length; i++)
        {
            sources[i] = Source(withBackend: false);
            sources[i].clip = shortClip;
        }
        // One play, advanced past the clip's 0.5 s, keeps first-use costs out of the measurement.
        // The other sources stay silent, so storage that has to grow for 40 voices would still be
        // caught.
        sources[0].Play();
        scene.Advance(1f);

        // The counter covers this thread only, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in sources)
            s.Play();
        scene.Advance(1f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // A count of zero shows that the measured stretch covered the end of the voices as well as
        // their start.
        Assert.Equal(0, AudioSystem.For(scene).PlayingCount);
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void A_clip_played_once_plays_for_its_length_then_stops_and_frees_its_voice()
    {
        var source = Source();
        source.clip = shortClip;
        source.Play();
        Assert.True(source.isPlaying);
        Assert.Equal(("hit", false), (backend.Played[0].clip, backend.Played[0].loop));
        // The clip lasts 0.5 s: at 0.45 s it still plays, and the next 0.1 s brings it to 0.55 s,
        // past its end.
        scene.Advance(0.45f);
        Assert.True(source.isPlaying);
        scene.Advance(0.1f);
        Assert.False(source.isPlaying);
        Assert.Equal([backend.Played[0].voice], backend.Stopped);
    }

    [Fact]
    public void Length_runs_in_real_time_so_a_paused_game_still_hears_a_clip_end()
    {
        var source = Source();
        // With a time scale of 0 game time stands still, so only an unscaled clock can carry the
        // 0.5 s clip to its end within 0.6 s.
        scene.Time.timeScale = 0f;
        source.PlayOneShot(shortClip);
        scene.Advance(0.6f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_loop_keeps_playing_until_stopped()
    {
        var source = Source();
        source.clip = shortClip;
        source.loop = true;
        source.Play();
        // Two seconds is four lengths of the 0.5 s clip, so a loop treated as a single play would
        // have ended.
        scene.Advance(2f);
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Single(backend.Stopped);
    }

    [Fact]
    public void One_shots_overlap_and_play_restarts_the_main_clip()
    {
        var source = Source();
        source.volume = 0.5f;
        source.clip = longClip;
        source.Play();
        source.PlayOneShot(shortClip, 0.8f);
        source.PlayOneShot(shortClip);
        Assert.Equal(3, AudioSystem.For(scene).PlayingCount);
        // The source's volume and the shot's own are multiplied: 0.5 × 0.8 = 0.4. Index 1 is the
        // first one-shot, because Play took voice 0.
        Assert.Equal(0.4f, backend.Played[1].volume, 4);

        // Restarting stops voice 0 alone and leaves both one-shots running. A second later the 0.5
        // s shots are over and the restarted 3 s clip is the one voice left.
        source.Play();
        Assert.Equal([backend.Played[0].voice], backend.Stopped);
        scene.Advance(1f);
        Assert.True(source.isPlaying);
        Assert.Equal(1, AudioSystem.For(scene).PlayingCount);
    }

    [Fact]
    public void Removing_the_source_stops_its_sounds()
    {
        var source = Source();
        source.clip = longClip;
        source.Play();
        scene.Destroy(source.Node);
        // Destroy takes effect at the end of a frame, so one frame has to run before the voice is
        // stopped.
        scene.Advance(1f / 60f);
        Assert.Single(backend.Stopped);
        Assert.Equal(0, AudioSystem.For(scene).PlayingCount);
    }

    // An effect at full volume (voice 0) and music at 0.75 (voice 1), both playing.
    (AudioSource sfx, AudioSource music) EffectAndMusicPlaying()
    {
        // The order of the two plays fixes the voice numbers that the callers use as keys into
        // Volumes. Source also has to come first, because it sets the backend.
        var sfx = Source();
        sfx.PlayOneShot(longClip);
        var music = scene.CreateNode("music").AddComponent<AudioSource>();
        music.group = AudioGroup.Music;
        music.volume = 0.75f;
        music.PlayOneShot(longClip);
        return (sfx, music);
    }

    [Fact]
    public void The_master_switches_mute_their_group_only()
    {
        var (sfx, music) = EffectAndMusicPlaying();

        var audio = AudioSystem.For(scene);
        audio.soundOn = false;
        Assert.Equal(0f, backend.Volumes[0]);
        Assert.Equal(0.75f, backend.Volumes[1]);
        // A switch turns the volume to 0 but does not stop the voice, which is why the sound can
        // come back at full volume below.
        Assert.True(sfx.isPlaying);
        audio.soundOn = true;
        audio.musicOn = false;
        Assert.Equal(1f, backend.Volumes[0]);
        Assert.Equal(0f, backend.Volumes[1]);
    }

    [Fact]
    public void Muting_silences_both_groups_and_unmuting_restores_the_players_switches()
    {
        var (sfx, _) = EffectAndMusicPlaying();
        var audio = AudioSystem.For(scene);
        audio.musicOn = false;

        audio.muted = true;
        Assert.Equal([0f, 0f], backend.Volumes.Values.Order());
        // Started while muted: silent from its first sample.
        sfx.PlayOneShot(longClip);
        Assert.Equal(0f, backend.Volumes[2]);
        // The mute is held apart from the players' switches, so soundOn still reads true although
        // nothing is heard.
        Assert.True(audio.soundOn);

        // Each volume is worked out again from the voice's own level and the switches: voice 1
        // stays at 0 since musicOn was off before the mute, and voice 2, begun in silence, rises
        // to 1.
        audio.muted = false;
        Assert.Equal(1f, backend.Volumes[0]);
        Assert.Equal(0f, backend.Volumes[1]);
        Assert.Equal(1f, backend.Volumes[2]);
    }

    [Fact]
    public void A_clip_at_a_point_plays_once_with_no_source()
    {
        AudioSystem.For(scene).SetBackend(backend);
        AudioSystem.PlayClipAtPoint(shortClip, new System.Numerics.Vector3(0f, 1f, 2f), 0.3f);
        // A null clip is ignored: it neither throws nor takes a voice, so the backend has one
        // entry.
        AudioSystem.PlayClipAtPoint(null, default);
        Assert.Single(backend.Played);
        Assert.Equal(0.3f, backend.Played[0].volume, 4);
        scene.Advance(0.6f);
        Assert.Equal(0, AudioSystem.For(scene).PlayingCount);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Without_a_working_device_nothing_throws_it_says_so_once_and_timing_goes_on(bool failInit, bool failPlay)
    {
        // The flags are set before Source hands the backend over, so a failing Initialize is met
        // whenever the system calls it.
        backend.FailInit = failInit;
        backend.FailPlay = failPlay;
        var source = Source();
        source.clip = shortClip;
        source.Play();
        source.PlayOneShot(shortClip);
        // This is the third attempt to play, yet one "no sound" warning is expected in all, and
        // the model still reports the source as playing.
        source.Play();
        Assert.True(source.isPlaying);
        Assert.False(AudioSystem.For(scene).HasDevice);
        scene.Advance(0.6f);
        Assert.False(source.isPlaying);
        Assert.Single(warnings, w => w.StartsWith("no sound", StringComparison.Ordinal));
    }

    [Fact]
    public void Headless_with_no_backend_the_model_still_keeps_time()
    {
        var source = Source(withBackend: false);
        source.clip = longClip;
        source.Play();
        // The clip lasts 3 s, so 2.9 s falls just short of its end and the further 0.2 s passes
        // it.
        scene.Advance(2.9f);
        Assert.True(source.isPlaying);
        scene.Advance(0.2f);
        Assert.False(source.isPlaying);
        Assert.Empty(warnings);
    }

    /// <summary>A side-view camera 10 units in front of the play plane; returns the world z of the screen's left and right edges there.</summary>
    (float left, float right) SideCamera()
    {
        var cam = scene.CreateNode("camera");
        cam.Position = new System.Numerics.Vector3(-10f, 0f, 0f);
        cam.Rotation = Camera.SideView;
        var c = cam.AddComponent<Camera>();
        // By similar triangles, half the visible width at a distance of 10 is half the screen
        // width times 10 over the focal length.
        float half = VirtualScreen.Width * 0.5f * 10f / c.FocalLength;
        // Screen right is world −z.
        return (half, -half);
    }

    [Theory]
    [InlineData("the left edge", 0f, -1f)]
    [InlineData("a quarter across", 0.25f, -0.5f)]
    [InlineData("the middle", 0.5f, 0f)]
    [InlineData("the right edge", 1f, 1f)]
    [InlineData("beyond the right edge", 1.5f, 1f)]
    [InlineData("beyond the left edge", -0.8f, -1f)]
    public void An_effect_is_panned_by_where_it_is_across_the_visible_width(string where, float across, float pan)
    {
        var (left, right) = SideCamera();
        var source = Source();
        // Runs from the left edge at 0 to the right edge at 1, so the expected pan is 2 × across −
        // 1, held to −1..1. A quarter across gives −0.5, while 1.5 would give 2 and is held at 1.
        source.Node.Position = new System.Numerics.Vector3(0f, 2f, left + (right - left) * across);
        source.PlayOneShot(shortClip);
        AudioSystem.PlayClipAtPoint(shortClip, source.Node.Position);
        Assert.True(MathF.Abs(backend.Pans[0] - pan) < 1e-3f, $"{where}: source pan {backend.Pans[0]}");
        Assert.True(MathF.Abs(backend.Pans[1] - pan) < 1e-3f, $"{where}: point pan {backend.Pans[1]}");
    }

    [Fact]
    public void Music_and_the_UIs_sounds_play_from_the_centre_and_a_pan_stays_as_the_camera_moves()
    {
        var (left, _) = SideCamera();
        var root = scene.CreateNode("UI Root").AddComponent<UIRoot>();
        // The button is a child of the UI root, which is what centres its sound. The plain node
        // "gun" at the same z is panned fully left.
        var click = scene.CreateNode("button", root.Node).AddComponent<AudioSource>();
        click.Node.Position = new System.Numerics.Vector3(0f, 0f, left);
        var music = Source();
        music.Node.Position = new System.Numerics.Vector3(0f, 0f, left);
        music.group = AudioGroup.Music;
        music.clip = longClip;
        click.PlayOneShot(shortClip);
        music.Play();
        Assert.Equal([0f, 0f], backend.Pans);

        var shot = scene.CreateNode("gun").AddComponent<AudioSource>();
        shot.Node.Position = new System.Numerics.Vector3(0f, 0f, left);
        shot.PlayOneShot(shortClip);
        // A shake moves the camera: the sound that is playing keeps its place, nothing is re-panned.
        Camera.MainOf(scene)!.Node.Position += new System.Numerics.Vector3(0f, 0.3f, 0.4f);
        scene.Advance(0.1f);
        Assert.Equal([0f, 0f, -1f], backend.Pans);
    }

    /// <summary>
    /// The expected gains are the cosine and sine of (pan + 1) × π/4, whose squares add up to 1. A
    /// pan of −0.5 gives an angle of π/8, hence 0.9239 and 0.3827. NaN is treated as the centre.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(-0.5f, 0.9239f, 0.3827f)]
    [InlineData(0f, 0.7071f, 0.7071f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(float.NaN, 0.7071f, 0.7071f)]
    public void The_pan_law_keeps_the_power_constant(float pan, float left, float right)
    {
        var (l, r) = StereoPan.Gains(pan);
        Assert.Equal(left, l, 3);
        Assert.Equal(right, r, 3);
        Assert.Equal(1f, l * l + r * r, 4);
    }
}
