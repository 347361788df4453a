/*
 * Drives the key rebinding screen from a paused fight, using focus commands and raw key presses.
 * Open does the whole walk from fight to pause panel to controls screen, and the tests go on from
 * there with Nav and Tap, which both end in a frame. Results are read in three places: the
 * captions, the KeyBindings object and the stored string.
 */
using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.GameTests;

/// <summary>The controls screen over the paused fight, driven by the keys as a player would.</summary>
public class ControlsScreenTests
{
    /// <summary>
    /// Back pauses the fight, Down moves the focus to the controls button and Submit presses it.
    /// The screen has to be assigned to the pause panel before that press, or there is nothing for
    /// the button to open.
    /// </summary>
    static (HudScene s, ControlsUI screen, KeyBindings bindings) Open()
    {
        var s = new HudScene();
        var bindings = KeyBindings.Load(s.Arena.Store);
        var screen = ControlsLayout.Build(s.Root.Node, bindings);
        s.Hud.pause!.controlsUI = screen;
        s.StartFight();
        Nav(s, UINavCommand.Back);
        Nav(s, UINavCommand.Down);
        Assert.Equal(IngameLayout.PauseControlsName, s.UI.Focused?.Name);
        Nav(s, UINavCommand.Submit);
        Assert.True(screen.IsShown);
        return (s, screen, bindings);
    }

    static void Nav(HudScene s, UINavCommand c)
    {
        s.UI.Navigate(c);
        s.Tick();
    }

    /// <summary>
    /// Press and release both land before the frame runs, so the screen has to notice a key that is
    /// already up again.
    /// </summary>
    static void Tap(HudScene s, Key key)
    {
        s.Scene.Input.SetKey(key, true);
        s.Scene.Input.SetKey(key, false);
        s.Tick();
    }

    /// <summary>
    /// Labels stand in the order of KeyBindings.Rebindable. An action outside that array gives
    /// index -1 and the lookup throws.
    /// </summary>
    static string Caption(ControlsUI screen, GameAction action) => screen.keyLabels[Array.IndexOf(KeyBindings.Rebindable, action)]!.text;

    [Fact]
    public void The_screen_lists_the_keys_and_a_key_pressed_while_waiting_becomes_the_binding()
    {
        var (s, screen, bindings) = Open();
        Assert.Equal("A / ←", Caption(screen, GameAction.MoveLeft));
        Assert.Equal("W / ↑ / Space", Caption(screen, GameAction.Jump));
        Assert.Equal(ControlsLayout.KeyPrefix + GameAction.MoveLeft, s.UI.Focused?.Name);

        Nav(s, UINavCommand.Submit);
        Assert.Equal(GameAction.MoveLeft, screen.Capturing);
        // The arrows bind too while waiting: the focus holds still.
        Tap(s, Key.Down);
        Assert.Null(screen.Capturing);
        // Only the first key is replaced: A becomes Down, and Left keeps the second place.
        Assert.Equal([Key.Down, Key.Left], bindings.Of(GameAction.MoveLeft));
        Assert.Equal("↓ / ←", Caption(screen, GameAction.MoveLeft));
        Assert.Equal(ControlsLayout.KeyPrefix + GameAction.MoveLeft, s.UI.Focused?.Name);
        Assert.Equal("Down Left", s.Arena.Store.GetString(KeyBindings.StoreKey(GameAction.MoveLeft)));

        // Esc while waiting gives up and leaves the screen open.
        Nav(s, UINavCommand.Submit);
        // Escape arrives as a raw key and as Back in one frame. Together they may only end the
        // waiting, not close the screen as well.
        s.Scene.Input.SetKey(Key.Escape, true);
        s.UI.Navigate(UINavCommand.Back);
        s.Tick();
        s.Scene.Input.SetKey(Key.Escape, false);
        Assert.Null(screen.Capturing);
        Assert.True(screen.IsShown);
        Assert.Equal([Key.Down, Key.Left], bindings.Of(GameAction.MoveLeft));
    }

    [Fact]
    public void A_key_another_action_holds_asks_to_swap_and_swaps_only_when_told()
    {
        var (s, screen, bindings) = Open();
        Nav(s, UINavCommand.Submit);
        Tap(s, Key.J);
        s.Tick();
        Assert.True(screen.IsAskingToSwap);
        Assert.Contains("J", screen.lbConflict!.text, StringComparison.Ordinal);
        Assert.Equal(ControlsLayout.SwapName, s.UI.Focused?.Name);
        // Back answers no: the question closes and MoveLeft keeps A.
        Nav(s, UINavCommand.Back);
        Assert.False(screen.IsAskingToSwap);
        Assert.Equal([Key.A, Key.Left], bindings.Of(GameAction.MoveLeft));

        Nav(s, UINavCommand.Submit);
        Tap(s, Key.J);
        s.Tick();
        Nav(s, UINavCommand.Submit);
        // The swap trades single keys: J goes to MoveLeft, A takes J's place in Attack, and K and
        // Left stay put.
        Assert.Equal([Key.J, Key.Left], bindings.Of(GameAction.MoveLeft));
        Assert.Equal([Key.A, Key.K], bindings.Of(GameAction.Attack));
    }

    [Fact]
    public void Back_closes_the_screen_onto_the_pause_panel_and_the_pause_key_does_not_resume_under_it()
    {
        var (s, screen, _) = Open();
        var input = new ActionInput();
        s.Scene.SetSingleton(input);
        // Indexed by the action's number, hence one slot for each enum value. The empty array
        // passed later releases the key.
        var held = new bool[Enum.GetValues<GameAction>().Length];
        held[(int)GameAction.Pause] = true;
        input.SetFrame(held, 0f);
        s.Tick();
        input.SetFrame([], 0f);
        s.Tick();
        Assert.True(s.Hud.IsPaused);

        Nav(s, UINavCommand.Back);
        Assert.False(screen.IsShown);
        Assert.True(s.Hud.IsPaused);
        Assert.Equal(IngameLayout.ResumeName, s.UI.Focused?.Name);
        Nav(s, UINavCommand.Back);
        Assert.False(s.Hud.IsPaused);
    }
}
