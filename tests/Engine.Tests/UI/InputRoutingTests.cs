/*
 * Checks how pointer input becomes press, drag, release and click events on touch areas. A test
 * builds a UIFixture, places touchables that log what they receive, queues downs, moves and ups by
 * pointer id in reference units, runs a frame to deliver them, then compares the logs. The press
 * picks an owner by hit test, and later events of that pointer go to the owner wherever it moves.
 * The components at the end are handlers that read or set UIInput's static current touch, which
 * only has meaning inside a handler.
 */
using System.Numerics;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Engine.Tests.UI;

public class InputRoutingTests
{
    public enum Overlap
    {
        LaterInHierarchyWins,
        HigherDepthWins,
        HigherPanelWinsOverDepth,
        SwitchedOffAreaIsSkipped,
        InactiveNodeIsSkipped,
        InvisibleWidgetIsStillTouchable,
        ClippedOutIsSkipped,
        RotatedAwayIsMissed,
    }

    // Two touch areas under the pointer at (0, 0): "first" is created before "second".
    [Theory]
    [InlineData(Overlap.LaterInHierarchyWins, "second")]
    [InlineData(Overlap.HigherDepthWins, "first")]
    [InlineData(Overlap.HigherPanelWinsOverDepth, "first")]
    [InlineData(Overlap.SwitchedOffAreaIsSkipped, "first")]
    [InlineData(Overlap.InactiveNodeIsSkipped, "first")]
    [InlineData(Overlap.InvisibleWidgetIsStillTouchable, "second")]
    [InlineData(Overlap.ClippedOutIsSkipped, "first")]
    [InlineData(Overlap.RotatedAwayIsMissed, "first")]
    public void A_press_goes_to_the_top_most_running_touch_area(Overlap setup, string expected)
    {
        var f = new UIFixture();
        var firstParent = f.Node("first panel");
        var secondParent = f.Node("second panel");
        var first = f.Touchable("first", firstParent, w: 200, h: 200);
        var second = f.Touchable("second", secondParent, w: 200, h: 200);
        // Unchanged, both areas cover the origin at equal depth and the later one wins, which is
        // why LaterInHierarchyWins has no case here. The other cases alter that start just enough
        // to show one rule.
        switch (setup)
        {
            case Overlap.HigherDepthWins:
                first.Get<UISprite>()!.depth = 1;
                break;
            case Overlap.HigherPanelWinsOverDepth:
                // Panel depth is compared before widget depth: 5 against 0 settles it, so the
                // widget depth of 10 given to the second area cannot lift it over the first.
                firstParent.AddComponent<UIPanel>().depth = 5;
                secondParent.AddComponent<UIPanel>().depth = 0;
                second.Get<UISprite>()!.depth = 10;
                break;
            case Overlap.SwitchedOffAreaIsSkipped:
                second.Get<UISprite>()!.touchAreaEnabled = false;
                break;
            case Overlap.InactiveNodeIsSkipped:
                secondParent.SetActive(false);
                break;
            case Overlap.InvisibleWidgetIsStillTouchable:
                // Only the touch area decides: an invisible widget over a button still takes the touch.
                second.Get<UISprite>()!.alpha = 0f;
                break;
            case Overlap.ClippedOutIsSkipped:
                var panel = secondParent.AddComponent<UIPanel>();
                panel.clipping = true;
                // The second area's own box still covers (0, 0). Only its panel's clip region
                // leaves the point out, so a hit test that looked at the box alone would pick the
                // wrong one.
                panel.clipRegion = new Rect(50f, 50f, 100f, 100f);
                break;
            case Overlap.RotatedAwayIsMissed:
                // A thin bar turned 90° no longer covers a point beside the centre along x.
                second.Get<UISprite>()!.height = 20;
                // The bar is 200 × 20, so unrotated it reaches x = 100 and would take a tap at x =
                // 60. Turned, it reaches only x = 10, and the tap falls through to the first area.
                second.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                f.Tap(60f, 0f);
                Assert.Equal("press release click", first.Joined);
                Assert.Empty(second.events);
                // The shared checks below tap (0, 0), which the turned bar still covers, so this
                // case has to end here.
                return;
        }

        // HitTest takes window coordinates, hence the conversion. The winner is checked by direct
        // query and again through delivered events, so the two paths cannot drift apart.
        Assert.Equal(expected, f.ui.HitTest(f.scene, f.Window(0f, 0f))?.Node.Name);
        f.Tap(0f, 0f);
        var winner = expected == "first" ? first : second;
        var loser = expected == "first" ? second : first;
        Assert.Equal("press release click", winner.Joined);
        Assert.Empty(loser.events);
    }

