/*
 * Plays mouse states and queued button events through a `PointerFeed` into the UI toolkit and
 * checks which presses, releases and clicks a widget receives. `Window` holds a scene with one
 * huge touch area; its `Mouse` method is one frame, which hands the polled state to the feed and
 * then ticks the scene. `Seen` sits on the touch area and writes its callbacks down as text, and
 * the tests compare that list. Button events given straight to `feed.ButtonEvent` take effect in
 * the next `Mouse` call, so a test queues them before the frame that should see them.
 */
using Microsoft.Xna.Framework.Input;
using Stickbrawl.Desktop.Input;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;
using Vector2 = System.Numerics.Vector2;

namespace Stickbrawl.Desktop.Tests;

/// <summary>The mouse through the feed into the toolkit, in a window of some size: where do presses land?</summary>
public class PointerFeedTests
{
    sealed class Seen : Component, IUIPressHandler, IUIClickHandler
    {
        public readonly List<string> events = new();

        /// <summary>
        /// The touch id and position are read from the static `UIInput` inside the callback, so the
        /// text holds their values at the moment of the press. Invariant formatting keeps the
        /// machine's culture out of the comparison.
        /// </summary>
        public void OnPress(bool pressed) => events.Add(pressed
            ? FormattableString.Invariant($"press {UIInput.currentTouchID} {UIInput.lastEventReferencePosition.X:0.#} {UIInput.lastEventReferencePosition.Y:0.#}")
            : "release");

        public void OnClick() => events.Add("click");
    }

    sealed class Window
    {
        public readonly Scene scene = new();
        public readonly UISystem ui;
        public readonly Seen seen;
        public readonly PointerFeed feed = new();

        public Window(int width, int height)
        {
            var root = scene.CreateNode("UI Root").AddComponent<UIRoot>();
            ui = UISystem.Of(scene);
            // The letterbox follows from this size. At 1280 × 1024 the scale is 1 and each bar is
            // (1024 − 720) / 2 = 152 pixels high, so window pixel (640, 0) is reference point (0,
            // 360 + 152) = (0, 512).
            ui.SetWindowSize(width, height);
            // Bigger than any window: presses in the bars land on it too.
            var area = scene.CreateNode("everywhere", root.Node).AddComponent<UITouchArea>();
            area.fitWidget = false;
            area.size = new Vector2(10000f, 10000f);
            seen = area.Node.AddComponent<Seen>();
        }

        public void Mouse(int x, int y, bool left, bool active = true)
        {
            feed.Feed(ui, new MouseState(x, y, 0, left ? ButtonState.Pressed : ButtonState.Released,
                ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released), active);
            scene.Tick(1f / 60f);
        }
    }

    // A window pixel and the reference point it is: bars on the long sides, one uniform scale.
    [Theory]
    [InlineData(1280, 720, 640, 360, 0f, 0f)]
    [InlineData(1280, 720, 0, 0, -640f, 360f)]
    [InlineData(1920, 1080, 0, 1080, -640f, -360f)]
    [InlineData(1920, 1080, 1200, 300, 160f, 160f)]
    [InlineData(1280, 1024, 0, 152, -640f, 360f)]
    [InlineData(1280, 1024, 640, 0, 0f, 512f)]
    [InlineData(2000, 720, 360, 720, -640f, -360f)]
    [InlineData(2000, 720, 1640, 0, 640f, 360f)]
    [InlineData(640, 720, 320, 180, 0f, 360f)]
    public void The_mouse_is_pointer_minus_one_in_window_pixels_letterboxed_once_by_the_toolkit(int w, int h, int x, int y, float rx, float ry)
    {
        var win = new Window(w, h);
        // One frame with the button up puts the pointer in place, the next presses there. The
        // button is still down at the end, so the list holds a press and no release.
        win.Mouse(x, y, left: false);
        win.Mouse(x, y, left: true);
        Assert.Equal([FormattableString.Invariant($"press -1 {rx:0.#} {ry:0.#}")], win.seen.events);
    }

    [Fact]
    public void Losing_the_window_releases_the_mouse_without_a_click()
    {
        var win = new Window(1280, 720);
        win.Mouse(100, 100, true);
        // The button is still down in this frame, so the release comes from `active` being false
        // alone. The third frame, active with the button up, must not add a second one.
        win.Mouse(100, 100, true, active: false);
        win.Mouse(100, 100, false, active: true);
        Assert.Equal(["press -1 -540 260", "release"], win.seen.events);
        Assert.Empty(win.ui.ActiveTouches);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_from_the_window_events_is_a_press_a_release_and_a_click()
    {
        var win = new Window(1280, 720);
        // The frame's own state never sees the button down.
        win.feed.ButtonEvent(true, new Vector2(100, 100));
        win.feed.ButtonEvent(false, new Vector2(102, 100));
        win.Mouse(102, 100, left: false);
        // The press carries the place of the down event, 100 − 640 = −540, and not the 102 of the
        // release and the polled state.
        Assert.Equal(["press -1 -540 260", "release", "click"], win.seen.events);

        // Two taps in one frame are two clicks; a release with no press before it is dropped.
        win.seen.events.Clear();
        win.feed.ButtonEvent(false, new Vector2(100, 100));
        foreach (var down in new[] { true, false, true, false })
            win.feed.ButtonEvent(down, new Vector2(100, 100));
        win.Mouse(100, 100, left: false);
        Assert.Equal(2, win.seen.events.Count(e => e == "click"));
        Assert.Empty(win.ui.ActiveTouches);
    }

    [Fact]
    public void A_press_from_the_events_is_held_until_its_release_whatever_the_polled_button_says()
    {
        var win = new Window(1280, 720);
        win.feed.ButtonEvent(true, new Vector2(100, 100));
        win.Mouse(100, 100, left: false);
        win.Mouse(120, 100, left: false);
        Assert.Single(win.ui.ActiveTouches);
        win.feed.ButtonEvent(false, new Vector2(120, 100));
        win.Mouse(120, 100, left: false);
        Assert.Equal(["press -1 -540 260", "release", "click"], win.seen.events);

        // Events queued while the window is away are thrown away with the rest.
        win.feed.ButtonEvent(true, new Vector2(100, 100));
        win.Mouse(100, 100, left: false, active: false);
        win.Mouse(100, 100, left: false);
        Assert.Empty(win.ui.ActiveTouches);
    }
}
