using Microsoft.Xna.Framework.Input;

namespace Stickbrawl.Desktop.Input;

/// <summary>
/// The keyboard's key events as the window delivers them between frames (its KeyDown and KeyUp, repeats
/// included), handed out a frame at a time. The per-frame keyboard state misses a key pressed and released
/// between two frames; these do not.
/// </summary>
public sealed class KeyEvents
{
    const int Capacity = 128;
    const int KeyCount = 256;

    readonly (Keys key, bool down, bool repeat)[] pending = new (Keys, bool, bool)[Capacity];
    readonly (Keys key, bool down, bool repeat)[] frame = new (Keys, bool, bool)[Capacity];
    readonly bool[] held = new bool[KeyCount];
    readonly bool[] tapped = new bool[KeyCount];
    int pendingCount;
    int frameCount;

    /// <summary>True once the window has delivered any key event: from then on they are trusted.</summary>
    public bool Seen { get; private set; }

    public void Down(Keys key) => Add(key, true);

    public void Up(Keys key) => Add(key, false);

    void Add(Keys key, bool down)
    {
        Seen = true;
        int k = (int)key;
        if ((uint)k >= KeyCount)
            return;
        bool repeat = down && held[k];
        held[k] = down;
        if (pendingCount < Capacity)
            pending[pendingCount++] = (key, down, repeat);
    }

    /// <summary>Takes the events since the last frame; <see cref="Count"/>, <see cref="this"/> and <see cref="WentDown"/> read them.</summary>
    public void BeginFrame()
    {
        Array.Clear(tapped);
        Array.Copy(pending, frame, pendingCount);
        frameCount = pendingCount;
        pendingCount = 0;
        for (int i = 0; i < frameCount; i++)
        {
            if (frame[i].down && !frame[i].repeat)
                tapped[(int)frame[i].key] = true;
        }
    }

    /// <summary>The window lost the keyboard: keys it still counts as held are let go without an event.</summary>
    public void ReleaseAll()
    {
        Array.Clear(held);
        pendingCount = 0;
    }

    /// <summary>True while the window last reported the key down.</summary>
    public bool IsHeld(Keys key) => (uint)key < KeyCount && held[(int)key];

    public int Count => frameCount;

    public (Keys key, bool down, bool repeat) this[int i] => frame[i];

    /// <summary>True when the key went down (not a repeat) during the last frame, however briefly.</summary>
    public bool WentDown(Keys key) => (uint)key < KeyCount && tapped[(int)key];
}
