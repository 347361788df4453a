/*
 * Checks how Letterbox.Fit places the 1280 by 720 virtual screen in a window, and how the
 * resulting box maps window pixels back to virtual ones, including windows with no area or a
 * single pixel.
 */
using System.Numerics;
using Stickbrawl.Desktop.Rendering;

namespace Stickbrawl.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of w/1280 and h/720, and the spare space is split evenly. For 1280
    /// by 1024 that is min(1, 1.42) = 1, leaving 304 rows, 152 above and 152 below.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0, 0)]
    [InlineData(1920, 1080, 1.5f, 0, 0)]
    [InlineData(1280, 1024, 1f, 0, 152)]
    [InlineData(2000, 720, 1f, 360, 0)]
    [InlineData(640, 720, 0.5f, 0, 180)]
    public void Fits_the_virtual_screen_at_a_uniform_scale_centred(int w, int h, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal((ox, oy), (box.OffsetX, box.OffsetY));
        Assert.True(box.Width <= w && box.Height <= h);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 500)]
    [InlineData(-5, 10)]
    public void A_window_of_no_size_shows_nothing_and_maps_no_pointer(int w, int h)
    {
        var box = Letterbox.Fit(w, h);
        Assert.False(box.IsVisible);
        Assert.False(box.TryWindowToVirtual(new Vector2(1, 1), out _));
    }

    /// <summary>
    /// An exact fit here is only 0.56 pixel high, which rounding down would turn into nothing.
    /// </summary>
    [Fact]
    public void A_one_pixel_window_still_maps_without_dividing_by_zero()
    {
        var box = Letterbox.Fit(1, 1);
        Assert.True(box.IsVisible);
        Assert.True(box.TryWindowToVirtual(new Vector2(0.5f, 0.5f), out var p));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }

    /// <summary>
    /// Window y grows downwards and virtual y upwards. At 1280 by 1024 the picture's top row, 152,
    /// maps to 720 and its bottom edge, 872, to 0; at 1920 by 1080, y 540 gives 720 - 540/1.5 =
    /// 360.
    /// </summary>
    [Theory]
    [InlineData(1280, 1024, 0f, 152f, 0f, 720f)]
    [InlineData(1280, 1024, 1280f, 872f, 1280f, 0f)]
    [InlineData(1920, 1080, 960f, 540f, 640f, 360f)]
    [InlineData(2000, 720, 360f, 720f, 0f, 0f)]
    public void Window_pixels_map_to_virtual_pixels_with_y_up(int w, int h, float wx, float wy, float vx, float vy)
    {
        Assert.True(Letterbox.Fit(w, h).TryWindowToVirtual(new Vector2(wx, wy), out var p));
        Assert.Equal(vx, p.X, 2);
        Assert.Equal(vy, p.Y, 2);
    }
}
