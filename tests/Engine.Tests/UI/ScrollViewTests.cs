using System.Numerics;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Engine.Tests.UI;

public class ScrollViewTests
{
    // A 400 × 300 view centred on the screen (top edge at y = 150) over rows of 380 × 50.
    sealed class ListFixture
    {
        public readonly UIFixture f = new();
        public readonly UIScrollView view;
        public readonly Node content;
        public readonly PointerLog[] rows;

        public ListFixture(int rowCount, UIScrollMovement movement = UIScrollMovement.Vertical)
        {
            var viewNode = f.Node("scroll");
            var panel = viewNode.AddComponent<UIPanel>();
            panel.clipping = true;
            panel.clipRegion = new Rect(-200f, -150f, 400f, 300f);
            var background = viewNode.AddComponent<UITouchArea>();
            background.fitWidget = false;
            background.size = new Vector2(400f, 300f);
            view = viewNode.AddComponent<UIScrollView>();
            view.movement = movement;

            content = f.Node("grid", viewNode, 0f, 0f);
            var grid = content.AddComponent<UIGrid>();
            grid.cellHeight = 50f;
            grid.maxPerLine = 1;
            rows = Enumerable.Range(0, rowCount).Select(i => f.Touchable($"row{i}", content, w: 380, h: 50)).ToArray();
            grid.Reposition();
            // The grid puts the first row's centre on its origin; move the block to the view's top once.
            content.LocalPosition = new Vector3(0f, 300f, 0f);
            view.ResetPosition();
        }

        public float ContentY => content.LocalPosition.Y;

        public void Drag(float fromY, float toY, int id = 0, int steps = 4)
        {
            f.Down(id, 0f, fromY);
            for (int i = 1; i <= steps; i++)
                f.Move(id, 0f, fromY + (toY - fromY) * i / steps);
            f.Up(id, 0f, toY);
            f.Frame();
        }
    }

    [Fact]
    public void Reset_position_puts_the_top_of_the_content_at_the_top_of_the_view()
    {
        var l = new ListFixture(10);
        Assert.True(l.view.TryGetContentBounds(out var b));
        Assert.Equal(150f, b.yMax, 3);
        Assert.Equal(500f, b.height, 3);
        Assert.Equal(125f, l.ContentY, 3); // first row centre 25 below the top

        l.Drag(0f, 100f);
        Assert.Equal(225f, l.ContentY, 3);
        l.view.ResetPosition();
        Assert.Equal(125f, l.ContentY, 3);
    }

    [Theory]
    [InlineData(100f, 225f)]    // within range: follows the finger
    [InlineData(1000f, 325f)]   // past the end: the last row's bottom stops at the view's bottom
    [InlineData(-300f, 125f)]   // past the start: the first row stays at the top
    public void Dragging_moves_the_content_within_its_ends(float dragBy, float expectedY)
    {
        var l = new ListFixture(10);
        l.Drag(-50f, -50f + dragBy);
        Assert.Equal(expectedY, l.ContentY, 3);
    }

    [Fact]
    public void Content_shorter_than_the_view_stays_at_the_start()
    {
        var l = new ListFixture(2);
        l.Drag(0f, 120f);
        Assert.Equal(125f, l.ContentY, 3);
    }

    [Fact]
    public void A_horizontal_view_ignores_vertical_movement()
    {
        var l = new ListFixture(10, UIScrollMovement.Horizontal);
        var before = l.content.LocalPosition;
        l.Drag(0f, 100f);
        Assert.Equal(before, l.content.LocalPosition);
    }

    [Fact]
    public void Scrolling_over_a_row_does_not_click_it_but_a_tap_or_a_small_jiggle_does()
    {
        var l = new ListFixture(10);
        var row = l.rows[1]; // centre at y = 75
        l.Drag(75f, 175f);
        Assert.Equal(["press", "drag", "release"], row.events.Distinct());
        Assert.DoesNotContain("click", row.events);

        l.view.ResetPosition();
        row.events.Clear();
        l.Drag(75f, 80f); // less than the touch threshold
        Assert.Equal(["press", "release", "click"], row.events);
        Assert.Equal(125f, l.ContentY, 3);
    }

    [Fact]
    public void A_row_scrolled_out_of_the_view_cannot_be_touched()
    {
        var l = new ListFixture(10);
        // Row 4 sits at y = -75 inside the view; row 7 at -225 is below its bottom edge.
        Assert.Equal("row4", l.f.ui.HitTest(l.f.scene, l.f.Window(0f, -75f))?.Node.Name);
        Assert.Null(l.f.ui.HitTest(l.f.scene, l.f.Window(0f, -225f)));
    }

    [Fact]
    public void With_momentum_the_content_coasts_on_in_real_time_and_stops_at_the_end()
    {
        var l = new ListFixture(40); // 2000 tall
        l.view.momentumAmount = 1f;
        l.f.scene.Time.timeScale = 0f;
        l.f.Down(0, 0f, -100f);
        for (int i = 1; i <= 6; i++)
        {
            l.f.Move(0, 0f, -100f + i * 20f);
            l.f.Frame();
        }
        l.f.Up(0, 0f, 20f);
        l.f.Frame();
        float released = l.ContentY;
        Assert.True(l.view.Velocity.Y > 0f);
        l.f.scene.Advance(0.2f);
        Assert.True(l.ContentY > released + 10f, $"coasted from {released} to {l.ContentY}");
        l.f.scene.Advance(3f);
        Assert.Equal(Vector2.Zero, l.view.Velocity);

        // Without momentum the content stops where it is let go.
        var still = new ListFixture(40);
        still.Drag(-100f, 20f);
        float at = still.ContentY;
        still.f.scene.Advance(0.5f);
        Assert.Equal(at, still.ContentY);
    }
}
