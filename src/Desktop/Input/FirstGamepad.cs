using Microsoft.Xna.Framework.Input;

namespace Stickbrawl.Desktop.Input;

/// <summary>
/// The gamepad that drives the player: the first one connected. A pad plugged in mid-game is picked up at the
/// next frame; when it is pulled out the next connected one takes over, and with none the state reads
/// disconnected, so nothing it held stays held.
/// </summary>
public sealed class FirstGamepad
{
    int index = -1;

    /// <summary>The index in use, or −1 with none connected.</summary>
    public int Index => index;

    public GamePadState Read(Func<int, GamePadState> stateOf)
    {
        ArgumentNullException.ThrowIfNull(stateOf);
        if (index >= 0)
        {
            var state = stateOf(index);
            if (state.IsConnected)
                return state;
            index = -1;
        }
        for (int i = 0; i < GamePad.MaximumGamePadCount; i++)
        {
            var state = stateOf(i);
            if (state.IsConnected)
            {
                index = i;
                return state;
            }
        }
        return default;
    }
}
