using System.Numerics;

namespace Stickbrawl.Engine.UI;

/// <summary>What the keyboard or a gamepad asks of the screens: move the focus, press the focused button, go back.</summary>
public enum UINavCommand
{
    Up,
    Down,
    Left,
    Right,
    Submit,
    Back,
}

/// <summary>A button the focus could reach: where it is and which screen it belongs to.</summary>
internal struct UIFocusCandidate
{
    public UIButton button;
    public UITouchArea area;
    public UIRoot root;
    public Rect rect;
    public int screenDepth;
    public int screenOrder;
    public UIDrawItem.SortKey key;
    public bool touchable;

    /// <summary>The scroll view it sits in when it is only scrolled out of sight: moving there scrolls it in.</summary>
    public UIScrollView? scroll;
}

/// <summary>Collects the running, enabled buttons of one root with their touch areas, in hierarchy order.</summary>
internal struct UIFocusVisitor : IUIVisitor
{
    public List<UIFocusCandidate> into;

    public void Visit(UIRoot root, Node node, in UIPanelContext context, int order)
    {
        var list = node.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not UIButton button || !button.IsRunning || !button.isEnabled)
                continue;
            if (!button.navigable && !button.isBackButton)
                continue;
            var area = UIWalk.FirstRunning<UITouchArea>(node);
            if (area is null)
                continue;
            var widget = UIWalk.FirstRunning<UIWidget>(node);
            into.Add(new UIFocusCandidate
            {
                button = button,
                area = area,
                root = root,
                rect = UIWalk.Bounds(root.LocalToReference(node), area.LocalRect),
                screenDepth = context.inScreen ? context.screenDepth : int.MinValue,
                screenOrder = context.inScreen ? context.screenOrder : -1,
                key = new UIDrawItem.SortKey(context.panelDepth, context.panelOrder, widget?.depth ?? 0, order, i),
            });
        }
    }
}

/// <summary>
/// Keyboard and gamepad focus, one mechanism for every screen. The focus moves over the buttons a click
/// could reach (covered ones do not count) on the top-most screen that has any — the outermost panel
/// drawn highest — in the direction asked, to the nearest button that lies that way; Submit presses the
/// focused button as a click would; Back presses the screen's back button, and with none asks
/// <see cref="onBackUnhandled"/>. Hovering the mouse over a button focuses it too.
/// </summary>
public sealed partial class UISystem
{
    // Larger than any distance on a screen: an out-of-line button only wins when none is in line.
    const float OutOfLine = 100000f;

    /// <summary>The touch id handlers see while the focus presses a button.</summary>
    public const int NavigationTouchID = -2;

    readonly List<UINavCommand> navQueue = new(16);
    readonly List<UINavCommand> navProcessing = new(16);
    readonly List<UIFocusCandidate> candidates = new(64);
    UIButton? focused;
    bool navigating;
    UIFocusFrame? frame;

    /// <summary>The focused button, or null.</summary>
    public UIButton? Focused => focused.IsPresent() && focused.IsRunning ? focused : null;

    /// <summary>True while the keyboard or a gamepad drives the screens: a screen that opens gets its focus at once.</summary>
    public bool IsNavigating => navigating;

    /// <summary>Raised by the back key when no back button is on screen: the bottom of the game answers it.</summary>
    public event Action? onBackUnhandled;

    /// <summary>
    /// True in the frame the focus pressed a button: the key that did it (Space, a pad's A) is spent, and
    /// whatever else reads it this frame (the fighter's jump) leaves it alone.
    /// </summary>
    public bool PressedThisFrame { get; private set; }

    /// <summary>While set, commands are dropped: a screen that reads the raw keys (waiting for a new binding) owns them.</summary>
    public bool navigationSuspended { get; set; }

    /// <summary>Queues a command from the keyboard or a gamepad; commands run in order at the start of the next frame.</summary>
    public void Navigate(UINavCommand command) => navQueue.Add(command);

    /// <summary>Moves the focus to a button (null: none).</summary>
    public void SetFocus(UIButton? button) => focused = button;

    void RouteNavigation(Scene scene)
    {
        PressedThisFrame = false;
        if (navigationSuspended)
            navQueue.Clear();
        if (navQueue.Count > 0)
        {
            navProcessing.Clear();
            navProcessing.AddRange(navQueue);
            navQueue.Clear();
            for (int i = 0; i < navProcessing.Count; i++)
                Apply(scene, navProcessing[i]);
            navProcessing.Clear();
        }
        KeepFocus(scene);
        frame = UIFocusFrame.Show(scene, frame, Focused);
    }

