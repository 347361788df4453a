using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Stickbrawl.Engine.UI;
using Vector2 = System.Numerics.Vector2;

namespace Stickbrawl.Desktop.Input;

/// <summary>
/// Hands the mouse (id −1) and touches (ids 0…n in the order fingers came down) to the UI toolkit in
/// window pixels, origin top-left, y down: the toolkit letterboxes them itself. Losing the window's focus
/// releases everything without a click.
/// </summary>
public sealed class PointerFeed
{
    const int MaxTouches = 10;

    readonly int[] touchIds = new int[MaxTouches];
    readonly bool[] touchUsed = new bool[MaxTouches];
    readonly Vector2[] touchPos = new Vector2[MaxTouches];
    const int MaxButtonEvents = 64;

    readonly (bool down, Vector2 at)[] buttonEvents = new (bool, Vector2)[MaxButtonEvents];
    int buttonEventCount;
    bool eventsDriven;
    bool mouseDown;
    Vector2 mousePos = new(float.NaN, float.NaN);
    bool touchFailed;

    /// <summary>
    /// A left-button press or release as the window library delivered it, between two frames. Once these
    /// arrive they decide the button, so a tap shorter than a frame is still a press and a release.
    /// </summary>
    public void ButtonEvent(bool down, Vector2 windowPosition)
    {
        eventsDriven = true;
        if (buttonEventCount < MaxButtonEvents)
            buttonEvents[buttonEventCount++] = (down, windowPosition);
    }

    public void Feed(UISystem ui, in MouseState mouse, bool windowActive)
    {
        if (!windowActive)
        {
            buttonEventCount = 0;
            if (mouseDown || Array.IndexOf(touchUsed, true) >= 0)
            {
                ui.CancelAll();
                mouseDown = false;
                Array.Clear(touchUsed);
            }
            return;
        }
        var p = new Vector2(mouse.X, mouse.Y);
        if (eventsDriven)
            FeedButtonEvents(ui, p);
        else
            FeedPolledButton(ui, p, mouse.LeftButton == ButtonState.Pressed);
        FeedTouches(ui);
    }

    // Without the window library's events: the button as it is at the frame (a tap between frames is lost).
    void FeedPolledButton(UISystem ui, Vector2 p, bool down)
    {
        if (down && !mouseDown)
            ui.PointerDown(UIInput.MouseID, p);
        else if (p != mousePos)
            ui.PointerMove(UIInput.MouseID, p);
        if (!down && mouseDown)
            ui.PointerUp(UIInput.MouseID, p);
        mouseDown = down;
        mousePos = p;
    }

    void FeedButtonEvents(UISystem ui, Vector2 p)
    {
        for (int i = 0; i < buttonEventCount; i++)
        {
            var (down, at) = buttonEvents[i];
            if (down == mouseDown)
                continue;
            if (down)
                ui.PointerDown(UIInput.MouseID, at);
            else
            {
                if (at != mousePos)
                    ui.PointerMove(UIInput.MouseID, at);
                ui.PointerUp(UIInput.MouseID, at);
            }
            mouseDown = down;
            mousePos = at;
        }
        buttonEventCount = 0;
        if (p != mousePos)
            ui.PointerMove(UIInput.MouseID, p);
        mousePos = p;
    }

    void FeedTouches(UISystem ui)
    {
        if (touchFailed)
            return;
        TouchCollection touches;
        try
        {
            touches = TouchPanel.GetState();
        }
#pragma warning disable CA1031 // Touch is optional: whatever stops it, the mouse and keys carry on.
        catch (Exception)
        {
            touchFailed = true;
            return;
        }
#pragma warning restore CA1031
        foreach (var t in touches)
        {
            var p = new Vector2(t.Position.X, t.Position.Y);
            int slot = Slot(t.Id, t.State == TouchLocationState.Pressed);
            if (slot < 0)
                continue;
            switch (t.State)
            {
                case TouchLocationState.Pressed:
                    ui.PointerDown(slot, p);
                    break;
                case TouchLocationState.Moved when p != touchPos[slot]:
                    ui.PointerMove(slot, p);
                    break;
                case TouchLocationState.Released:
                    ui.PointerUp(slot, p);
                    touchUsed[slot] = false;
                    break;
            }
            touchPos[slot] = p;
        }
    }

    /// <summary>The pointer id of a touch: the lowest free slot when it comes down, −1 for an unknown finger.</summary>
    int Slot(int touchId, bool pressed)
    {
        for (int i = 0; i < MaxTouches; i++)
        {
            if (touchUsed[i] && touchIds[i] == touchId)
                return i;
        }
        if (!pressed)
            return -1;
        for (int i = 0; i < MaxTouches; i++)
        {
            if (!touchUsed[i])
            {
                touchUsed[i] = true;
                touchIds[i] = touchId;
                return i;
            }
        }
        return -1;
    }
}
