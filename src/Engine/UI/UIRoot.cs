using System.Numerics;

namespace Stickbrawl.Engine.UI;

/// <summary>
/// How the reference screen sits in the window: scaled uniformly to fit and centred, with bars on the
/// long sides. Three spaces:
/// window pixels (origin top-left, y down; what the front end reports),
/// screen pixels (the letterboxed game screen, origin bottom-left, y up),
/// reference units (origin at the centre, y up, one unit per reference pixel).
/// </summary>
public readonly struct UILetterbox
{
    public UILetterbox(float referenceWidth, float referenceHeight, float windowWidth, float windowHeight)
    {
        ReferenceSize = new Vector2(Math.Max(1f, referenceWidth), Math.Max(1f, referenceHeight));
        WindowSize = new Vector2(Math.Max(1f, windowWidth), Math.Max(1f, windowHeight));
        Scale = Math.Min(WindowSize.X / ReferenceSize.X, WindowSize.Y / ReferenceSize.Y);
        ViewportSize = ReferenceSize * Scale;
        ViewportOffset = (WindowSize - ViewportSize) * 0.5f;
    }

    public Vector2 ReferenceSize { get; }
    public Vector2 WindowSize { get; }

    /// <summary>Window pixels per reference unit.</summary>
    public float Scale { get; }

    /// <summary>The game screen inside the window: its top-left corner in window pixels, and its size.</summary>
    public Vector2 ViewportOffset { get; }
    public Vector2 ViewportSize { get; }

    public Vector2 WindowToReference(Vector2 window) => new(
        (window.X - WindowSize.X * 0.5f) / Scale,
        (WindowSize.Y * 0.5f - window.Y) / Scale);

    public Vector2 ReferenceToWindow(Vector2 reference) => new(
        WindowSize.X * 0.5f + reference.X * Scale,
        WindowSize.Y * 0.5f - reference.Y * Scale);

    public Vector2 WindowToScreen(Vector2 window) => new(
        window.X - ViewportOffset.X,
        ViewportOffset.Y + ViewportSize.Y - window.Y);

    public Vector2 ScreenToWindow(Vector2 screen) => new(
        screen.X + ViewportOffset.X,
        ViewportOffset.Y + ViewportSize.Y - screen.Y);

    public Vector2 ScreenToReference(Vector2 screen) => (screen - ViewportSize * 0.5f) / Scale;

    public Vector2 ReferenceToScreen(Vector2 reference) => reference * Scale + ViewportSize * 0.5f;
}

/// <summary>
/// The top of a UI tree. Widgets below it are laid out in a reference screen (1280 × 720 by default)
/// in this node's local units; the window shows that screen letterboxed.
/// </summary>
public sealed class UIRoot : Component
{
    public float referenceWidth = 1280f;
    public float referenceHeight = 720f;

    UISystem System => UISystem.For(Scene);

    /// <summary>The first running root of the current scene: where screens ask for the screen size.</summary>
    public static UIRoot? Main
    {
        get
        {
            var roots = Scene.Current?.FindAll<UIRoot>();
            if (roots is null)
                return null;
            for (int i = 0; i < roots.Count; i++)
            {
                if (roots[i].IsRunning)
                    return roots[i];
            }
            return null;
        }
    }

    public UILetterbox Letterbox => new(referenceWidth, referenceHeight, System.WindowWidth, System.WindowHeight);

    /// <summary>Size of the letterboxed game screen in pixels (what a screen-space position is measured against).</summary>
    public float ScreenWidth => Letterbox.ViewportSize.X;
    public float ScreenHeight => Letterbox.ViewportSize.Y;

    protected internal override void OnCreate() => UISystem.Of(LiveScene);

    /// <summary>A world position as a point of the reference screen.</summary>
    public Vector2 WorldToReference(Vector3 world)
    {
        var p = Node.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>From a node's local units to reference units (its rotation about z, scale and position).</summary>
    public Matrix3x2 LocalToReference(Node node)
    {
        var o = WorldToReference(node.TransformPoint(Vector3.Zero));
        var x = WorldToReference(node.TransformPoint(Vector3.UnitX)) - o;
        var y = WorldToReference(node.TransformPoint(Vector3.UnitY)) - o;
        return new Matrix3x2(x.X, x.Y, y.X, y.Y, o.X, o.Y);
    }

    /// <summary>A node's local units to reference units through the root above it; outside a root, world x and y are taken as reference units.</summary>
    public static Matrix3x2 NodeToReference(Node node)
    {
        var root = node.GetInParent<UIRoot>();
        if (root is not null)
            return root.LocalToReference(node);
        var o = node.TransformPoint(Vector3.Zero);
        var x = node.TransformPoint(Vector3.UnitX) - o;
        var y = node.TransformPoint(Vector3.UnitY) - o;
        return new Matrix3x2(x.X, x.Y, y.X, y.Y, o.X, o.Y);
    }

    /// <summary>The active node of that name under any root of the scene (depth first), or null: what a bot or a test presses.</summary>
    public static Node? FindActive(Scene scene, string name)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var roots = scene.FindAll<UIRoot>();
        for (int i = 0; i < roots.Count; i++)
        {
            var hit = FindActive(roots[i].Node, name);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    static Node? FindActive(Node node, string name)
    {
        if (!node.ActiveInHierarchy)
            return null;
        if (node.Name == name)
            return node;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var hit = FindActive(children[i], name);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    /// <summary>The window point (pixels, y down) of a node's origin under its root; outside a root, the origin.</summary>
    public static Vector2 WindowPoint(Node node)
    {
        var root = node.GetInParent<UIRoot>();
        if (root is null)
            return Vector2.Zero;
        return root.Letterbox.ReferenceToWindow(NodeToReference(node).Translation);
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with every visible widget under this root in draw order:
    /// panels by depth, then widgets of a panel by depth, then hierarchy order. Reuse the list: once it has
    /// grown, a frame in which nothing changed allocates nothing.
    /// </summary>
    public void CollectDrawList(List<UIDrawItem> into)
    {
        into.Clear();
        if (!IsRunning)
            return;
        var visitor = new UIDrawVisitor { items = into };
        int order = 0;
        UIWalk.Walk(this, ref visitor, ref order);
        into.Sort();
    }
}