    void Apply(Scene scene, UINavCommand command)
    {
        navigating = true;
        Collect(scene);
        if (command == UINavCommand.Back)
        {
            Back();
            return;
        }
        int at = IndexOf(Focused);
        if (at < 0 || !InTopScreen(at))
        {
            // The first key only shows where the focus is; it presses and moves nothing.
            focused = DefaultFocus();
            return;
        }
        if (command == UINavCommand.Submit)
        {
            Press(candidates[at].button);
            return;
        }
        var dir = command switch
        {
            UINavCommand.Up => Vector2.UnitY,
            UINavCommand.Down => -Vector2.UnitY,
            UINavCommand.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        int next = Nearest(at, dir);
        if (next < 0)
            return;
        focused = candidates[next].button;
        candidates[next].scroll?.Reveal(candidates[next].rect);
    }

    void Back()
    {
        int best = -1;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c.button.isBackButton && c.touchable && (best < 0 || c.key.CompareTo(candidates[best].key) > 0))
                best = i;
        }
        if (best >= 0)
        {
            Press(candidates[best].button);
            return;
        }
        try
        {
            onBackUnhandled?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "back key handler");
        }
    }

    // A focus the screen no longer offers goes; while the keys drive, the new top screen's default takes over.
    void KeepFocus(Scene scene)
    {
        if (focused is null && !navigating)
            return;
        Collect(scene);
        int at = IndexOf(Focused);
        if (at >= 0 && InTopScreen(at))
            return;
        focused = navigating ? DefaultFocus() : null;
    }

    void Collect(Scene scene)
    {
        candidates.Clear();
        var roots = scene.FindAll<UIRoot>();
        var visitor = new UIFocusVisitor { into = candidates };
        for (int r = 0; r < roots.Count; r++)
        {
            if (!roots[r].IsRunning)
                continue;
            int order = 0;
            UIWalk.Walk(roots[r], ref visitor, ref order);
        }
        // Touchable: a click on the button's centre would reach it (nothing modal covers it), or it is only
        // scrolled out of a list whose visible part a click would reach.
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            var window = c.root.Letterbox.ReferenceToWindow(c.rect.center);
            c.touchable = HitTest(scene, window, out _) == c.area;
            c.scroll = null;
            if (!c.touchable && EnclosingScrollView(c.button.Node) is { } scroll && scroll.IsRunning && ScrollReachable(scene, scroll, c.root))
            {
                c.touchable = true;
                c.scroll = scroll;
            }
            candidates[i] = c;
        }
    }

    bool ScrollReachable(Scene scene, UIScrollView scroll, UIRoot root)
    {
        if (!scroll.TryGetViewRect(out var view))
            return false;
        var centre = Vector2.Transform(view.center, UIRoot.NodeToReference(scroll.Node));
        var hit = HitTest(scene, root.Letterbox.ReferenceToWindow(centre), out _);
        return hit is not null && (hit.Node == scroll.Node || hit.Node.IsChildOf(scroll.Node));
    }

    int IndexOf(UIButton? button)
    {
        if (button is null)
            return -1;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].button == button)
                return i;
        }
        return -1;
    }

    bool TopScreen(out int depth, out int order)
    {
        bool found = false;
        depth = 0;
        order = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!c.button.navigable || !c.touchable)
                continue;
            if (!found || c.screenDepth > depth || (c.screenDepth == depth && c.screenOrder > order))
            {
                depth = c.screenDepth;
                order = c.screenOrder;
                found = true;
            }
        }
        return found;
    }

    bool InTopScreen(int i)
    {
        var c = candidates[i];
        return c.button.navigable && c.touchable && TopScreen(out int d, out int o) && c.screenDepth == d && c.screenOrder == o;
    }

    UIButton? DefaultFocus()
    {
        if (!TopScreen(out int depth, out int order))
            return null;
        int first = -1;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!c.button.navigable || !c.touchable || c.screenDepth != depth || c.screenOrder != order)
                continue;
            if (c.button.isDefaultFocus)
                return c.button;
            if (first < 0)
                first = i;
        }
        return first >= 0 ? candidates[first].button : null;
    }

    // The nearest button that lies the way asked. A button in line (overlapping across the way) always
    // beats one out of line, so a row or a column is followed; out of line, the gap across costs double.
    int Nearest(int from, Vector2 dir)
    {
        TopScreen(out int depth, out int order);
        var f = candidates[from].rect;
        bool horizontal = dir.X != 0f;
        int best = -1;
        float bestScore = float.PositiveInfinity;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (i == from || !c.button.navigable || !c.touchable || c.screenDepth != depth || c.screenOrder != order)
                continue;
            float along = Vector2.Dot(c.rect.center - f.center, dir);
            if (along <= 1f)
                continue;
            float gap = horizontal
                ? Math.Max(0f, Math.Max(c.rect.yMin - f.yMax, f.yMin - c.rect.yMax))
                : Math.Max(0f, Math.Max(c.rect.xMin - f.xMax, f.xMin - c.rect.xMax));
            float across = horizontal ? MathF.Abs(c.rect.center.Y - f.center.Y) : MathF.Abs(c.rect.center.X - f.center.X);
            float score = along + 2f * gap + 0.1f * across + (gap > 0f ? OutOfLine : 0f);
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    // As a click: the press, the release, then the click, to every handler on the button's node.
    void Press(UIButton button)
    {
        PressedThisFrame = true;
        var node = button.Node;
        currentTouch = null;
        currentTouchID = NavigationTouchID;
        var list = node.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is IUIPressHandler h && list[i].IsRunning)
                Guard(list[i], h, true, press);
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is IUIPressHandler h && !list[i].IsDestroyed)
                Guard(list[i], h, false, press);
        }
        SendClick(node);
        currentTouchID = UIInput.NoTouchID;
    }

    void Hover(Scene scene, Vector2 windowPosition)
    {
        navigating = false;
        var area = HitTest(scene, windowPosition, out _);
        var button = area is null ? null : area.Node.Get<UIButton>();
        focused = button is not null && button.navigable && button.isEnabled ? button : null;
    }

    void PointerTookOver(UITouchArea? pressed)
    {
        navigating = false;
        var button = pressed is null ? null : pressed.Node.Get<UIButton>();
        if (button is not null && button.navigable)
            focused = button;
    }
}

