namespace Stickbrawl.Engine;

/// <summary>The calendar the game reads (daily missions, daily reward). Tests set it instead of waiting for midnight.</summary>
public sealed class Clock
{
    DateTime? fixedNow;

    /// <summary>The local date and time: the fixed value when one is set, else the machine's.</summary>
#pragma warning disable RS0030 // the one place the game reads the machine's calendar
    public DateTime Now => fixedNow ?? DateTime.Now;
#pragma warning restore RS0030

    public DateTime Today => Now.Date;

    /// <summary>Freezes the clock at a given local time (null returns to the machine's clock).</summary>
    public void Set(DateTime? now) => fixedNow = now;
}
