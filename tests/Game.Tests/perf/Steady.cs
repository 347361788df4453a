namespace Stickbrawl.GameTests;

/// <summary>
/// What a repeatable piece of play costs once warm. The tests run in parallel with tiered compilation off, so
/// the first thread to reach a rare path (a contact of a kind no test has met yet, a routine's first run) pays
/// its one-time costs, the method's code and its class's statics, inside whichever test gets there first. Such a
/// cost comes once; play that allocates does so every time it is run. So the piece is run again while it
/// allocates, a few times at most.
/// </summary>
static class Steady
{
    public const int Attempts = 3;

    /// <summary>The bytes <paramref name="run"/> allocated the first time it allocated none, else the last time.</summary>
    public static long Bytes(Action run) => Bytes(run, out _);

    /// <summary>The bytes <paramref name="run"/> allocated the first time it allocated none, else the last time; <paramref name="runs"/> is how many times it was run.</summary>
    public static long Bytes(Action run, out int runs)
    {
        long bytes = 0;
        for (runs = 1; ; runs++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0 || runs == Attempts)
                return bytes;
        }
    }

    /// <summary>
    /// Whether three times as many frames cost no more than <paramref name="frames"/> of <paramref name="seconds"/>
    /// (what a run costs once, such as its own delegate, is allowed), tried again while they do.
    /// </summary>
    public static (long shorter, long longer) LongerCostsNoMore(Action<float> frames, float seconds)
    {
        long shorter = 0, longer = 0;
        for (int i = 0; i < Attempts; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            frames(seconds);
            shorter = GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            frames(3f * seconds);
            longer = GC.GetAllocatedBytesForCurrentThread() - before;
            if (longer <= shorter)
                break;
        }
        return (shorter, longer);
    }
}
