namespace Stickbrawl.Content.Data;

/// <summary>content/data/audio.json: the music playlist and level, and the sounds of the game's moments.</summary>
public sealed class AudioData
{
    public List<string>? MusicTracks { get; set; }
    public float MusicVolume { get; set; }
    public string? CountdownSound { get; set; }
    public string? FightSound { get; set; }
    public string? WinSound { get; set; }
    public string? LoseSound { get; set; }
    public string? RewardSound { get; set; }
}