    [Fact]
    public void Nothing_under_the_pointer_is_no_event_at_all()
    {
        var f = new UIFixture();
        var a = f.Touchable("a", x: 300f);
        f.Tap(0f, 0f);
        Assert.Empty(a.events);
        Assert.Null(f.ui.HitTest(f.scene, f.Window(0f, 0f)));
    }

    [Fact]
    public void The_owner_of_a_touch_gets_its_drags_and_release_after_the_pointer_leaves_it()
    {
        var f = new UIFixture();
        var owner = f.Touchable("owner");
        var other = f.Touchable("other", x: 300f);
        f.Down(2, 0f, 0f);
        f.Move(2, 150f, 0f);
        f.Move(2, 300f, 0f); // over the other one now
        f.Up(2, 300f, 0f);
        f.Frame();

        Assert.Equal(["press", "drag", "drag", "release"], owner.events);
        // The log adds up its deltas: two moves of 150 make 300. The second one counts in full
        // even though the pointer is by then over the other area.
        Assert.Equal(new Vector2(300f, 0f), owner.dragged);
        Assert.Empty(other.events); // released over it, but it never owned the touch
        Assert.All(owner.seen, s => Assert.Equal(2, s.id));
    }

    [Fact]
    public void Two_touches_are_owned_independently()
    {
        var f = new UIFixture();
        var left = f.Touchable("left", x: -300f);
        var right = f.Touchable("right", x: 300f);
        f.Down(0, -300f, 0f);
        f.Down(1, 300f, 0f);
        f.Move(0, -250f, 0f);
        f.Move(1, 350f, 20f);
        f.Up(0, -250f, 0f);
        f.Frame();

        Assert.Equal(["press", "drag", "release", "click"], left.events);
        // The right touch is never lifted, so its log stops at the drag. The left one moved 50
        // units and still clicks, because it was released on its own area and no handler asked for
        // movement to cancel the click.
        Assert.Equal(["press", "drag"], right.events);
        Assert.Equal([0, 0, 0, 0], left.seen.Select(s => s.id));
        Assert.Equal([1, 1], right.seen.Select(s => s.id));
    }

    // The mouse's drag threshold is 4 reference units.
    [Theory]
    [InlineData(UIClickNotification.Always, 3f, "press release click")]
    [InlineData(UIClickNotification.Always, 30f, "press drag release click")]
    [InlineData(UIClickNotification.BasedOnDelta, 3f, "press release click")]
    [InlineData(UIClickNotification.BasedOnDelta, 30f, "press drag release")]
    [InlineData(UIClickNotification.None, 0f, "press release")]
    public void A_click_is_press_and_release_on_the_same_area_unless_movement_cancels_it(UIClickNotification mode, float move, string expected)
    {
        var f = new UIFixture();
        // Half the width is 100, so a move of 30 still ends on the target. Whether a click follows
        // then depends on the mode alone, not on where the release lands.
        var target = f.Touchable("target", w: 200, h: 200);
        target.Node.AddComponent<ClickMode>().mode = mode;
        f.Down(UIInput.MouseID, 0f, 0f);
        f.Move(UIInput.MouseID, move, 0f);
        f.Up(UIInput.MouseID, move, 0f);
        f.Frame();
        Assert.Equal(expected, string.Join(" ", target.events));
    }

    [Fact]
    public void Movement_below_the_threshold_is_not_lost_once_a_drag_starts()
    {
        var f = new UIFixture();
        var target = f.Touchable("target", w: 400, h: 400);
        f.Down(0, 0f, 0f);
        f.Move(0, 6f, 0f);  // below the touch threshold of 10: no drag yet
        Assert.DoesNotContain("drag", target.events);
        f.Move(0, 12f, 0f);
        f.Move(0, 20f, 0f);
        f.Frame();
        Assert.Equal(["press", "drag", "drag"], target.events);
        // The first drag carries the 12 units since the press and the second the remaining 8. If
        // the 6 units before the threshold were dropped, the sum would be 14.
        Assert.Equal(new Vector2(20f, 0f), target.dragged);
    }

