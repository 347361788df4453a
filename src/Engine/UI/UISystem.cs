using System.Numerics;

namespace Stickbrawl.Engine.UI;

/// <summary>
/// The UI toolkit's per-scene state: window size, the front end's font and sprite services, and the
/// pointer events the front end queues. Events are routed at the very start of the frame, in the order
/// they arrived, before any game code runs.
/// </summary>
public sealed partial class UISystem : IInputStage
{
    static readonly UISystem Detached = new();

    readonly List<UIPointerEvent> queue = new();
    readonly List<UIPointerEvent> processing = new();
    readonly List<UITouch> touches = new();
    readonly Stack<UITouch> spareTouches = new();
    int windowWidth = 1280;
    int windowHeight = 720;

    internal int currentTouchID = UIInput.NoTouchID;
    internal UITouch? currentTouch;
    internal Vector2 lastEventPosition;
    internal Vector2 lastEventReferencePosition;
    internal Vector2 lastEventWindowPosition;

    UISystem()
    {
    }

    /// <summary>The scene's UI system, created and registered as the scene's input stage on first use.</summary>
    public static UISystem Of(Scene scene)
    {
        var system = scene.GetSingleton<UISystem>();
        if (system is null)
        {
            system = new UISystem();
            scene.SetSingleton(system);
            scene.AddInputStage(system);
        }
        return system;
    }

    /// <summary>The scene's system, or a shared default for widgets that are not in a scene (templates).</summary>
    internal static UISystem For(Scene? scene) => scene is null ? Detached : Of(scene);

    /// <summary>Set by the front end; the headless default uses fixed advances.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = HeadlessTextMeasurer.Instance;

    /// <summary>Set by the front end from its atlas; the headless default is an empty table.</summary>
    public ISpriteInfo SpriteInfo { get; set; } = new UISpriteTable();

    /// <summary>How far, in reference units, the mouse must move before its press becomes a drag.</summary>
    public float mouseDragThreshold { get; set; } = 4f;

    /// <summary>How far, in reference units, a finger must move before its press becomes a drag.</summary>
    public float touchDragThreshold { get; set; } = 10f;

    public int WindowWidth => windowWidth;
    public int WindowHeight => windowHeight;

    /// <summary>The window's drawable size in pixels; anything below 1 counts as 1.</summary>
    public void SetWindowSize(int width, int height)
    {
        windowWidth = Math.Max(1, width);
        windowHeight = Math.Max(1, height);
    }

    /// <summary>Touches that are down now.</summary>
    public IReadOnlyList<UITouch> ActiveTouches => touches;

    public UITouch? GetTouch(int id)
    {
        foreach (var t in touches)
        {
            if (t.id == id)
                return t;
        }
        return null;
    }

    // ---- what the front end calls ----

    public void Enqueue(UIPointerEvent e) => queue.Add(e);

    public void PointerDown(int id, Vector2 windowPosition) => queue.Add(new UIPointerEvent(id, UIPointerPhase.Down, windowPosition));

    public void PointerMove(int id, Vector2 windowPosition) => queue.Add(new UIPointerEvent(id, UIPointerPhase.Move, windowPosition));

    public void PointerUp(int id, Vector2 windowPosition) => queue.Add(new UIPointerEvent(id, UIPointerPhase.Up, windowPosition));

    /// <summary>Every pointer that is down is released without a click (the window lost focus).</summary>
    public void CancelAll()
    {
        foreach (var t in touches)
            queue.Add(new UIPointerEvent(t.id, UIPointerPhase.Cancel, lastEventWindowPosition));
    }

    /// <summary>The top-most running touch area under a window position, as a press there would find it.</summary>
    public UITouchArea? HitTest(Scene scene, Vector2 windowPosition) => HitTest(scene, windowPosition, out _);

    // ---- routing ----

    void IInputStage.ProcessInput(Scene scene)
    {
        RoutePointers(scene);
        RouteNavigation(scene);
    }

    void RoutePointers(Scene scene)
    {
        if (queue.Count == 0)
            return;
        // Handlers may queue events (a test, a bot); those wait for the next frame.
        processing.Clear();
        processing.AddRange(queue);
        queue.Clear();
        foreach (var e in processing)
        {
            switch (e.phase)
            {
                case UIPointerPhase.Down:
                    Down(scene, e);
                    break;
                case UIPointerPhase.Move:
                    Move(scene, e);
                    break;
                default:
                    Up(scene, e, cancelled: e.phase == UIPointerPhase.Cancel);
                    break;
            }
        }
        processing.Clear();
        currentTouch = null;
        currentTouchID = UIInput.NoTouchID;
    }

    void Down(Scene scene, UIPointerEvent e)
    {
        var stale = GetTouch(e.id);
        if (stale is not null)
            Up(scene, e with { phase = UIPointerPhase.Cancel }, cancelled: true);

        var area = HitTest(scene, e.windowPosition, out var root);
        root ??= FirstRoot(scene);
        PointerTookOver(area);
        var touch = spareTouches.Count > 0 ? spareTouches.Pop() : new UITouch();
        touch.Reset(e.id);
        touch.root = root;
        touch.pressed = area;
        var refPos = root?.Letterbox.WindowToReference(e.windowPosition) ?? e.windowPosition;
        touch.pressPosition = touch.position = refPos;
        touches.Add(touch);

        Begin(touch, e, refPos);
        if (area is not null)
            SendPress(area.Node, true, requireRunning: true);
    }

