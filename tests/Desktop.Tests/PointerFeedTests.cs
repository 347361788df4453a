using Microsoft.Xna.Framework.Input;
using Stickbrawl.Desktop.Input;
using Stickbrawl.Desktop.Rendering;
using Stickbrawl.Engine;
using Vector2 = System.Numerics.Vector2;

namespace Stickbrawl.Desktop.Tests;

public class PointerFeedTests
{
    sealed class Recorder : IPointerSink
    {
        public readonly List<string> Events = new();

        public void PointerDown(int id, Vector2 p) => Events.Add($"down {id} {p.X:0} {p.Y:0}");

        public void PointerMove(int id, Vector2 p) => Events.Add($"move {id} {p.X:0} {p.Y:0}");

        public void PointerUp(int id, Vector2 p) => Events.Add($"up {id} {p.X:0} {p.Y:0}");
    }

    static MouseState Mouse(int x, int y, bool left)
        => new(x, y, 0, left ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

    [Fact]
    public void The_mouse_is_pointer_minus_one_in_virtual_pixels_with_y_up()
    {
        var feed = new PointerFeed();
        var sink = new Recorder();
        // A 1920×1080 window: one virtual pixel is 1.5 window pixels.
        var box = Letterbox.Fit(1920, 1080);
        feed.Feed(sink, Mouse(960, 540, false), box, true);
        feed.Feed(sink, Mouse(960, 540, false), box, true);
        feed.Feed(sink, Mouse(0, 0, true), box, true);
        feed.Feed(sink, Mouse(300, 0, true), box, true);
        feed.Feed(sink, Mouse(300, 0, false), box, true);
        feed.Feed(sink, Mouse(600, 0, true), box, windowActive: false);
        Assert.Equal(["move -1 640 360", "down -1 0 720", "move -1 200 720", "up -1 200 720", "move -1 400 720"], sink.Events);
    }

    [Fact]
    public void Nothing_is_fed_while_the_window_shows_nothing()
    {
        var sink = new Recorder();
        new PointerFeed().Feed(sink, Mouse(10, 10, true), Letterbox.Fit(0, 0), true);
        Assert.Empty(sink.Events);
    }
}