    [Fact]
    public void A_release_away_from_the_owner_is_not_a_click()
    {
        var f = new UIFixture();
        var target = f.Touchable("target");
        f.Down(UIInput.MouseID, 0f, 0f);
        // The pointer jumps with no move queued in between. The log shows no drag, so a release
        // does not produce one by itself, however far away it is.
        f.Up(UIInput.MouseID, 400f, 0f);
        f.Frame();
        Assert.Equal(["press", "release"], target.events);
    }

    [Fact]
    public void Switching_the_area_off_while_held_still_delivers_the_release_but_no_click()
    {
        var f = new UIFixture();
        var target = f.Touchable("target");
        f.Down(0, 0f, 0f);
        // The press must be delivered while the area is still on, otherwise the touch would have
        // no owner and the later release nowhere to go.
        f.Frame();
        target.Get<UITouchArea>()!.Enabled = false;
        f.Up(0, 0f, 0f);
        f.Frame();
        Assert.Equal(["press", "release"], target.events);
    }

    [Fact]
    public void A_handler_reads_the_touch_id_and_the_event_position_in_screen_and_reference_space()
    {
        // 1920 × 1200 letterboxes 1280 × 720 at 1.5 with 60-pixel bars above and below.
        var f = new UIFixture(1920, 1200);
        var target = f.Touchable("target", x: 100f, y: 50f, w: 300, h: 300);
        // Window y runs down. From the window centre (960, 600), 150 pixels right and 75 up are
        // 100 and 50 reference units at scale 1.5, which is the target's centre.
        f.ui.PointerDown(3, new Vector2(960f + 150f, 600f - 75f));
        f.Frame();

        // The expected screen position counts from the viewport's bottom-left: its centre is (960,
        // 540), so the event lies at (960 + 150, 540 + 75) = (1110, 615). The bars do not enter
        // into it.
        var (id, screen, reference) = Assert.Single(target.seen);
        Assert.Equal(3, id);
        Assert.Equal(new Vector2(100f, 50f), reference);
        // Screen pixels: the viewport (1920 × 1080), origin bottom-left, y up.
        Assert.Equal(new Vector2(1110f, 615f), screen);
        Assert.Equal(new Vector2(1920f, 1080f), new Vector2(f.root.ScreenWidth, f.root.ScreenHeight));
        Assert.Equal(UIInput.NoTouchID, UIInput.currentTouchID); // only during a handler
    }

    [Fact]
    public void Events_queued_in_a_frame_are_handled_in_order_before_that_frames_game_code()
    {
        var f = new UIFixture();
        var target = f.Touchable("target");
        var watcher = f.Node("watcher").AddComponent<FrameWatcher>();
        watcher.log = target;
        f.Down(0, 0f, 0f);
        f.Up(0, 0f, 0f);
        f.Down(0, 0f, 0f);
        Assert.Empty(target.events); // nothing happens until the frame runs
        f.Frame();
        // The second down must stay a press of its own after the click, not be merged with the
        // first, although all three inputs arrived before one frame.
        Assert.Equal(["press", "release", "click", "press"], watcher.seenAtFirstFrame);
    }

    [Fact]
    public void A_throwing_handler_does_not_stop_the_others_or_the_frame()
    {
        var f = new UIFixture();
        var target = f.Touchable("target");
        // It sits on the same node as the log and throws on press, release and click, so each
        // delivery has to go on past a failed handler, and the failed press must not lose the
        // touch's owner.
        target.Node.AddComponent<Thrower>();
        using (Log.Capture())
        {
            f.Tap(0f, 0f);
        }
        Assert.Equal(["press", "release", "click"], target.events);
    }

    [Fact]
    public void A_release_reaches_an_owner_that_was_deactivated_while_held()
    {
        var f = new UIFixture();
        var target = f.Touchable("target");
        f.Down(0, 0f, 0f);
        f.Frame();
        target.Node.SetActive(false);
        // A move of 50 is well past the touch threshold of 10, so only the inactive node explains
        // the missing drag.
        f.Move(0, 50f, 0f);
        f.Up(0, 50f, 0f);
        f.Frame();
        // No drag or click while inactive, but the release comes so nothing stays held down.
        Assert.Equal(["press", "release"], target.events);
    }

