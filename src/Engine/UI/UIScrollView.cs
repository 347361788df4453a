using System.Numerics;

namespace Stickbrawl.Engine.UI;

public enum UIScrollMovement
{
    Horizontal,
    Vertical,
    Unrestricted,
}

/// <summary>
/// A window onto content larger than it. Dragging anywhere on its content (or on a touch area of its own)
/// moves <see cref="content"/>; the view is the clip region of the <see cref="UIPanel"/> on the same node.
/// With <see cref="restrictWithinPanel"/> the content cannot be dragged past its ends, and content smaller
/// than the view stays at its start (top, or left). A press inside the view makes the touch's click depend
/// on movement, so scrolling a list does not click the row under the finger.
/// </summary>
public sealed class UIScrollView : Component, IUIPressHandler, IUIDragHandler
{
    public UIScrollMovement movement = UIScrollMovement.Vertical;

    /// <summary>The node that moves; the first child when unset.</summary>
    public Node? content;

    public bool restrictWithinPanel = true;

    /// <summary>How much of the release speed carries on (0: stops when let go).</summary>
    public float momentumAmount;

    /// <summary>How fast the carried-on speed dies away, per second.</summary>
    public float dampenStrength = 9f;

    [NotCopied] bool pressed;
    [NotCopied] Vector2 velocity;
    [NotCopied] Vector2 dragThisFrame;

    public bool IsDragging => pressed;

    /// <summary>The speed the content coasts at after release, in this node's units per second.</summary>
    public Vector2 Velocity => velocity;

    public Node? Content => content.IsPresent() ? content : Node.Children.Count > 0 ? Node.Children[0] : null;

    bool CanMoveX => movement != UIScrollMovement.Vertical;
    bool CanMoveY => movement != UIScrollMovement.Horizontal;

    /// <summary>The visible area in this node's units: the panel's clip region, else the box of a widget here.</summary>
    public bool TryGetViewRect(out Rect view)
    {
        var panel = Node.Get<UIPanel>();
        if (panel is not null && panel.clipping)
        {
            view = panel.clipRegion;
            return true;
        }
        var widget = Node.Get<UIWidget>();
        view = widget?.LocalRect ?? default;
        return widget is not null;
    }

    /// <summary>Bounds of the active widgets under the content, in this node's units, where they are now.</summary>
    public bool TryGetContentBounds(out Rect bounds)
    {
        bounds = default;
        var c = Content;
        if (c is null)
            return false;
        if (!Matrix3x2.Invert(UIRoot.NodeToReference(Node), out var toView))
            return false;
        bool any = false;
        Accumulate(c, toView, ref bounds, ref any);
        return any;
    }

