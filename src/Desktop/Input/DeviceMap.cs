using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Input;

/// <summary>
/// The bindings of each versus device. The keyboard's left half: A/D move, W or G jump, F attack; its right
/// half: ←/→ move, ↑ jump, right Ctrl or numpad 0 attack. Every gamepad has the single player's pad bindings,
/// with B as back as well (the join screen's way out).
/// </summary>
public static class DeviceMap
{
    public static readonly IReadOnlyDictionary<GameAction, Keys[]> LeftHalf = new Dictionary<GameAction, Keys[]>
    {
        [GameAction.MoveLeft] = [Keys.A],
        [GameAction.MoveRight] = [Keys.D],
        [GameAction.Jump] = [Keys.W, Keys.G],
        [GameAction.Attack] = [Keys.F],
    };

    public static readonly IReadOnlyDictionary<GameAction, Keys[]> RightHalf = new Dictionary<GameAction, Keys[]>
    {
        [GameAction.MoveLeft] = [Keys.Left],
        [GameAction.MoveRight] = [Keys.Right],
        [GameAction.Jump] = [Keys.Up],
        [GameAction.Attack] = [Keys.RightControl, Keys.NumPad0],
    };

    static readonly Keys[][] left = Flatten(LeftHalf);
    static readonly Keys[][] right = Flatten(RightHalf);

    static Keys[][] Flatten(IReadOnlyDictionary<GameAction, Keys[]> map)
    {
        var result = new Keys[ActionMap.ActionCount][];
        for (int a = 0; a < result.Length; a++)
            result[a] = map.TryGetValue((GameAction)a, out var v) ? v : [];
        return result;
    }

    /// <summary>A keyboard half's held actions and move axis (both directions held cancel out).</summary>
    public static float EvaluateHalf(bool rightHalf, in KeyboardState keyboard, Span<bool> held)
    {
        var table = rightHalf ? right : left;
        for (int a = 0; a < table.Length; a++)
        {
            bool on = false;
            foreach (var k in table[a])
                on |= keyboard.IsKeyDown(k);
            held[a] = on;
        }
        return (held[(int)GameAction.MoveRight] ? 1f : 0f) - (held[(int)GameAction.MoveLeft] ? 1f : 0f);
    }

    /// <summary>One gamepad alone (no keyboard), as the single player's pad, with B as back too.</summary>
    public static float EvaluatePad(in GamePadState pad, Span<bool> held)
    {
        float axis = ActionMap.Evaluate(default, pad, held);
        if (pad.IsConnected)
            held[(int)GameAction.Back] |= pad.IsButtonDown(Buttons.B);
        return axis;
    }

    /// <summary>
    /// Writes every device's state of this frame; <paramref name="pads"/> are players one to four. While the
    /// window is away nothing is held, but a pad still plugged in stays connected (losing focus is no unplug).
    /// </summary>
    public static void Feed(DeviceInputs devices, in KeyboardState keyboard, ReadOnlySpan<GamePadState> pads, bool active, Span<bool> scratch)
    {
        ArgumentNullException.ThrowIfNull(devices);
        if (!active)
        {
            for (int i = 0; i < DeviceInputs.Count; i++)
            {
                var d = (InputDevice)i;
                bool connected = !DeviceInputs.IsPad(d) || (i - (int)InputDevice.Pad1 < pads.Length && pads[i - (int)InputDevice.Pad1].IsConnected);
                devices.SetFrame(d, connected, [], 0f);
            }
            return;
        }
        float axis = EvaluateHalf(false, keyboard, scratch);
        devices.SetFrame(InputDevice.KeyboardLeft, true, scratch, axis);
        axis = EvaluateHalf(true, keyboard, scratch);
        devices.SetFrame(InputDevice.KeyboardRight, true, scratch, axis);
        for (int i = 0; i < 4; i++)
        {
            var pad = i < pads.Length ? pads[i] : default;
            axis = EvaluatePad(pad, scratch);
            devices.SetFrame(InputDevice.Pad1 + i, pad.IsConnected, scratch, axis);
        }
    }

    public static readonly PlayerIndex[] PadIndices = [PlayerIndex.One, PlayerIndex.Two, PlayerIndex.Three, PlayerIndex.Four];
}