    [Fact]
    public void A_joystick_follows_its_own_touch_in_screen_pixels_under_letterboxing()
    {
        // The knob offset is worked out from the event's screen position and the screen size,
        // with the centre scaled from the 1280 × 720 layout: that must agree with the letterbox.
        var f = new UIFixture(1920, 1200);
        var pad = f.Touchable("joystick", x: -400f, y: -200f, w: 300, h: 300).Node.AddComponent<Stick>();
        // This press already sets an offset of (75, 30) pixels. The drag after it must replace
        // that value, not add to it.
        f.Down(4, -350f, -180f);
        f.Move(4, -300f, -200f);
        f.Down(5, -420f, -200f); // a second finger on the pad is not its owner
        f.Move(5, -500f, -200f);
        f.Frame();

        Assert.Equal(4, pad.owner);
        Assert.Equal(new Vector2(150f, 0f), pad.offset); // 100 reference units at 1.5 pixels each

        f.Up(4, -300f, -200f);
        f.Frame();
        Assert.Equal(UIClickNotification.BasedOnDelta, pad.mode); // so a drag is not taken as a click
        Assert.Equal(0, pad.clicks);
    }

    /// <summary>
    /// A stick that belongs to the first finger pressing it. Other fingers on the pad are ignored
    /// until that one is lifted, and the offset is recomputed from the absolute position at each
    /// event, so no error builds up from deltas.
    /// </summary>
    sealed class Stick : Component, IUIPressHandler, IUIDragHandler, IUIClickHandler
    {
        public int owner = UIInput.NoTouchID;
        public Vector2 offset;
        public UIClickNotification mode;
        public int clicks;

        public void OnPress(bool pressed)
        {
            if (pressed && owner == UIInput.NoTouchID)
            {
                owner = UIInput.currentTouchID;
                Follow();
            }
            else if (!pressed && UIInput.currentTouchID == owner)
            {
                owner = UIInput.NoTouchID;
            }
        }

        public void OnDrag(Vector2 delta)
        {
            // The pad's node receives the events of every touch that began on it, so a second
            // finger's drags arrive here too and must be filtered out by id.
            if (UIInput.currentTouchID == owner)
                Follow();
        }

        public void OnClick() => clicks++;

        void Follow()
        {
            // Call this only from a handler, since currentTouch is dereferenced. The mode is
            // copied to a field because the test reads it after the touch has ended.
            UIInput.currentTouch!.clickNotification = UIClickNotification.BasedOnDelta;
            mode = UIInput.currentTouch.clickNotification;
            var screen = UIRoot.Main!;
            var p = UIInput.lastEventPosition - new Vector2(screen.ScreenWidth / 2f, screen.ScreenHeight / 2f);
            // The node's layout position scaled to screen pixels, relative to the screen centre
            // like p. For the pad at (-400, -200) on a 1920 × 1080 viewport it is (-600, -300). A
            // finger at (-300, -200) gives p = (-450, -300), so the offset is (150, 0).
            var c = new Vector2(Node.LocalPosition.X * screen.ScreenWidth / 1280f, Node.LocalPosition.Y * screen.ScreenHeight / 720f);
            offset = p - c;
        }
    }

    sealed class ClickMode : Component, IUIPressHandler
    {
        public UIClickNotification mode;

        public void OnPress(bool pressed)
        {
            // The mode belongs to the touch, not to the area, so it has to be set again at each
            // press.
            if (pressed)
                UIInput.currentTouch!.clickNotification = mode;
        }
    }

    sealed class FrameWatcher : Component
    {
        public PointerLog? log;
        public List<string>? seenAtFirstFrame;

        /// <summary>
        /// Keeps a copy from the first frame only. The spread makes a new list, so events logged
        /// later do not show up in it. The log must be assigned before that frame runs.
        /// </summary>
        protected internal override void OnFrame() => seenAtFirstFrame ??= [.. log!.events];
    }

    sealed class Thrower : Component, IUIPressHandler, IUIClickHandler
    {
        public void OnPress(bool pressed) => throw new InvalidOperationException("boom");

        public void OnClick() => throw new InvalidOperationException("boom");
    }
}
