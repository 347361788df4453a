/*
 * Checks keyboard-style focus in the UI: how commands move it between buttons, how submit and back
 * press them, and how modal panels, hovering and scrolling lists affect it. Most tests build a
 * Grid, whose Keys method sends commands and then runs one frame, after which FocusedName and the
 * recorded clicks are compared. The scrolling tests use ScrollList instead and drive the fixture
 * directly. When nothing has the focus, the first direction key only shows it on a starting
 * button, so many sequences begin with one key that does not move.
 */
using System.Numerics;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Engine.Tests.UI;

public class FocusTests
{
    // A screen (panel depth 0) of two rows of three buttons, 200 apart, and the clicks each one heard.
    sealed class Grid
    {
        public readonly UIFixture f = new();
        public readonly Node screen;
        public readonly UIButton[,] buttons = new UIButton[2, 3];
        public readonly List<string> clicks = new();

        public Grid()
        {
            screen = f.Node("screen");
            screen.AddComponent<UIPanel>();
            for (int row = 0; row < 2; row++)
            {
                // Columns are centred at x -200, 0 and 200, and rows at y 100 and -100. Row 0 is
                // the upper one, since y grows upwards, and b12 means row 1, column 2.
                for (int col = 0; col < 3; col++)
                    buttons[row, col] = Button(screen, $"b{row}{col}", -200f + col * 200f, 100f - row * 200f);
            }
        }

        /// <summary>
        /// Also used to add buttons outside the grid, which then report to the same clicks list
        /// under their own names.
        /// </summary>
        public UIButton Button(Node parent, string name, float x, float y, int w = 160, int h = 80)
        {
            var sprite = f.Widget<UISprite>(name, parent, x, y, w, h);
            sprite.Node.AddComponent<UITouchArea>();
            var button = sprite.Node.AddComponent<UIButton>();
            button.onClick += () => clicks.Add(name);
            return button;
        }

        /// <summary>
        /// Runs one frame after the whole batch, not one per command, so a sequence passed in one
        /// call has to work with no frame between its keys.
        /// </summary>
        public void Keys(params UINavCommand[] commands)
        {
            foreach (var c in commands)
                f.ui.Navigate(c);
            f.Frame();
        }

        public string? FocusedName => f.ui.Focused?.Name;
    }

    [Fact]
    public void The_first_key_shows_the_focus_then_arrows_follow_the_grid_and_submit_clicks()
    {
        var g = new Grid();
        // Right shows the focus on b00 instead of moving on to b01, and clicks nothing.
        g.Keys(UINavCommand.Right);
        Assert.Equal("b00", g.FocusedName);
        Assert.Empty(g.clicks);

        (UINavCommand key, string expected)[] walk =
        [
            (UINavCommand.Right, "b01"), (UINavCommand.Right, "b02"), (UINavCommand.Right, "b02"),
            (UINavCommand.Down, "b12"), (UINavCommand.Down, "b12"), (UINavCommand.Left, "b11"),
            (UINavCommand.Up, "b01"), (UINavCommand.Left, "b00"), (UINavCommand.Left, "b00"),
        ];
        // The repeated names in the walk are the edges of the grid: Right on b02 and Left on b00
        // leave the focus in place, with no wrapping round to the other side.
        foreach (var (key, expected) in walk)
        {
            g.Keys(key);
            Assert.Equal(expected, g.FocusedName);
        }
        // From b00, Down goes to b10 and Right to b11, so Submit must click b11 although no frame
        // ran in between.
        g.Keys(UINavCommand.Down, UINavCommand.Right, UINavCommand.Submit);
        Assert.Equal(["b11"], g.clicks);
    }

