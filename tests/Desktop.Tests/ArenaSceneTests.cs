/*
 * Runs the desktop program's arena viewer headless on a temporary asset set, with a fixed seed,
 * and expects exit code 0.
 */
namespace Stickbrawl.Desktop.Tests;

[Collection("Desktop log")]
public class ArenaSceneTests
{
    [Fact]
    public void The_arena_viewer_runs_headless_through_several_arenas()
    {
        using var a = TestAssets.Complete();
        var data = Path.Combine(a.Folder, "data");
        // Three seconds an arena: 400 frames switch twice.
        Assert.Equal(0, Program.Main(["--headless", "--arenas", "--assets", a.Folder, "--data-dir", data, "--frames", "400", "--seed", "3"]));
    }
}
