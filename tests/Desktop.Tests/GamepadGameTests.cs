/*
 * Plays the composed game from menu to fight and back with nothing but simulated gamepad states.
 * Each frame, Pad feeds one GamePadState both to NavigationInput, which moves the UI focus, and to
 * ActionMap, whose result goes into the scene's ActionInput singleton; then it ticks the scene.
 * The test makes the scene current and attaches in-memory settings before building the game, and
 * creates the Pad last. No real window or device is needed, and time passes only through Pad's
 * ticks.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Stickbrawl.Content;
using Stickbrawl.Content.Layouts;
using Stickbrawl.Desktop.Input;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Desktop.Tests;

/// <summary>The whole game as it is composed, played with a simulated gamepad through the desktop's bindings.</summary>
[Collection("Desktop log")]
public class GamepadGameTests
{
    const float Frame = 1f / 60f;

    sealed class Pad
    {
        readonly Scene scene;
        readonly UISystem ui;
        readonly NavigationInput nav = new();
        readonly ActionInput actions;
        /// <summary>
        /// One array reused for every frame. C# runs ActionMap.Evaluate before it enters SetFrame,
        /// so SetFrame sees whatever Evaluate wrote into it.
        /// </summary>
        readonly bool[] held = new bool[ActionMap.ActionCount];

        public Pad(Scene scene)
        {
            this.scene = scene;
            ui = UISystem.Of(scene);
            ui.SetWindowSize(1280, 720);
            actions = new ActionInput();
            scene.SetSingleton(actions);
        }

        // One frame with these buttons down, then one with none: a press and its release.
        public void Press(Buttons buttons)
        {
            Frame(State(buttons));
            Frame(State(0));
        }

        public void Frame(GamePadState state)
        {
            nav.FeedPad(ui, state, GamepadGameTests.Frame);
            actions.SetFrame(held, ActionMap.Evaluate(default, state, held));
            scene.Tick(GamepadGameTests.Frame);
        }

        public void Idle(float seconds)
        {
            // The cast drops the fraction, and 1/60 as a float lies slightly above the true value,
            // so 2 s gives 119 frames rather than 120. Waits need a little slack for that.
            for (int i = 0; i < (int)(seconds / GamepadGameTests.Frame); i++)
                Frame(State(0));
        }

        /// <summary>
        /// The D-pad has its own struct, so its four flags are copied out of the button mask. A
        /// state built this way counts as connected even with no button down.
        /// </summary>
        static GamePadState State(Buttons b) => new(new GamePadThumbSticks(Vector2.Zero, Vector2.Zero), new GamePadTriggers(0f, 0f),
            new GamePadButtons(b), new GamePadDPad(
                (b & Buttons.DPadUp) != 0 ? ButtonState.Pressed : ButtonState.Released,
                (b & Buttons.DPadDown) != 0 ? ButtonState.Pressed : ButtonState.Released,
                (b & Buttons.DPadLeft) != 0 ? ButtonState.Pressed : ButtonState.Released,
                (b & Buttons.DPadRight) != 0 ? ButtonState.Pressed : ButtonState.Released));
    }

    [Fact]
    public void A_gamepad_alone_plays_from_the_menu_pauses_resumes_and_goes_back_to_the_menu()
    {
        var scene = new Scene(5);
        scene.MakeCurrent();
        var store = Settings.InMemory().AttachTo(scene);
        store.SetInt("Privacy", 1);
        var game = GameScene.Build(scene);
        var pad = new Pad(scene);
        var ui = UISystem.Of(scene);
        pad.Idle(2f);

        // A fresh player: the day's reward comes up first and takes the focus; A collects it.
        pad.Press(Buttons.DPadRight);
        pad.Press(Buttons.A);
        pad.Idle(1f);
        // Collecting the reward may leave the focus on Play or elsewhere, so a step is taken only
        // when it is needed.
        if (ui.Focused?.Name != MenuLayout.PlayName)
            pad.Press(Buttons.DPadRight);
        Assert.Equal(MenuLayout.PlayName, ui.Focused?.Name);
        pad.Press(Buttons.A);
        Assert.True(game.inGameplay);
        // No weapon owned: the count-down runs at once; then the fight.
        pad.Idle(3.5f);
        Assert.True(game.playerController!.canControl);

        pad.Press(Buttons.B);
        Assert.True(game.ingameUI!.IsPaused);
        Assert.Equal(IngameLayout.ResumeName, ui.Focused?.Name);
        // B opened the panel and Back closes it: the same command pauses or resumes depending on
        // what is showing.
        pad.Press(Buttons.Back);
        Assert.False(game.ingameUI.IsPaused);

        pad.Press(Buttons.Start);
        Assert.True(game.ingameUI.IsPaused);
        // The panel opens with Resume focused, so one step right reaches the menu button.
        pad.Press(Buttons.DPadRight);
        Assert.Equal(IngameLayout.PauseMenuName, ui.Focused?.Name);
        pad.Press(Buttons.A);
        Assert.False(game.inGameplay);
    }
}