    [Fact]
    public void A_modal_panel_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        var g = new Grid();
        g.buttons[0, 1].isDefaultFocus = true;
        var modal = g.f.Node("modal");
        modal.AddComponent<UIPanel>().depth = 5;
        // Covers the whole 1280 by 720 screen beneath the two modal buttons, which is what puts
        // the grid out of reach.
        g.f.Touchable("blocker", modal, w: 1280, h: 720);
        var ok = g.Button(modal, "ok", -100f, 0f);
        g.Button(modal, "cancel", 100f, 0f);
        ok.onClick += () => modal.SetActive(false);

        // The starting button is looked for in the modal, so b01 does not get the focus although
        // it is marked as the default.
        g.Keys(UINavCommand.Down);
        Assert.Equal("ok", g.FocusedName);
        g.Keys(UINavCommand.Right);
        Assert.Equal("cancel", g.FocusedName);
        // Nothing under the blocker is reachable.
        g.Keys(UINavCommand.Up, UINavCommand.Down);
        Assert.Equal("cancel", g.FocusedName);

        g.Keys(UINavCommand.Left, UINavCommand.Submit);
        Assert.Equal(["ok"], g.clicks);
        Assert.False(modal.ActiveSelf);
        // The screen below gets its default focus without another key.
        Assert.Equal("b01", g.FocusedName);
    }

    [Fact]
    public void Back_presses_the_top_most_uncovered_back_button_and_asks_the_bottom_when_there_is_none()
    {
        var g = new Grid();
        int unhandled = 0;
        g.f.ui.onBackUnhandled += () => unhandled++;
        var pause = g.buttons[0, 0];
        // A control kept out of the focus still answers the back key.
        pause.navigable = false;
        pause.isBackButton = true;
        var modal = g.f.Node("modal");
        modal.AddComponent<UIPanel>().depth = 5;
        g.f.Touchable("blocker", modal, w: 1280, h: 720);
        var resume = g.Button(modal, "resume", 0f, 0f);
        resume.isBackButton = true;
        resume.onClick += () => modal.SetActive(false);
        // Starts closed, so the first Back finds the pause button uncovered.
        modal.SetActive(false);
        pause.onClick += () => modal.SetActive(true);

        g.Keys(UINavCommand.Back);
        Assert.True(modal.ActiveSelf);
        // The open modal's blocker now covers b00, so this Back presses resume, whose handler
        // closes the modal again.
        g.Keys(UINavCommand.Back);
        Assert.False(modal.ActiveSelf);
        Assert.Equal(["b00", "resume"], g.clicks);

        // With the modal inactive and this flag cleared, no reachable back button is left, so Back
        // goes to onBackUnhandled and adds no click.
        pause.isBackButton = false;
        // Two presses in one frame are two presses.
        g.Keys(UINavCommand.Back, UINavCommand.Back);
        Assert.Equal(2, unhandled);
        Assert.Equal(2, g.clicks.Count);
    }

    [Fact]
    public void Hovering_focuses_a_button_and_leaving_every_button_clears_the_focus()
    {
        var g = new Grid();
        // This point is the centre of b11. Hovering moves the focus without switching to
        // navigation, which is why IsNavigating stays false.
        g.f.Move(UIInput.MouseID, 0f, -100f);
        g.f.Frame();
        Assert.Equal("b11", g.FocusedName);
        Assert.False(g.f.ui.IsNavigating);
        // A hovered button already holds the focus, so this first key moves from b11 at once
        // instead of only showing the focus.
        g.Keys(UINavCommand.Right);
        Assert.Equal("b12", g.FocusedName);
        // The grid's right edge is at x 280, so 600 is clear of the buttons.
        g.f.Move(UIInput.MouseID, 600f, 0f);
        g.f.Frame();
        Assert.Null(g.FocusedName);
    }

    [Fact]
    public void A_button_in_line_beats_a_nearer_one_below_the_row()
    {
        var g = new Grid();
        g.buttons[0, 0].isDefaultFocus = true;
        // Nearer along the way than b01, but below the row.
        g.Button(g.screen, "low", -100f, 10f);
        // The first Right shows b00 and the second one chooses. From b00, low is 100 across but 90
        // down, while b01 is 200 across and level. Their heights, 60 to 140 and -30 to 50, do not
        // overlap, so b01 wins.
        g.Keys(UINavCommand.Right, UINavCommand.Right);
        Assert.Equal("b01", g.FocusedName);
    }

    [Fact]
    public void Disabled_hidden_and_unnavigable_buttons_are_passed_over()
    {
        var g = new Grid();
        // Leaves only b00, b11 and b12 open to the focus. With nothing left in the top row, the
        // second Right goes diagonally to b11, which is closer than b12.
        g.buttons[0, 1].isEnabled = false;
        g.buttons[0, 2].Node.SetActive(false);
        g.buttons[1, 0].navigable = false;
        g.Keys(UINavCommand.Right, UINavCommand.Right);
        Assert.Equal("b11", g.FocusedName);
        // Nothing lies in line to the left: the way goes up to the only button that way.
        g.Keys(UINavCommand.Left);
        Assert.Equal("b00", g.FocusedName);
        // b10, straight below b00, is not navigable, so Down also falls back to the diagonal and
        // returns to b11.
        g.Keys(UINavCommand.Down);
        Assert.Equal("b11", g.FocusedName);
    }

    [Fact]
    public void The_frame_is_drawn_round_the_focused_button_and_goes_with_the_focus()
    {
        var g = new Grid();
        var items = new List<UIDrawItem>();
        g.Keys(UINavCommand.Right, UINavCommand.Down);
        g.f.root.CollectDrawList(items);
        // The frame is four widgets under a node named FocusFrame, and they come through the same
        // draw list as the rest of the screen.
        var bars = items.Where(i => i.widget.Node.Parent?.Name == "FocusFrame").ToList();
        Assert.Equal(4, bars.Count);
        var box = g.buttons[1, 0].Get<UIWidget>()!.WorldRect;
        float left = bars.Min(b => b.Bounds.xMin), top = bars.Max(b => b.Bounds.yMax);
        // The outer edge must lie 4 to 12 units outside the button, so the frame surrounds it
        // without hiding it and its exact thickness can still change.
        Assert.InRange(left, box.xMin - 12f, box.xMin - 4f);
        Assert.InRange(top, box.yMax + 4f, box.yMax + 12f);
        // Drawn over the screen's own widgets.
        Assert.True(items.IndexOf(bars[0]) > items.FindIndex(i => i.widget == g.buttons[1, 0].Get<UIWidget>()));

        g.buttons[1, 0].Node.SetActive(false);
        g.f.ui.SetFocus(null);
        // Parks the pointer away from the buttons, so that hovering cannot give the focus to
        // another one before the list is collected again.
        g.f.Move(UIInput.MouseID, 600f, 0f);
        g.f.Frame();
        g.f.root.CollectDrawList(items);
        Assert.DoesNotContain(items, i => i.widget.Node.Parent?.Name == "FocusFrame");
    }

    // A list of ten rows in a view that shows three; a button beside it.
    static (UIFixture f, UIButton[] rows, UIButton beside, Node view) ScrollList()
    {
        var f = new UIFixture();
        var screen = f.Node("screen");
        screen.AddComponent<UIPanel>();
        var view = f.Node("view", screen);
        // The clip is 180 high and the rows are 60 apart, so rows 0 to 2, at y 60, 0 and -60, are
        // visible. Row 9 starts far below, at y -480.
        view.AddComponent(new UIPanel { depth = 1, clipping = true, clipRegion = new Rect(-200f, -90f, 400f, 180f) });
        var back = view.AddComponent<UITouchArea>();
        // The view node has no widget to take a size from, so the touch area is given the size of
        // the clip region.
        back.fitWidget = false;
        back.size = new Vector2(400f, 180f);
        view.AddComponent<UIScrollView>();
        var content = f.Node("content", view);
        var rows = new UIButton[10];
        for (int i = 0; i < rows.Length; i++)
        {
            var sprite = f.Widget<UISprite>($"row{i}", content, 0f, 60f - i * 60f, 380, 50);
            sprite.Node.AddComponent<UITouchArea>();
            rows[i] = sprite.Node.AddComponent<UIButton>();
        }
        // Belongs to the screen panel, not the view, so it neither scrolls nor is clipped with the
        // rows.
        var b = f.Widget<UISprite>("beside", screen, 400f, 0f, 120, 60);
        b.Node.AddComponent<UITouchArea>();
        return (f, rows, b.Node.AddComponent<UIButton>(), view);
    }

    [Fact]
    public void The_focus_walks_down_a_list_past_its_visible_rows_and_scrolls_each_one_into_view()
    {
        var (f, rows, _, _) = ScrollList();
        f.ui.Navigate(UINavCommand.Down);
        f.Frame();
        Assert.Equal("row0", f.ui.Focused?.Name);
        for (int i = 1; i < rows.Length; i++)
        {
            f.ui.Navigate(UINavCommand.Down);
            f.Frame();
            Assert.Equal($"row{i}", f.ui.Focused?.Name);
            var rect = rows[i].Get<UIWidget>()!.WorldRect;
            // The view spans -90 to 90, and the extra 0.5 allows for rounding. From row 3 on, this
            // holds only if moving the focus has scrolled the content.
            Assert.InRange(rect.yMin, -90.5f, 90.5f);
            Assert.InRange(rect.yMax, -90.5f, 90.5f);
        }
        // At the end of the list the focus stays on row9 and does not jump to the button beside
        // the view.
        f.ui.Navigate(UINavCommand.Down);
        f.Frame();
        Assert.Equal("row9", f.ui.Focused?.Name);
        for (int i = 0; i < 9; i++)
        {
            f.ui.Navigate(UINavCommand.Up);
            f.Frame();
        }
        Assert.Equal("row0", f.ui.Focused?.Name);
        Assert.InRange(rows[0].Get<UIWidget>()!.WorldRect.yMax, -90.5f, 90.5f);
    }

    [Fact]
    public void Rows_scrolled_out_of_a_list_under_a_modal_are_not_reachable()
    {
        var (f, _, _, _) = ScrollList();
        var modal = f.Node("modal");
        modal.AddComponent<UIPanel>().depth = 5;
        // The blocker reaches down to y -360, but rows 8 and 9 lie at -420 and -480, beyond its
        // edge. They must be ruled out by being clipped from the view under the modal, not merely
        // by being covered.
        f.Touchable("blocker", modal, w: 1280, h: 720);
        var ok = f.Widget<UISprite>("ok", modal, 0f, -250f, 160, 80);
        ok.Node.AddComponent<UITouchArea>();
        ok.Node.AddComponent<UIButton>();
        f.ui.Navigate(UINavCommand.Down);
        f.ui.Navigate(UINavCommand.Up);
        f.ui.Navigate(UINavCommand.Down);
        f.Frame();
        Assert.Equal("ok", f.ui.Focused?.Name);
    }

    [Fact]
    public void Moving_the_focus_allocates_nothing_once_warm()
    {
        var g = new Grid();
        UINavCommand[] round = [UINavCommand.Right, UINavCommand.Right, UINavCommand.Down, UINavCommand.Left, UINavCommand.Left, UINavCommand.Up];
        void Round()
        {
            foreach (var c in round)
            {
                g.f.ui.Navigate(c);
                g.f.Frame();
            }
        }
        // The first round starts without a focus, so its first Right only shows b00 and it never
        // gets to b02 or b12. The second makes the full circuit, and only then is everything
        // visited before measuring.
        Round();
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
            Round();
        // The count covers the frames as well as the navigation, over 20 rounds of six commands.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("b00", g.FocusedName);
    }
}
