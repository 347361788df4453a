namespace Stickbrawl.Engine;

/// <summary>The operations the player's controls call, whatever device pressed them.</summary>
public enum GameAction
{
    MoveLeft,
    MoveRight,
    Jump,
    Attack,
    PowerUp1,
    PowerUp2,
    PowerUp3,
    Backpack,
    Pause,
    Back,
}

/// <summary>
/// Which actions are held this frame (keyboard and gamepad bindings together), with the frame's
/// edges. The front end writes it before each frame; the game reads it through
/// <c>scene.GetSingleton&lt;ActionInput&gt;()</c>.
/// </summary>
public sealed class ActionInput
{
    static readonly int Count = Enum.GetValues<GameAction>().Length;

    readonly bool[] held = new bool[Count];
    readonly bool[] down = new bool[Count];
    readonly bool[] up = new bool[Count];

    /// <summary>Horizontal move from −1 (left) to 1 (right): an analogue stick or the move actions.</summary>
    public float MoveAxis { get; private set; }

    /// <summary>Reports this frame's state of every action (from the front end).</summary>
    public void SetFrame(ReadOnlySpan<bool> nowHeld, float moveAxis)
    {
        for (int i = 0; i < Count; i++)
        {
            bool now = i < nowHeld.Length && nowHeld[i];
            down[i] = now && !held[i];
            up[i] = !now && held[i];
            held[i] = now;
        }
        MoveAxis = float.IsFinite(moveAxis) ? Math.Clamp(moveAxis, -1f, 1f) : 0f;
    }

    public bool Get(GameAction action) => held[(int)action];

    public bool GetDown(GameAction action) => down[(int)action];

    public bool GetUp(GameAction action) => up[(int)action];
}
