using Microsoft.Xna.Framework.Input;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Desktop.Input;

/// <summary>
/// The keyboard and the first gamepad as focus commands for the screens: arrows or WASD, the d-pad or the left
/// stick move the focus; Enter or Space, the pad's A press; Esc, the pad's B or Back go back. Keys come from
/// the window's events (a held arrow repeats as the system repeats it); the pad repeats a held direction itself.
/// </summary>
public sealed class NavigationInput
{
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.12f;
    const float StickThreshold = 0.5f;

    GamePadState lastPad;
    UINavCommand? heldDirection;
    float heldFor;
    float nextRepeat;

    /// <summary>The focus command of a key, or null.</summary>
    public static UINavCommand? ForKey(Keys key) => key switch
    {
        Keys.Up or Keys.W => UINavCommand.Up,
        Keys.Down or Keys.S => UINavCommand.Down,
        Keys.Left or Keys.A => UINavCommand.Left,
        Keys.Right or Keys.D => UINavCommand.Right,
        Keys.Enter or Keys.Space => UINavCommand.Submit,
        Keys.Escape => UINavCommand.Back,
        _ => null,
    };

    /// <summary>This frame's key events as commands; without events, the keys that went down between the two states.</summary>
    public static void FeedKeys(UISystem ui, KeyEvents events, in KeyboardState previous, in KeyboardState now)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(events);
        // Alt+Enter is the fullscreen switch, not a press.
        bool alt = now.IsKeyDown(Keys.LeftAlt) || now.IsKeyDown(Keys.RightAlt) || events.IsHeld(Keys.LeftAlt) || events.IsHeld(Keys.RightAlt);
        if (events.Seen)
        {
            for (int i = 0; i < events.Count; i++)
            {
                var (key, down, repeat) = events[i];
                if (!down || ForKey(key) is not { } command)
                    continue;
                // A held Enter or Esc does not press again and again; a held arrow walks on.
                if (repeat && command is UINavCommand.Submit or UINavCommand.Back)
                    continue;
                if (alt && command == UINavCommand.Submit)
                    continue;
                ui.Navigate(command);
            }
            return;
        }
        foreach (var key in (ReadOnlySpan<Keys>)[Keys.Up, Keys.W, Keys.Down, Keys.S, Keys.Left, Keys.A, Keys.Right, Keys.D, Keys.Enter, Keys.Space, Keys.Escape])
        {
            if (now.IsKeyDown(key) && !previous.IsKeyDown(key) && ForKey(key) is { } command && !(alt && command == UINavCommand.Submit))
                ui.Navigate(command);
        }
    }

    /// <summary>The pad's presses as commands, and a held direction repeated; <paramref name="dt"/> is the frame's real time.</summary>
    public void FeedPad(UISystem ui, in GamePadState pad, float dt)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var last = lastPad;
        lastPad = pad;
        if (!pad.IsConnected)
        {
            heldDirection = null;
            return;
        }
        if (Pressed(pad, last, Buttons.A))
            ui.Navigate(UINavCommand.Submit);
        if (Pressed(pad, last, Buttons.B) || Pressed(pad, last, Buttons.Back))
            ui.Navigate(UINavCommand.Back);

        var direction = Direction(pad);
        if (direction != heldDirection)
        {
            heldDirection = direction;
            heldFor = 0f;
            nextRepeat = RepeatDelay;
            if (direction is { } first)
                ui.Navigate(first);
            return;
        }
        if (direction is not { } held)
            return;
        heldFor += Math.Max(0f, dt);
        while (heldFor >= nextRepeat)
        {
            ui.Navigate(held);
            nextRepeat += RepeatInterval;
        }
    }

    static bool Pressed(in GamePadState now, in GamePadState last, Buttons b) =>
        now.IsButtonDown(b) && !(last.IsConnected && last.IsButtonDown(b));

    static UINavCommand? Direction(in GamePadState pad)
    {
        var stick = pad.ThumbSticks.Left;
        if (pad.IsButtonDown(Buttons.DPadUp) || stick.Y >= StickThreshold)
            return UINavCommand.Up;
        if (pad.IsButtonDown(Buttons.DPadDown) || stick.Y <= -StickThreshold)
            return UINavCommand.Down;
        if (pad.IsButtonDown(Buttons.DPadLeft) || stick.X <= -StickThreshold)
            return UINavCommand.Left;
        if (pad.IsButtonDown(Buttons.DPadRight) || stick.X >= StickThreshold)
            return UINavCommand.Right;
        return null;
    }
}
