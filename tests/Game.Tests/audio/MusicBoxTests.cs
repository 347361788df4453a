/*
 * Checks how MusicBox picks, advances and stops tracks, using silent clips of known length. Each
 * test builds a Box, which holds its own scene, settings, source and playlist, then advances scene
 * time past the clip ends and looks at currentIndex and isPlaying. The music switch is the static
 * PersistenData.Music, so a Box makes its scene current before setting it.
 */
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;

namespace Stickbrawl.GameTests;

/// <summary>The playlist: a random start, then in order; each track once; the music switch followed at once.</summary>
public sealed class MusicBoxTests
{
    sealed class Box
    {
        public readonly Scene Scene;
        public readonly AudioSystem Audio;
        public readonly MusicBox Music;
        public readonly AudioSource Source;

        public Box(int tracks, bool musicOn = true, int seed = 3, float seconds = 2f)
        {
            Scene = new Scene(seed);
            Scene.MakeCurrent();
            Settings.InMemory().AttachTo(Scene);
            // Set after the settings are attached and before the MusicBox exists, so the box meets
            // the wanted switch value from its very first frame.
            PersistenData.Music = musicOn;
            Audio = AudioSystem.For(Scene);
            // With tracks = 0 this is an empty playlist, not a null one.
            var clips = new AudioClip?[tracks];
            for (int i = 0; i < tracks; i++)
                clips[i] = new AudioClip("track" + i, seconds);
            var node = Scene.CreateNode("music");
            Source = node.AddComponent(new AudioSource { group = AudioGroup.Music });
            Music = node.AddComponent(new MusicBox { clips = clips });
        }

        public void Run(float seconds) => Scene.Advance(seconds);
    }

    [Fact]
    public void It_starts_on_a_random_track_and_then_plays_the_rest_in_order_wrapping()
    {
        // Collects the first track of each seed, to show further down that the start really
        // varies.
        var starts = new HashSet<int>();
        for (int seed = 0; seed < 12; seed++)
        {
            var b = new Box(4, seed: seed);
            b.Run(1f / 60f);
            int first = b.Music.currentIndex;
            starts.Add(first);
            Assert.True(b.Source.isPlaying);
            var order = new List<int> { first };
            for (int k = 0; k < 5; k++)
            {
                // Each clip lasts 2 s, so 2.05 s crosses exactly one track end. The surplus adds
                // up to only 0.25 s over five rounds, too little to skip a track.
                b.Run(2.05f);
                order.Add(b.Music.currentIndex);
            }
            // With first = 2 the expected order is 2, 3, 0, 1, 2, 3.
            Assert.Equal(Enumerable.Range(0, 6).Select(k => (first + k) % 4), order);
        }
        // The order check alone would also pass for a box that started on track 0 for every seed.
        Assert.True(starts.Count > 1, "every seed started on the same track");
    }

    [Fact]
    public void With_one_clip_the_same_track_repeats()
    {
        var b = new Box(1);
        b.Run(1f / 60f);
        for (int k = 0; k < 3; k++)
        {
            b.Run(2.05f);
            Assert.Equal(0, b.Music.currentIndex);
            // The index is 0 whether or not the clip restarts, so only the playing source proves
            // the repeat.
            Assert.True(b.Source.isPlaying);
        }
    }

    [Fact]
    public void Music_off_at_start_stays_idle_and_switching_it_on_starts_a_track_at_once()
    {
        var b = new Box(3, musicOn: false);
        b.Run(5f);
        Assert.False(b.Source.isPlaying);
        Assert.Equal(0, b.Audio.PlayingCount);

        PersistenData.Music = true;
        // No frame runs after the switch is set, so the track has to start from the change itself,
        // not from the next update.
        Assert.True(b.Source.isPlaying);
    }

    [Fact]
    public void Music_off_stops_the_track_at_once_and_the_frame_does_not_restart_it()
    {
        var b = new Box(3);
        b.Run(0.5f);
        Assert.True(b.Source.isPlaying);
        PersistenData.Music = false;
        Assert.False(b.Source.isPlaying);
        // Longer than the 2 s clip, so a box that took the stopped source for a finished track
        // would have started the next one by now.
        b.Run(5f);
        Assert.False(b.Source.isPlaying);
    }

    [Fact]
    public void Without_any_track_the_game_plays_on_and_says_so_once()
    {
        // Capture starts before the Box is built, so a warning given during set-up is counted too.
        using var log = Log.Capture();
        var b = new Box(0);
        // The sounds loaded, the music did not.
        b.Audio.Register(new AudioClip("hit", 0.2f));
        b.Run(2f);
        // Off and on again asks for a start a second time, which must not repeat the warning.
        PersistenData.Music = false;
        PersistenData.Music = true;
        b.Run(1f);
        Assert.False(b.Source.isPlaying);
        Assert.Single(log.Warnings, w => w.Contains("without music", StringComparison.Ordinal));
    }
}
