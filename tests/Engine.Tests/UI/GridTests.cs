/*
 * Checks where UIGrid places its children: which ones get a cell, in what order, and how lines and
 * pivot shape the block. The Grid helper makes a grid with cells of 100 by 50 and children parked
 * at 999, 999, so a child that was never placed is easy to recognise. Most tests set options, call
 * Reposition and compare local positions, often as the text built by Layout. The last test calls
 * no Reposition and relies on frames to do the work.
 */
using System.Numerics;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Engine.Tests.UI;

public class GridTests
{
    static (UIFixture f, UIGrid grid, Node[] items) Grid(params string[] names)
    {
        var f = new UIFixture();
        var grid = f.Node("grid").AddComponent<UIGrid>();
        grid.cellWidth = 100f;
        grid.cellHeight = 50f;
        var items = names.Select(n => f.Node(n, grid.Node, 999f, 999f)).ToArray();
        return (f, grid, items);
    }

    /// <summary>
    /// Lists the nodes in the order they were created, not in the order of their cells, so sorting
    /// shows in the coordinates alone.
    /// </summary>
    static string Layout(Node[] items) => string.Join(" ", items.Select(n => $"{n.Name}({n.LocalPosition.X},{n.LocalPosition.Y})"));

    [Fact]
    public void Inactive_children_take_no_cell_so_the_visible_ones_close_up()
    {
        // Power-up counts 0, 2, 0: only the middle button shows, in the first cell.
        var (_, grid, items) = Grid("heal", "immortal", "freeze", "extra");
        items[0].SetActive(false);
        items[2].SetActive(false);
        grid.Reposition();
        Assert.Equal(Vector3.Zero, items[1].LocalPosition);
        Assert.Equal(new Vector3(100f, 0f, 0f), items[3].LocalPosition);

        items[0].SetActive(true);
        // Switching heal back on does not move the others until this call. The inactive freeze is
        // not placed at all and keeps 999, 999.
        grid.Reposition();
        Assert.Equal("heal(0,0) immortal(100,0) freeze(999,999) extra(200,0)", Layout(items));
    }

    [Fact]
    public void Without_hide_inactive_switched_off_children_keep_their_cells()
    {
        var (_, grid, items) = Grid("a", "b", "c");
        grid.hideInactive = false;
        items[1].SetActive(false);
        grid.Reposition();
        Assert.Equal("a(0,0) b(100,0) c(200,0)", Layout(items));
    }

    [Fact]
    public void A_child_hidden_inside_a_hidden_screen_still_counts_by_its_own_flag()
    {
        var (f, grid, items) = Grid("a", "b", "c");
        var screen = f.Node("screen");
        // Keeps the local positions as they are, so the 999, 999 markers survive the change of
        // parent.
        grid.Node.SetParent(screen, worldPositionStays: false);
        screen.SetActive(false);
        items[0].SetActive(false);
        // Under the inactive screen b and c are not active in the hierarchy either, but their own
        // flags are on, so they get cells. Testing the effective state instead would leave the
        // whole grid unplaced.
        grid.Reposition();
        Assert.Equal("a(999,999) b(0,0) c(100,0)", Layout(items));
    }

    [Theory]
    [InlineData(UIGridArrangement.Horizontal, 2, "a(0,0) b(100,0) c(0,-50) d(100,-50) e(0,-100)")]
    [InlineData(UIGridArrangement.Vertical, 2, "a(0,0) b(0,-50) c(100,0) d(100,-50) e(200,0)")]
    [InlineData(UIGridArrangement.Horizontal, 0, "a(0,0) b(100,0) c(200,0) d(300,0) e(400,0)")]
    public void Cells_fill_lines_of_at_most_max_per_line(UIGridArrangement arrangement, int maxPerLine, string expected)
    {
        // Lines advance downwards or to the right, so a new row lowers y by 50. With two per line,
        // the fifth child opens a third line. A maximum of 0 means a single line without a limit.
        var (_, grid, items) = Grid("a", "b", "c", "d", "e");
        grid.arrangement = arrangement;
        grid.maxPerLine = maxPerLine;
        grid.Reposition();
        Assert.Equal(expected, Layout(items));
    }

    [Fact]
    public void Alphabetic_sorting_orders_by_name_and_a_centred_pivot_centres_the_block()
    {
        var (_, grid, items) = Grid("c", "a", "b");
        grid.sorting = UIGridSorting.Alphabetic;
        // Three cells 100 apart would start at 0, 100 and 200. Centring shifts them by -100, so a,
        // b and c land on -100, 0 and 100.
        grid.pivot = UIPivot.Center;
        grid.Reposition();
        Assert.Equal("c(100,0) a(-100,0) b(0,0)", Layout(items));
    }

    [Fact]
    public void Children_removed_this_frame_are_left_out_at_once()
    {
        var (f, grid, items) = Grid("old1", "old2");
        foreach (var n in items)
            f.scene.Destroy(n);
        var fresh = f.Node("new", grid.Node, 5f, 5f);
        // No frame has run since the two Destroy calls. If the old children still counted, the new
        // one would land in the third cell at 200, 0.
        grid.Reposition();
        Assert.Equal(Vector3.Zero, fresh.LocalPosition);
    }

    [Fact]
    public void The_grid_lays_out_on_its_first_frame_and_when_asked_to_at_the_end_of_a_frame()
    {
        var (f, grid, items) = Grid("a", "b");
        f.Frame();
        Assert.Equal("a(0,0) b(100,0)", Layout(items));
        items[0].SetActive(false);
        // A request, not an immediate layout: the next frame carries it out and clears the flag,
        // so it has to be set again for another change.
        grid.repositionNow = true;
        f.Frame();
        Assert.Equal(Vector3.Zero, items[1].LocalPosition);
        Assert.False(grid.repositionNow);
    }
}
