namespace Stickbrawl.Engine;

/// <summary>The controls that can each drive a fighter of their own: two halves of the keyboard and four gamepads.</summary>
public enum InputDevice
{
    KeyboardLeft,
    KeyboardRight,
    Pad1,
    Pad2,
    Pad3,
    Pad4,
}

/// <summary>
/// One <see cref="ActionInput"/> per device, with whether the device is there (a gamepad can be unplugged;
/// the keyboard halves always are). The front end writes every device before each frame; the game reads
/// them through <c>scene.GetSingleton&lt;DeviceInputs&gt;()</c>.
/// </summary>
public sealed class DeviceInputs
{
    public const int Count = 6;

    readonly ActionInput[] inputs = new ActionInput[Count];
    readonly bool[] connected = new bool[Count];

    public DeviceInputs()
    {
        for (int i = 0; i < Count; i++)
            inputs[i] = new ActionInput();
        connected[(int)InputDevice.KeyboardLeft] = true;
        connected[(int)InputDevice.KeyboardRight] = true;
    }

    public static bool IsPad(InputDevice device) => device >= InputDevice.Pad1;

    public static bool IsValid(InputDevice device) => (uint)device < Count;

    public ActionInput this[InputDevice device] => inputs[(int)device];

    public bool IsConnected(InputDevice device) => IsValid(device) && connected[(int)device];

    /// <summary>Reports this frame's state of a device; a device that is not there holds nothing.</summary>
    public void SetFrame(InputDevice device, bool isConnected, ReadOnlySpan<bool> held, float moveAxis)
    {
        if (!IsValid(device))
            return;
        connected[(int)device] = isConnected;
        if (isConnected)
            inputs[(int)device].SetFrame(held, moveAxis);
        else
            inputs[(int)device].SetFrame([], 0f);
    }
}
