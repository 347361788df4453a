/*
 * Covers how a link is handed to the operating system and how a picture of the screen reaches
 * those who asked for it. Link tests only inspect the start information and launch nothing.
 * Capture requests queue up until Deliver is called, which answers them with a PNG or with a
 * reason why there is none.
 */
using StbImageSharp;
using Stickbrawl.Desktop.Hosting;

namespace Stickbrawl.Desktop.Tests;

/// <summary>The desktop's link opener and screen picture, as the game's share and rate buttons use them.</summary>
public sealed class DesktopServicesTests
{
    [Theory]
    [InlineData(false, false, "xdg-open")]
    [InlineData(false, true, "open")]
    public void A_link_goes_to_the_opener_as_one_argument_and_never_through_a_shell(bool windows, bool mac, string opener)
    {
        const string link = "https://store.example/p?a=1&b=$(rm -rf ~);x";
        var start = DesktopLinkOpener.For(link, windows, mac);
        Assert.Equal(opener, start.FileName);
        Assert.False(start.UseShellExecute);
        // One ArgumentList entry keeps the spaces, semicolon and $( ) of the link inside a single
        // argument; the Arguments string stays empty because the two cannot be combined.
        Assert.Equal([link], start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }

    [Fact]
    public void On_windows_the_link_itself_takes_the_shell_execute_path()
    {
        var start = DesktopLinkOpener.For("https://store.example/p", windows: true, mac: false);
        Assert.Equal("https://store.example/p", start.FileName);
        Assert.True(start.UseShellExecute);
        Assert.Empty(start.ArgumentList);
    }

    [Fact]
    public void A_capture_waits_for_the_next_frame_and_hands_every_request_an_rgb_png_of_it()
    {
        var capture = new DesktopScreenCapture();
        var got = new List<(byte[]? png, string? why)>();
        // The reader throws if called, so this passes only when Deliver skips the read-back while
        // nobody is waiting.
        capture.Deliver(() => throw new InvalidOperationException("no request: no read-back"), null);
        capture.CapturePng((p, w) => got.Add((p, w)));
        capture.CapturePng((p, w) => got.Add((p, w)));
        Assert.True(capture.Pending);
        capture.Deliver(() => ([255, 0, 0, 255, 0, 0, 255, 255], 2, 1), null);
        Assert.False(capture.Pending);
        Assert.Equal(2, got.Count);
        var image = ImageResult.FromMemory(got[0].png!, ColorComponents.RedGreenBlue);
        // SourceComp describes the PNG itself. The decoder was asked for RGB and would strip an
        // alpha channel silently, so the six bytes below could not prove it absent.
        Assert.Equal((2, 1, ColorComponents.RedGreenBlue), (image.Width, image.Height, image.SourceComp));
        Assert.Equal([255, 0, 0, 0, 0, 255], image.Data);
    }

    [Fact]
    public void A_minimised_window_answers_with_the_reason_and_no_picture()
    {
        var capture = new DesktopScreenCapture();
        (byte[]? png, string? why) got = default;
        capture.CapturePng((p, w) => got = (p, w));
        capture.Deliver(null, "the window is minimised");
        Assert.Null(got.png);
        Assert.Equal("the window is minimised", got.why);
    }
}
