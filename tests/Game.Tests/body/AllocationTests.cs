namespace Stickbrawl.GameTests;

/// <summary>A fighter's per-frame and per-step work allocates nothing once it is running.</summary>
public sealed class AllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Standing_or_running_a_fighter_allocates_nothing_per_frame(bool running)
    {
        var arena = new FighterArena();
        var info = arena.Standing();
        Action drive = () =>
        {
            if (running)
                FighterArena.RunStep(info, 1f);
        };
        // Long enough for the first stumble of a run: a body part's first contact grows the contact lists once.
        arena.Run(4f, drive);
        Assert.Equal(0, Steady.Bytes(() => arena.Run(1f, drive)));
    }
}
