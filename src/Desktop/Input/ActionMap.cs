using Microsoft.Xna.Framework.Input;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Input;

/// <summary>
/// Keyboard and gamepad bindings of the player's operations: A/D or ←/→ move, W, ↑ or Space jump, J or K
/// attack, 1/2/3 the power-ups, B the backpack, P pause, Esc back; on a gamepad the left stick or d-pad
/// moves, A jumps, X or the right trigger attacks, LB/RB/Y are the power-ups, Start pauses and Back goes back.
/// </summary>
public static class ActionMap
{
    /// <summary>How far a stick or trigger must go to count as pressed.</summary>
    public const float Threshold = 0.5f;

    public static readonly IReadOnlyDictionary<GameAction, Keys[]> KeyBindings = new Dictionary<GameAction, Keys[]>
    {
        [GameAction.MoveLeft] = [Keys.A, Keys.Left],
        [GameAction.MoveRight] = [Keys.D, Keys.Right],
        [GameAction.Jump] = [Keys.W, Keys.Up, Keys.Space],
        [GameAction.Attack] = [Keys.J, Keys.K],
        [GameAction.PowerUp1] = [Keys.D1],
        [GameAction.PowerUp2] = [Keys.D2],
        [GameAction.PowerUp3] = [Keys.D3],
        [GameAction.Backpack] = [Keys.B],
        [GameAction.Pause] = [Keys.P],
        [GameAction.Back] = [Keys.Escape],
    };

    public static readonly IReadOnlyDictionary<GameAction, Buttons[]> PadBindings = new Dictionary<GameAction, Buttons[]>
    {
        [GameAction.MoveLeft] = [Buttons.DPadLeft],
        [GameAction.MoveRight] = [Buttons.DPadRight],
        [GameAction.Jump] = [Buttons.A],
        [GameAction.Attack] = [Buttons.X],
        [GameAction.PowerUp1] = [Buttons.LeftShoulder],
        [GameAction.PowerUp2] = [Buttons.RightShoulder],
        [GameAction.PowerUp3] = [Buttons.Y],
        [GameAction.Pause] = [Buttons.Start],
        [GameAction.Back] = [Buttons.Back],
    };

    static readonly GameAction[] actions = Enum.GetValues<GameAction>();
    static readonly Keys[][] keysByAction = Flatten(KeyBindings);
    static readonly Buttons[][] buttonsByAction = Flatten(PadBindings);

    static T[][] Flatten<T>(IReadOnlyDictionary<GameAction, T[]> map)
    {
        var result = new T[actions.Length][];
        foreach (var a in actions)
            result[(int)a] = map.TryGetValue(a, out var v) ? v : [];
        return result;
    }

    public static int ActionCount => actions.Length;

    /// <summary>
    /// Which actions the keyboard and pad hold, and the move axis: the stick's x when it is past the dead
    /// zone, else −1/0/1 from the move actions (both held cancel out). A key that went down and up again
    /// since the last frame (<paramref name="taps"/>) holds its action for this one frame. The player's own
    /// keys (<paramref name="bound"/>, by action) replace the defaults.
    /// </summary>
    public static float Evaluate(in KeyboardState keyboard, in GamePadState pad, Span<bool> held, KeyEvents? taps = null, Keys[][]? bound = null)
    {
        var keyTable = bound ?? keysByAction;
        for (int a = 0; a < actions.Length; a++)
        {
            bool on = false;
            foreach (var k in a < keyTable.Length ? keyTable[a] : [])
                on |= keyboard.IsKeyDown(k) || (taps is not null && taps.WentDown(k));
            if (pad.IsConnected)
            {
                foreach (var b in buttonsByAction[a])
                    on |= pad.IsButtonDown(b);
            }
            held[a] = on;
        }
        float stick = pad.IsConnected ? pad.ThumbSticks.Left.X : 0f;
        if (pad.IsConnected)
        {
            held[(int)GameAction.MoveLeft] |= stick <= -Threshold;
            held[(int)GameAction.MoveRight] |= stick >= Threshold;
            held[(int)GameAction.Attack] |= pad.Triggers.Right >= Threshold;
        }
        if (MathF.Abs(stick) >= 0.2f)
            return Math.Clamp(stick, -1f, 1f);
        return (held[(int)GameAction.MoveRight] ? 1f : 0f) - (held[(int)GameAction.MoveLeft] ? 1f : 0f);
    }
}
