namespace Stickbrawl.Engine;

/// <summary>Keys the game and its front end name. The desktop maps its keyboard onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Left, Right, Up, Down,
    Space, Enter, Escape, Backspace, Tab,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// Key state read once per frame. The front end reports presses and releases as they happen;
/// a press and release inside one frame still reads as a key-down in that frame.
/// </summary>
public sealed class Input
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;

    readonly bool[] raw = new bool[KeyCount];
    readonly bool[] pressedSince = new bool[KeyCount];
    readonly bool[] releasedSince = new bool[KeyCount];
    readonly bool[] held = new bool[KeyCount];
    readonly bool[] down = new bool[KeyCount];
    readonly bool[] up = new bool[KeyCount];

    /// <summary>The front end reports a key going down or up.</summary>
    public void SetKey(Key key, bool pressed)
    {
        int i = (int)key;
        if ((uint)i >= (uint)KeyCount || key == Key.None)
            return;
        if (pressed && !raw[i])
            pressedSince[i] = true;
        if (!pressed && raw[i])
            releasedSince[i] = true;
        raw[i] = pressed;
    }

    /// <summary>Releases every key (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < KeyCount; i++)
            SetKey((Key)i, false);
    }

    internal void BeginFrame()
    {
        anyKeyDown = false;
        for (int i = 0; i < KeyCount; i++)
        {
            down[i] = pressedSince[i];
            anyKeyDown |= down[i];
            up[i] = releasedSince[i];
            held[i] = raw[i] || pressedSince[i];
            pressedSince[i] = false;
            releasedSince[i] = false;
        }
    }

    /// <summary>True in a frame in which any key went down.</summary>
    public bool anyKeyDown { get; private set; }

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => down[(int)key];

    /// <summary>True in the frame the key went up.</summary>
    public bool GetKeyUp(Key key) => up[(int)key];

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => held[(int)key];
}
