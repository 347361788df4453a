using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Stickbrawl.Desktop.Rendering;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Input;

/// <summary>
/// Turns the mouse (id −1) and touches (ids 0…n in the order fingers came down) into pointer events in
/// virtual-screen coordinates for whatever <see cref="IPointerSink"/> the scene publishes.
/// </summary>
public sealed class PointerFeed
{
    const int MaxTouches = 10;

    readonly int[] touchIds = new int[MaxTouches];
    readonly bool[] touchUsed = new bool[MaxTouches];
    readonly System.Numerics.Vector2[] touchPos = new System.Numerics.Vector2[MaxTouches];
    bool mouseDown;
    System.Numerics.Vector2 mousePos = new(float.NaN, float.NaN);
    bool touchFailed;

    public void Feed(IPointerSink? sink, in MouseState mouse, Letterbox box, bool windowActive)
    {
        if (sink is null || !box.IsVisible)
            return;
        if (box.TryWindowToVirtual(new System.Numerics.Vector2(mouse.X, mouse.Y), out var p))
        {
            bool down = windowActive && mouse.LeftButton == ButtonState.Pressed;
            if (down && !mouseDown)
            {
                sink.PointerDown(-1, p);
            }
            else if (p != mousePos)
            {
                sink.PointerMove(-1, p);
            }
            if (!down && mouseDown)
                sink.PointerUp(-1, p);
            mouseDown = down;
            mousePos = p;
        }
        FeedTouches(sink, box);
    }

    void FeedTouches(IPointerSink sink, Letterbox box)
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
            if (!box.TryWindowToVirtual(new System.Numerics.Vector2(t.Position.X, t.Position.Y), out var p))
                continue;
            int slot = Slot(t.Id, t.State == TouchLocationState.Pressed);
            if (slot < 0)
                continue;
            switch (t.State)
            {
                case TouchLocationState.Pressed:
                    sink.PointerDown(slot, p);
                    break;
                case TouchLocationState.Moved when p != touchPos[slot]:
                    sink.PointerMove(slot, p);
                    break;
                case TouchLocationState.Released:
                    sink.PointerUp(slot, p);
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
