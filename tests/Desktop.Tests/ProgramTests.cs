namespace Stickbrawl.Desktop.Tests;

/// <summary>The executable's entry point end to end, without a window.</summary>
[Collection("Desktop log")]
public class ProgramTests
{
    [Fact]
    public void An_unknown_option_exits_with_2()
    {
        Assert.Equal(2, Program.Main(["--bogus"]));
        Assert.Equal(2, Program.Main(["--at", "1"]));
    }

    [Fact]
    public void Missing_assets_stop_start_up_with_1()
    {
        using var a = TestAssets.Complete();
        Directory.Delete(a.Path_("sounds"), recursive: true);
        Assert.Equal(1, Program.Main(["--headless", "--assets", a.Folder, "--frames", "5"]));
        Assert.Equal(1, Program.Main(["--headless", "--assets", Path.Combine(a.Folder, "none")]));
    }

    [Fact]
    public void The_gallery_runs_headless_on_any_assets()
    {
        using var a = TestAssets.Complete();
        Assert.Equal(0, Program.Main(["--headless", "--gallery", "--assets", a.Folder, "--frames", "200", "--seed", "3"]));
    }
}
