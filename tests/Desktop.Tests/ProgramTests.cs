/*
 * Calls `Program.Main` and `HeadlessHost.Run` inside the test process and checks the exit codes: 2
 * for arguments that are refused, 1 for missing assets, 0 for a run that finishes. The runs use a
 * throwaway `TestAssets` folder, and those that store data keep it in a subfolder that is deleted
 * with it. The shared xunit collection keeps these tests from running in parallel with the others
 * that belong to it.
 */
namespace Stickbrawl.Desktop.Tests;

/// <summary>The executable's entry point end to end, without a window.</summary>
[Collection("Desktop log")]
public class ProgramTests
{
    [Fact]
    public void An_unknown_option_exits_with_2()
    {
        Assert.Equal(2, Program.Main(["--bogus"]));
        // `--at` is a known option, used elsewhere together with `--screenshot`; given alone it is
        // refused with the same code.
        Assert.Equal(2, Program.Main(["--at", "1"]));
    }

    [Theory]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "   ")]
    [InlineData("--data-dir=", null)]
    [InlineData("--data-dir", "bad\0name")]
    public void A_data_folder_that_cannot_be_named_exits_with_2_in_both_modes(string option, string? value)
    {
        using var a = TestAssets.Complete();
        // A null value means the option is passed as a single argument with nothing after it.
        string[] data = value is null ? [option] : [option, value];
        Assert.Equal(2, Program.Main(["--headless", "--assets", a.Folder, "--frames", "2", .. data]));
        Assert.Equal(2, Program.Main(["--assets", a.Folder, "--frames", "2", .. data]));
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
        var data = Path.Combine(a.Folder, "data");
        Assert.Equal(0, Program.Main(["--headless", "--gallery", "--assets", a.Folder, "--data-dir", data, "--frames", "200", "--seed", "3"]));
    }

    [Fact]
    public void What_a_scene_stores_reaches_the_data_folder_and_the_next_run_reads_it()
    {
        using var a = TestAssets.Complete();
        var data = Path.Combine(a.Folder, "data");
        var assets = Assets.AssetLoader.Load(Assets.AssetFolder.Locate(a.Folder), withPixels: false);
        var options = new Hosting.Options { Headless = true, DataDir = data, Frames = 3 };
        // Starts at a value the first run does not store, so the last assertion fails if the
        // second scene's callback never runs.
        int seen = -1;

        Assert.Equal(0, Hosting.HeadlessHost.Run(options, assets, new Hosting.SceneEntry("store", "writes", _ => PersistenData.Coin = 250)));
        Assert.True(File.Exists(Path.Combine(data, "settings.json")));
        Assert.Equal(0, Hosting.HeadlessHost.Run(options, assets, new Hosting.SceneEntry("store", "reads", _ => seen = PersistenData.Coin)));
        Assert.Equal(250, seen);
    }
}
