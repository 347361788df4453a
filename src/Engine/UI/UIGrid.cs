using System.Numerics;

namespace Stickbrawl.Engine.UI;

public enum UIGridArrangement
{
    /// <summary>Fill a row left to right, then start the next row below.</summary>
    Horizontal,

    /// <summary>Fill a column top to bottom, then start the next column to the right.</summary>
    Vertical,
}

public enum UIGridSorting
{
    /// <summary>Child order.</summary>
    None,

    /// <summary>By node name, ordinal.</summary>
    Alphabetic,
}

/// <summary>
/// Lays its children out in cells of <see cref="cellWidth"/> × <see cref="cellHeight"/>, at most
/// <see cref="maxPerLine"/> to a line (0: one line). Children switched off (by their own active flag) take no
/// cell when <see cref="hideInactive"/> is set, so the visible ones close up. Lays out on its first frame
/// and whenever <see cref="Reposition"/> is called or <see cref="repositionNow"/> is set.
/// </summary>
public sealed class UIGrid : Component
{
    static readonly Comparison<Node> ByName = static (a, b) => string.CompareOrdinal(a.Name, b.Name);

    public UIGridArrangement arrangement = UIGridArrangement.Horizontal;
    public float cellWidth = 200f;
    public float cellHeight = 200f;
    public int maxPerLine;
    public UIGridSorting sorting = UIGridSorting.None;
    public bool hideInactive = true;

    /// <summary>Where the block of cells sits on the grid's origin: TopLeft puts the first cell's centre there.</summary>
    public UIPivot pivot = UIPivot.TopLeft;

    /// <summary>Set to lay out at the end of this frame.</summary>
    public bool repositionNow;

    [NotCopied] List<Node>? scratch;

    protected internal override void OnStart() => Reposition();

    protected internal override void OnLateFrame()
    {
        if (repositionNow)
            Reposition();
    }

    /// <summary>Places the children now.</summary>
    public void Reposition()
    {
        repositionNow = false;
        var list = scratch ??= new List<Node>();
        list.Clear();
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.IsDestroyed || c.destroyQueued)
                continue;
            if (hideInactive && !c.ActiveSelf)
                continue;
            list.Add(c);
        }
        if (sorting == UIGridSorting.Alphabetic)
            list.Sort(ByName);

        int n = list.Count;
        int perLine = maxPerLine > 0 ? maxPerLine : int.MaxValue;
        int along = Math.Min(n, perLine);
        int across = n == 0 ? 0 : (n + perLine - 1) / perLine;
        int cols = arrangement == UIGridArrangement.Horizontal ? along : across;
        int rows = arrangement == UIGridArrangement.Horizontal ? across : along;
        var f = pivot.Fraction();
        float ox = -f.X * Math.Max(0, cols - 1) * cellWidth;
        float oy = (1f - f.Y) * Math.Max(0, rows - 1) * cellHeight;

        for (int i = 0; i < n; i++)
        {
            int line = i / perLine, slot = i % perLine;
            int col = arrangement == UIGridArrangement.Horizontal ? slot : line;
            int row = arrangement == UIGridArrangement.Horizontal ? line : slot;
            var node = list[i];
            var z = node.LocalPosition.Z;
            node.LocalPosition = new Vector3(ox + col * cellWidth, oy - row * cellHeight, z);
        }
        list.Clear();
    }
}