    static void Accumulate(Node node, Matrix3x2 toView, ref Rect bounds, ref bool any)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed)
            return;
        var list = node.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not UIWidget w || !w.IsRunning)
                continue;
            w.PrepareForDraw();
            var r = UIWalk.Bounds(w.LocalToReference() * toView, w.LocalRect);
            bounds = any ? bounds.Union(r) : r;
            any = true;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            Accumulate(children[i], toView, ref bounds, ref any);
    }

    /// <summary>Scrolls back to the start on the axes it moves along: content top to the view's top, its left to the view's left.</summary>
    public void ResetPosition()
    {
        velocity = Vector2.Zero;
        var c = Content;
        if (c is null)
            return;
        if (!TryGetViewRect(out var view) || !TryGetContentBounds(out var b))
        {
            var p = c.LocalPosition;
            c.LocalPosition = new Vector3(CanMoveX ? 0f : p.X, CanMoveY ? 0f : p.Y, p.Z);
            return;
        }
        Move(c, new Vector2(CanMoveX ? view.xMin - b.xMin : 0f, CanMoveY ? view.yMax - b.yMax : 0f));
    }

    /// <summary>Scrolls as little as it takes to bring a rectangle (reference units, a widget of the content) into view.</summary>
    public void Reveal(Rect referenceRect)
    {
        if (!TryGetViewRect(out var view) || !Matrix3x2.Invert(UIRoot.NodeToReference(Node), out var toView))
            return;
        var r = UIWalk.Bounds(toView, referenceRect);
        float dx = 0f, dy = 0f;
        if (r.xMin < view.xMin)
            dx = view.xMin - r.xMin;
        else if (r.xMax > view.xMax)
            dx = view.xMax - r.xMax;
        if (r.yMax > view.yMax)
            dy = view.yMax - r.yMax;
        else if (r.yMin < view.yMin)
            dy = view.yMin - r.yMin;
        velocity = Vector2.Zero;
        Scroll(new Vector2(dx, dy));
    }

    /// <summary>Moves the content by <paramref name="delta"/> in this node's units, kept within bounds when restricted. Returns the move made.</summary>
    public Vector2 Scroll(Vector2 delta)
    {
        var c = Content;
        if (c is null)
            return Vector2.Zero;
        if (!CanMoveX)
            delta.X = 0f;
        if (!CanMoveY)
            delta.Y = 0f;
        if (restrictWithinPanel && TryGetViewRect(out var view) && TryGetContentBounds(out var b))
        {
            if (CanMoveX)
                delta.X = Constrain(delta.X, b.xMin, b.xMax, view.xMin, view.xMax, alignHigh: false);
            if (CanMoveY)
                delta.Y = Constrain(delta.Y, b.yMin, b.yMax, view.yMin, view.yMax, alignHigh: true);
        }
        Move(c, delta);
        return delta;
    }

    // Content shorter than the view sits at the start (the low edge for x, the high edge for y);
    // longer content may move until one of its ends meets the view's.
    static float Constrain(float d, float bMin, float bMax, float vMin, float vMax, bool alignHigh)
    {
        if (bMax - bMin <= vMax - vMin)
            return alignHigh ? vMax - bMax : vMin - bMin;
        return Math.Clamp(d, vMax - bMax, vMin - bMin);
    }

    void Move(Node c, Vector2 viewDelta)
    {
        if (viewDelta == Vector2.Zero)
            return;
        var d = viewDelta;
        var parent = c.Parent;
        if (parent is not null && parent != Node)
        {
            var refDelta = Vector2.TransformNormal(viewDelta, UIRoot.NodeToReference(Node));
            if (Matrix3x2.Invert(UIRoot.NodeToReference(parent), out var toParent))
                d = Vector2.TransformNormal(refDelta, toParent);
        }
        var p = c.LocalPosition;
        c.LocalPosition = new Vector3(p.X + d.X, p.Y + d.Y, p.Z);
    }

    void IUIPressHandler.OnPress(bool isPressed) => OnContentPress(isPressed);

    void IUIDragHandler.OnDrag(Vector2 delta) => OnContentDrag(delta);

    internal void OnContentPress(bool isPressed)
    {
        if (isPressed)
        {
            pressed = true;
            velocity = Vector2.Zero;
            dragThisFrame = Vector2.Zero;
            var touch = UIInput.currentTouch;
            if (touch is not null && touch.clickNotification == UIClickNotification.Always)
                touch.clickNotification = UIClickNotification.BasedOnDelta;
        }
        else
        {
            pressed = false;
            velocity = momentumAmount > 0f ? velocity * momentumAmount : Vector2.Zero;
        }
    }

    /// <summary>A drag in reference units from a touch that went down inside the view.</summary>
    internal void OnContentDrag(Vector2 referenceDelta)
    {
        if (!pressed)
            return;
        var local = referenceDelta;
        if (Matrix3x2.Invert(UIRoot.NodeToReference(Node), out var toView))
            local = Vector2.TransformNormal(referenceDelta, toView);
        dragThisFrame += Scroll(local);
    }

    protected internal override void OnFrame()
    {
        float dt = Time.unscaledDeltaTime;
        if (pressed)
        {
            // Release speed: a smoothed average of the last frames' movement.
            if (dt > 0f)
                velocity = Vector2.Lerp(velocity, dragThisFrame / dt, 0.5f);
            dragThisFrame = Vector2.Zero;
            return;
        }
        if (velocity == Vector2.Zero || dt <= 0f)
            return;
        var wanted = velocity * dt;
        var moved = Scroll(wanted);
        if (MathF.Abs(moved.X - wanted.X) > 1e-4f)
            velocity.X = 0f;
        if (MathF.Abs(moved.Y - wanted.Y) > 1e-4f)
            velocity.Y = 0f;
        velocity *= MathF.Exp(-dampenStrength * dt);
        if (velocity.LengthSquared() < 1f)
            velocity = Vector2.Zero;
    }
}
