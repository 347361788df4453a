using System.Numerics;

namespace Stickbrawl.Engine.UI;

/// <summary>Receives the press and the release of a touch that went down on this node's touch area.</summary>
public interface IUIPressHandler
{
    void OnPress(bool pressed);
}

/// <summary>Receives the movement of a touch it owns, in reference units, once the touch has moved past the drag threshold.</summary>
public interface IUIDragHandler
{
    void OnDrag(Vector2 delta);
}

/// <summary>Receives a press and release on the same touch area.</summary>
public interface IUIClickHandler
{
    void OnClick();
}

/// <summary>Whether the release of a touch counts as a click.</summary>
public enum UIClickNotification
{
    /// <summary>A release over the pressed area clicks, however far the touch moved in between.</summary>
    Always,

    /// <summary>As <see cref="Always"/>, unless the touch moved past the drag threshold.</summary>
    BasedOnDelta,

    /// <summary>No click for this touch.</summary>
    None,
}

public enum UIPointerPhase
{
    Down,
    Move,
    Up,

    /// <summary>The pointer is gone (focus lost): a release without a click.</summary>
    Cancel,
}

/// <summary>One pointer event as the front end reports it: id −1 is the mouse, 0…n are touches; the position is in window pixels, y down.</summary>
public readonly record struct UIPointerEvent(int id, UIPointerPhase phase, Vector2 windowPosition);

/// <summary>A pointer that is down: which touch area owns it and where it has been.</summary>
public sealed class UITouch
{
    public int id { get; internal set; }

    /// <summary>The touch area the pointer went down on; it gets the drags and the release wherever the pointer goes.</summary>
    public UITouchArea? pressed { get; internal set; }

    /// <summary>Positions and movement in reference units of the owner's root.</summary>
    public Vector2 pressPosition { get; internal set; }
    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 totalDelta { get; internal set; }

    /// <summary>True once the touch has moved past the drag threshold; drag events flow from then on.</summary>
    public bool dragStarted { get; internal set; }

    /// <summary>Handlers may change it while the touch lasts (a joystick or a scroll view asks for <see cref="UIClickNotification.BasedOnDelta"/>).</summary>
    public UIClickNotification clickNotification { get; set; }

    internal UIRoot? root;

    internal void Reset(int touchId)
    {
        id = touchId;
        pressed = null;
        root = null;
        pressPosition = position = delta = totalDelta = Vector2.Zero;
        dragStarted = false;
        clickNotification = UIClickNotification.Always;
    }
}

/// <summary>
/// What a pointer handler reads about the event it is handling, for the scene being run.
/// Outside a handler the touch id is <see cref="NoTouchID"/> and the positions are those of the last event.
/// </summary>
public static class UIInput
{
    public const int MouseID = -1;
    public const int NoTouchID = -100;

    static UISystem? System => Scene.Current?.GetSingleton<UISystem>();

    /// <summary>Id of the touch whose event is being handled: −1 for the mouse, 0…n for touches.</summary>
    public static int currentTouchID => System?.currentTouchID ?? NoTouchID;

    /// <summary>The touch whose event is being handled, or null outside a handler.</summary>
    public static UITouch? currentTouch => System?.currentTouch;

    /// <summary>
    /// The last event's position in screen pixels: the letterboxed game screen, origin at its bottom-left
    /// corner, y up, <see cref="UIRoot.ScreenWidth"/> by <see cref="UIRoot.ScreenHeight"/> pixels.
    /// </summary>
    public static Vector2 lastEventPosition => System?.lastEventPosition ?? Vector2.Zero;

    /// <summary>The last event's position in reference units (origin at the centre, y up).</summary>
    public static Vector2 lastEventReferencePosition => System?.lastEventReferencePosition ?? Vector2.Zero;

    /// <summary>The last event's position as the front end reported it, in window pixels, y down.</summary>
    public static Vector2 lastEventWindowPosition => System?.lastEventWindowPosition ?? Vector2.Zero;
}