    void Move(Scene scene, UIPointerEvent e)
    {
        var touch = GetTouch(e.id);
        if (touch is null)
        {
            // A hovering mouse: only the last position is kept.
            var root = FirstRoot(scene);
            lastEventWindowPosition = e.windowPosition;
            if (root is not null)
            {
                lastEventPosition = root.Letterbox.WindowToScreen(e.windowPosition);
                lastEventReferencePosition = root.Letterbox.WindowToReference(e.windowPosition);
            }
            if (e.id == UIInput.MouseID)
                Hover(scene, e.windowPosition);
            return;
        }
        var refPos = touch.root?.Letterbox.WindowToReference(e.windowPosition) ?? e.windowPosition;
        var step = refPos - touch.position;
        touch.position = refPos;
        touch.totalDelta += step;
        touch.delta = step;
        Begin(touch, e, refPos);

        var area = touch.pressed;
        if (area is null || !area.IsPresent() || step == Vector2.Zero)
            return;
        if (!touch.dragStarted)
        {
            float threshold = touch.id == UIInput.MouseID ? mouseDragThreshold : touchDragThreshold;
            if (touch.totalDelta.Length() <= threshold)
                return;
            touch.dragStarted = true;
            if (touch.clickNotification == UIClickNotification.BasedOnDelta)
                touch.clickNotification = UIClickNotification.None;
            // The first drag carries all the movement so far, so nothing below the threshold is lost.
            touch.delta = step = touch.totalDelta;
        }
        if (area.Node.ActiveInHierarchy)
            SendDrag(area.Node, step);
    }

    void Up(Scene scene, UIPointerEvent e, bool cancelled)
    {
        var touch = GetTouch(e.id);
        if (touch is null)
            return;
        var refPos = touch.root?.Letterbox.WindowToReference(e.windowPosition) ?? e.windowPosition;
        touch.delta = refPos - touch.position;
        touch.totalDelta += touch.delta;
        touch.position = refPos;
        Begin(touch, e, refPos);

        var area = touch.pressed;
        if (area.IsPresent())
        {
            // The release always reaches whoever got the press, so nothing stays held down.
            SendPress(area.Node, false, requireRunning: false);
            bool click = !cancelled
                && touch.clickNotification != UIClickNotification.None
                && !(touch.clickNotification == UIClickNotification.BasedOnDelta && touch.dragStarted)
                && area.IsRunning
                && HitTest(scene, e.windowPosition, out _) == area;
            if (click)
                SendClick(area.Node);
        }
        touches.Remove(touch);
        touch.Reset(UIInput.NoTouchID);
        spareTouches.Push(touch);
    }

    void Begin(UITouch touch, UIPointerEvent e, Vector2 refPos)
    {
        currentTouch = touch;
        currentTouchID = touch.id;
        lastEventWindowPosition = e.windowPosition;
        lastEventReferencePosition = refPos;
        lastEventPosition = touch.root?.Letterbox.WindowToScreen(e.windowPosition) ?? e.windowPosition;
    }

    UITouchArea? HitTest(Scene scene, Vector2 windowPosition, out UIRoot? root)
    {
        var roots = scene.FindAll<UIRoot>();
        var visitor = new UIHitVisitor();
        int order = 0;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.IsRunning)
                continue;
            visitor.point = r.Letterbox.WindowToReference(windowPosition);
            UIWalk.Walk(r, ref visitor, ref order);
        }
        root = visitor.bestRoot;
        return visitor.best;
    }

    static UIRoot? FirstRoot(Scene scene)
    {
        var roots = scene.FindAll<UIRoot>();
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].IsRunning)
                return roots[i];
        }
        return null;
    }

    // ---- delivery: every handler on the node, then the scroll view the node sits in ----

    // The handler calls, made with the system: a lambda's delegate is made the first time it runs, which would
    // be the first press of its kind, in a frame where nothing else happens.
    readonly Action<IUIPressHandler, bool> press = static (h, p) => h.OnPress(p);
    readonly Action<IUIDragHandler, Vector2> drag = static (h, d) => h.OnDrag(d);
    readonly Action<IUIClickHandler, int> click = static (h, _) => h.OnClick();
    readonly Action<UIScrollView, bool> contentPress = static (s, p) => s.OnContentPress(p);
    readonly Action<UIScrollView, Vector2> contentDrag = static (s, d) => s.OnContentDrag(d);

    void SendPress(Node node, bool pressed, bool requireRunning)
    {
        var list = node.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is IUIPressHandler h && !c.IsDestroyed && (!requireRunning || c.IsRunning))
                Guard(c, h, pressed, press);
        }
        var scroll = EnclosingScrollView(node);
        if (scroll is not null && (!requireRunning || scroll.IsRunning))
            Guard(scroll, scroll, pressed, contentPress);
    }

    void SendDrag(Node node, Vector2 delta)
    {
        var list = node.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is IUIDragHandler h && c.IsRunning)
                Guard(c, h, delta, drag);
        }
        var scroll = EnclosingScrollView(node);
        if (scroll is not null && scroll.IsRunning)
            Guard(scroll, scroll, delta, contentDrag);
    }

    void SendClick(Node node)
    {
        var list = node.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is IUIClickHandler h && c.IsRunning)
                Guard(c, h, 0, click);
        }
    }

    static UIScrollView? EnclosingScrollView(Node node)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            var s = n.Get<UIScrollView>();
            if (s is not null)
                return s;
            if (n.Get<UIRoot>() is not null)
                return null;
        }
        return null;
    }

    // A throwing handler is logged and the other handlers still run, as with the scene's hooks.
    static void Guard<TH, TA>(Component c, TH handler, TA arg, Action<TH, TA> call)
    {
        try
        {
            call(handler, arg);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{c.GetType().Name} pointer handler on '{c.Name}'");
        }
    }
}
