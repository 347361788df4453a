/*
 * Walks a UI tree depth first and turns it into draw items or a touch result, depending on the
 * visitor passed in. Each active node takes the next order number, folds its running panel into a
 * context, and is visited before its children. The context is passed by value, so a panel affects
 * its own subtree and not its siblings. Visitors are structs passed by ref, which lets the list or
 * the best hit survive the recursion. The draw visitor needs its list, and the hit visitor its
 * point, set before the walk starts.
 */
using System.Numerics;

namespace Stickbrawl.Engine.UI;

/// <summary>The panel a node is drawn in, and what the panels above it add up to.</summary>
internal struct UIPanelContext
{
    public UIPanel? panel;
    public int panelDepth;
    public int panelOrder;
    public float alpha;
    public bool clipped;
    public Rect clip;

    // The outermost panel under the root: the screen a widget belongs to, however deep its own panel sits.
    public bool inScreen;
    public int screenDepth;
    public int screenOrder;

    /// <summary>
    /// Alpha must start at 1 because panels multiply into it; the default 0 would hide everything.
    /// Order -1 stays below numbers counted up from 0.
    /// </summary>
    public static UIPanelContext Top => new() { panelOrder = -1, alpha = 1f };
}

internal interface IUIVisitor
{
    void Visit(UIRoot root, Node node, in UIPanelContext context, int order);
}

/// <summary>
/// Walks a UI tree in hierarchy order, skipping inactive nodes, and tracks the panel context.
/// Draw order and hit order both come from here, so what is drawn on top is what a touch finds.
/// </summary>
internal static class UIWalk
{
    public static void Walk<T>(UIRoot root, ref T visitor, ref int order) where T : struct, IUIVisitor
        => Walk(root, root.Node, UIPanelContext.Top, ref visitor, ref order);

    static void Walk<T>(UIRoot root, Node node, UIPanelContext context, ref T visitor, ref int order) where T : struct, IUIVisitor
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed)
            return;
        // Taken before the children are walked: a root with two children, the first having a child
        // of its own, numbers them 0, 1, 2 and 3.
        int mine = order++;
        var panel = FirstRunning<UIPanel>(node);
        if (panel is not null)
            context = Enter(context, panel, root, mine);
        visitor.Visit(root, node, context, mine);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(root, children[i], context, ref visitor, ref order);
    }

    /// <summary>
    /// Depth and order replace the outer panel's, while alpha multiplies: 0.5 inside 0.5 gives
    /// 0.25.
    /// </summary>
    public static UIPanelContext Enter(UIPanelContext outer, UIPanel panel, UIRoot root, int order)
    {
        var inner = outer;
        inner.panel = panel;
        inner.panelDepth = panel.depth;
        inner.panelOrder = order;
        inner.alpha = outer.alpha * panel.alpha;
        if (!outer.inScreen)
        {
            inner.inScreen = true;
            inner.screenDepth = panel.depth;
            inner.screenOrder = order;
        }
        if (panel.clipping)
        {
            var rect = Bounds(root.LocalToReference(panel.Node), panel.clipRegion);
            // Intersecting means a nested panel can only narrow the clip; a panel without clipping
            // keeps the outer one through the copy above.
            inner.clip = outer.clipped ? outer.clip.Intersect(rect) : rect;
            inner.clipped = true;
        }
        return inner;
    }

    /// <summary>The axis-aligned bounds of a local rectangle after a transform.</summary>
    public static Rect Bounds(Matrix3x2 m, Rect local)
    {
        // All four corners count: a box from (-1,-1) to (1,1) turned 45° has min and max both at x
        // = 0, and only the other two give its width.
        var a = Vector2.Transform(local.min, m);
        var b = Vector2.Transform(new Vector2(local.xMin, local.yMax), m);
        var c = Vector2.Transform(local.max, m);
        var d = Vector2.Transform(new Vector2(local.xMax, local.yMin), m);
        return Rect.FromMinMax(
            Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)),
            Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)),
            Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X)),
            Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y)));
    }

    public static T? FirstRunning<T>(Node node) where T : Component
    {
        var list = node.components;
        for (int i = 0; i < list.Count; i++)
        {
            // A stopped component is passed over, so a later running one of the same type takes
            // its place.
            if (list[i] is T t && t.IsRunning)
                return t;
        }
        return null;
    }
}

/// <summary>Collects the visible widgets of one root.</summary>
internal struct UIDrawVisitor : IUIVisitor
{
    public List<UIDrawItem> items;

    public void Visit(UIRoot root, Node node, in UIPanelContext context, int order)
    {
        var list = node.components;
        bool haveMatrix = false;
        Matrix3x2 m = default;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not UIWidget w || !w.IsRunning)
                continue;
            // Runs before LocalRect is read, since preparing may update state the box depends on.
            if (!w.PrepareForDraw())
                continue;
            var tinted = w.color * w.stateTint;
            float alpha = tinted.a * context.alpha;
            // Written as a negation so that a NaN alpha is skipped too.
            if (!(alpha > 0f))
                continue;
            if (!haveMatrix)
            {
                m = root.LocalToReference(node);
                haveMatrix = true;
            }
            var rect = w.LocalRect;
            var item = new UIDrawItem
            {
                widget = w,
                kind = w.Kind,
                transform = m,
                localRect = rect,
                bottomLeft = Vector2.Transform(rect.min, m),
                topLeft = Vector2.Transform(new Vector2(rect.xMin, rect.yMax), m),
                topRight = Vector2.Transform(rect.max, m),
                bottomRight = Vector2.Transform(new Vector2(rect.xMax, rect.yMin), m),
                color = tinted.WithAlpha(alpha),
                alpha = alpha,
                clipped = context.clipped,
                clipRect = context.clip,
                panelDepth = context.panelDepth,
                depth = w.depth,
                panelOrder = context.panelOrder,
                order = order,
                slot = i,
            };
            // Only widgets wholly outside the clip are dropped; a partly covered one keeps its
            // clipRect.
            if (context.clipped && !context.clip.Overlaps(item.Bounds))
                continue;
            items.Add(item);
        }
    }
}

/// <summary>Finds the top-most running touch area under a point in reference units.</summary>
internal struct UIHitVisitor : IUIVisitor
{
    public Vector2 point;
    public UITouchArea? best;
    public UIRoot? bestRoot;
    /// <summary>
    /// Meaningful only once best is set.
    /// </summary>
    public UIDrawItem.SortKey bestKey;

    public void Visit(UIRoot root, Node node, in UIPanelContext context, int order)
    {
        var list = node.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not UITouchArea area || !area.IsRunning)
                continue;
            if (context.clipped && !context.clip.Contains(point))
                continue;
            // A node scaled to zero has no inverse and cannot be hit.
            if (!Matrix3x2.Invert(root.LocalToReference(node), out var inverse))
                continue;
            // Testing in local space keeps the hit exact for rotated areas, where reference bounds
            // would be too large.
            if (!area.LocalRect.Contains(Vector2.Transform(point, inverse)))
                continue;
            // The area ranks by the depth of the widget on its node, or 0 without one.
            var widget = UIWalk.FirstRunning<UIWidget>(node);
            var key = new UIDrawItem.SortKey(context.panelDepth, context.panelOrder, widget?.depth ?? 0, order, i);
            if (best is null || key.CompareTo(bestKey) > 0)
            {
                best = area;
                bestRoot = root;
                bestKey = key;
            }
        }
    }
}