/// <summary>The frame drawn round the focused button: four bars in a panel over everything in the button's root.</summary>
internal sealed class UIFocusFrame
{
    public const string NodeName = "FocusFrame";
    const int PanelDepth = 10000;
    const float Thickness = 4f;
    const float Margin = 6f;
    static readonly Color Gold = new(1f, 0.84f, 0.25f, 1f);

    readonly Node node;
    readonly UISprite[] bars = new UISprite[4];

    UIFocusFrame(Scene scene, UIRoot root)
    {
        node = scene.CreateNode(NodeName, root.Node);
        node.AddComponent(new UIPanel { depth = PanelDepth });
        for (int i = 0; i < bars.Length; i++)
            bars[i] = scene.CreateNode("Bar", node).AddComponent(new UISprite { color = Gold });
    }

    /// <summary>Places the frame round <paramref name="button"/>, or hides it; makes the frame on first use.</summary>
    public static UIFocusFrame? Show(Scene scene, UIFocusFrame? frame, UIButton? button)
    {
        var root = button?.Node.GetInParent<UIRoot>();
        if (button is null || root is null)
        {
            if (frame is not null && frame.node.IsPresent() && frame.node.ActiveSelf)
                frame.node.SetActive(false);
            return frame;
        }
        if (frame is null || !frame.node.IsPresent() || frame.node.Parent != root.Node)
        {
            if (frame is not null && frame.node.IsPresent())
                scene.Destroy(frame.node);
            frame = new UIFocusFrame(scene, root);
        }
        var area = button.Node.Get<UITouchArea>();
        var rect = UIWalk.Bounds(root.LocalToReference(button.Node), area?.LocalRect ?? button.Node.Get<UIWidget>()?.LocalRect ?? default);
        frame.Place(rect);
        return frame;
    }

    void Place(Rect rect)
    {
        if (!node.ActiveSelf)
            node.SetActive(true);
        var c = rect.center;
        node.LocalPosition = new Vector3(c.X, c.Y, 0f);
        float w = rect.width + 2f * Margin, h = rect.height + 2f * Margin;
        Bar(0, 0f, h * 0.5f, w + Thickness, Thickness);
        Bar(1, 0f, -h * 0.5f, w + Thickness, Thickness);
        Bar(2, -w * 0.5f, 0f, Thickness, h + Thickness);
        Bar(3, w * 0.5f, 0f, Thickness, h + Thickness);
    }

    void Bar(int i, float x, float y, float w, float h)
    {
        var bar = bars[i];
        bar.Node.LocalPosition = new Vector3(x, y, 0f);
        bar.width = (int)MathF.Round(w);
        bar.height = (int)MathF.Round(h);
    }
}
