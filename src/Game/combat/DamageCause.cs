namespace Stickbrawl;

/// <summary>What a hit was, as far as the knock-out replay's cause line needs to know.</summary>
public enum DamageCause
{
    Unknown = 0,
    Punch,
    Shot,
    Explosion,
    Laser,
    Spikes,
    Pit,
    OutOfArena,
}
