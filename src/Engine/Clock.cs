namespace Stickbrawl.Engine;

/// <summary>The calendar the game reads (daily missions, daily reward). Tests set it instead of waiting for midnight.</summary>
public sealed class Clock
{
    DateTime? fixedNow;

    /// <summary>The local date and time: the fixed value when one is set, else the machine's.</summary>
    public DateTime Now => fixedNow ?? DateTime.Now;

    public DateTime Today => Now.Date;

    /// <summary>Freezes the clock at a given local time (null returns to the machine's clock).</summary>
    public void Set(DateTime? now) => fixedNow = now;
}
