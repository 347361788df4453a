/*
 * Checks how a window's size and fullscreen switch come through a settings store, and how a size
 * is cut to a display. Each test fills an in-memory store or builds a WindowState directly, then
 * compares the outcome by value.
 */
using Stickbrawl.Desktop.Hosting;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Tests;

public class WindowStateTests
{
    [Theory]
    [InlineData(1600, 900, 1, 1600, 900, true)]
    [InlineData(1000, 600, 0, 1000, 600, false)]
    // A stored size from a minimised, shrunk or corrupted window is the default size; the switch is kept.
    [InlineData(1, 1, 1, 1280, 720, true)]
    [InlineData(0, 0, 0, 1280, 720, false)]
    [InlineData(-5, 700, 0, 1280, 720, false)]
    [InlineData(100000, 900, 0, 1280, 720, false)]
    [InlineData(1600, 900, 7, 1600, 900, false)]
    public void What_is_stored_is_read_back_held_to_a_sensible_window(int w, int h, int full, int ew, int eh, bool efull)
    {
        // The raw integers go in through the keys, not through Write, so Read meets sizes that
        // Write would not keep. For the switch, 1 reads as on, while 0 and 7 read as off.
        var store = Settings.InMemory();
        store.SetInt(WindowState.WidthKey, w);
        store.SetInt(WindowState.HeightKey, h);
        store.SetInt(WindowState.FullscreenKey, full);
        Assert.Equal(new WindowState(ew, eh, efull), WindowState.Read(store));
    }

    [Fact]
    public void A_fresh_store_reads_the_default_and_a_tiny_window_is_not_remembered()
    {
        var store = Settings.InMemory();
        Assert.Equal(WindowState.Default, WindowState.Read(store));
        new WindowState(1440, 810, false).Write(store);
        // The 1 by 1 size is dropped but its switch is stored, so the read joins 1440 by 810 from
        // the first write with true from the second.
        new WindowState(1, 1, true).Write(store);
        Assert.Equal(new WindowState(1440, 810, true), WindowState.Read(store));
    }

    [Theory]
    [InlineData(2560, 1440, 1920, 1080, 1920, 1080)]
    [InlineData(1600, 900, 1920, 1080, 1600, 900)]
    // A display that reports nothing useful does not shrink the window to nothing.
    [InlineData(1600, 900, 0, 0, 1600, 900)]
    public void A_size_from_a_bigger_screen_fits_the_display(int w, int h, int dw, int dh, int ew, int eh)
        => Assert.Equal((ew, eh), new WindowState(w, h, false).FitTo(dw, dh));
}
