/*
 * Supplies the game's audio settings, checked before use. Load parses the embedded file under a
 * lock and keeps the result for later calls; Parse does the reading and checking for any text,
 * without the cache.
 */
namespace Stickbrawl.Content.Data;

/// <summary>Reads content/data/audio.json from the game assembly and checks it.</summary>
public static class AudioDataLoader
{
    public const string FileName = "audio.json";

    static AudioData? cached;
    static readonly object gate = new();

    public static AudioData Load()
    {
        // A failed parse leaves the cache null, so the next call tries again.
        lock (gate)
            return cached ??= Parse(ContentJson.ReadEmbedded(FileName), FileName);
    }

    public static AudioData Parse(string json, string fileName = FileName)
    {
        var data = ContentJson.Deserialize(json, fileName, ContentJsonContext.Default.AudioData);
        new Checker(fileName).Check(data);
        return data;
    }

    sealed class Checker(string file) : DataChecker(file)
    {
        public void Check(AudioData d)
        {
            var tracks = Need(d.MusicTracks, "musicTracks");
            // The loop below would accept an empty list without complaint, so it is refused here.
            if (tracks.Count == 0)
                throw Fail("musicTracks", "must name at least one track");
            for (int i = 0; i < tracks.Count; i++)
                Name(tracks[i], $"musicTracks[{i}]");
            // Volume is a fraction, from 0 to 1.
            Between(d.MusicVolume, 0f, 1f, "musicVolume");
            Name(d.CountdownSound, "countdownSound");
            Name(d.FightSound, "fightSound");
            Name(d.WinSound, "winSound");
            Name(d.LoseSound, "loseSound");
            Name(d.RewardSound, "rewardSound");
        }
    }
}
