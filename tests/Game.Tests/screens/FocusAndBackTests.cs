/*
 * Sends focus and back commands through the UI toolkit on the menu, in a fight, on the pause panel
 * and on the end screen, and checks where the focus lands and what state the game is in. Keys runs
 * a frame after each command; tests that need two inputs in one frame call Navigate themselves.
 * HostProbe stands in for the Android host and records its messages, so an exit request shows up
 * as an entry in a list. The last tests switch the window's focus off and on instead of pressing
 * keys.
 */
using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.GameTests;

/// <summary>The keyboard and gamepad focus and the back key on the game's own screens, through the toolkit.</summary>
public class FocusAndBackTests
{
    sealed class HostProbe : IAndroidHost
    {
        public readonly List<string> messages = new();

        public void KoloToAndroid(string message) => messages.Add(message);
    }

    /// <summary>
    /// Puts both ends of the bridge in the scene: the component that sends and the host that
    /// receives. Without the probe an exit request would leave nothing to check.
    /// </summary>
    static HostProbe AttachHost(Scene scene)
    {
        scene.CreateNode("Bridge").AddComponent<Vexo_GameManager>();
        var host = new HostProbe();
        scene.SetSingleton<IAndroidHost>(host);
        return host;
    }

    /// <summary>
    /// One frame for each command, so the next one meets the screen and focus left by the one
    /// before.
    /// </summary>
    static void Keys(UISystem ui, Action frame, params UINavCommand[] commands)
    {
        foreach (var c in commands)
        {
            ui.Navigate(c);
            frame();
        }
    }

    [Fact]
    public void On_the_menu_the_keys_reach_every_button_open_the_missions_and_back_ends_in_an_exit_request()
    {
        var m = new MenuScene();
        var host = AttachHost(m.Arena.Scene);
        m.Start();
        m.Run(2f);
        void Frame() => m.Run(FighterArenaFrame);

        Keys(m.UI, Frame, UINavCommand.Right);
        Assert.Equal(MenuLayout.PlayName, m.UI.Focused?.Name);
        Keys(m.UI, Frame, UINavCommand.Left);
        Assert.Equal(MenuLayout.MissionsName, m.UI.Focused?.Name);
        Keys(m.UI, Frame, UINavCommand.Up);
        Assert.Equal(MenuLayout.QuitName, m.UI.Focused?.Name);
        Keys(m.UI, Frame, UINavCommand.Down, UINavCommand.Submit);
        Assert.True(m.Parts.missionsScreen.Panel!.ActiveSelf);
        // The open screen takes the focus at once: the menu's buttons are hidden under it.
        Assert.Equal(MenuLayout.MissionsBackName, m.UI.Focused?.Name);

        // Back closes the innermost screen first. With the missions open it sends no message; only
        // the second Back, on the bare menu, asks to exit.
        Keys(m.UI, Frame, UINavCommand.Back);
        Assert.False(m.Parts.missionsScreen.Panel!.ActiveSelf);
        Assert.Empty(host.messages);
        Assert.NotNull(m.UI.Focused);

        Keys(m.UI, Frame, UINavCommand.Back);
        Assert.Equal([Vexo_GameManager.ExitMessage], host.messages);
        Assert.False(m.Game.inGameplay);
    }

    [Fact]
    public void The_quit_button_asks_the_host_to_exit()
    {
        var m = new MenuScene();
        var host = AttachHost(m.Arena.Scene);
        m.Start();
        m.Run(2f);
        m.Press(MenuLayout.QuitName);
        Assert.Equal([Vexo_GameManager.ExitMessage], host.messages);
    }

    [Fact]
    public void The_privacy_notice_takes_the_focus_and_back_declines_it()
    {
        var m = new MenuScene();
        // The notice is set up by hand as not yet agreed and visible, before Start runs.
        PersistenData.Privacy = 0;
        m.Game.panel!.SetActive(true);
        var host = AttachHost(m.Arena.Scene);
        m.Start();
        m.Run(2f);
        Keys(m.UI, () => m.Run(FighterArenaFrame), UINavCommand.Down);
        Assert.Equal(MenuLayout.AgreeName, m.UI.Focused?.Name);
        // The menu's buttons sit under the notice's shade.
        Keys(m.UI, () => m.Run(FighterArenaFrame), UINavCommand.Down, UINavCommand.Down);
        // Two more presses down must leave the focus where it is, since the notice has only this
        // button to reach that way and those below it are covered.
        Assert.Equal(MenuLayout.AgreeName, m.UI.Focused?.Name);
        Keys(m.UI, () => m.Run(FighterArenaFrame), UINavCommand.Back);
        Assert.Equal([Vexo_GameManager.ExitMessage], host.messages);
    }

    [Fact]
    public void In_a_fight_back_pauses_the_focus_moves_on_the_pause_panel_and_back_resumes()
    {
        var s = new HudScene();
        var host = AttachHost(s.Scene);
        s.StartFight();
        void Frame() => s.Tick();

        // The fight's own controls are out of the focus: the arrows and Submit are the fighter's.
        Keys(s.UI, Frame, UINavCommand.Right, UINavCommand.Submit);
        // Right and Submit found no button to focus or press, so the fight goes on unpaused.
        Assert.Null(s.UI.Focused);
        Assert.False(s.Hud.IsPaused);

        Keys(s.UI, Frame, UINavCommand.Back);
        Assert.True(s.Hud.IsPaused);
        Assert.Equal(0f, s.Scene.Time.timeScale);
        Assert.Equal(IngameLayout.ResumeName, s.UI.Focused?.Name);
        Keys(s.UI, Frame, UINavCommand.Right);
        Assert.Equal(IngameLayout.PauseMenuName, s.UI.Focused?.Name);
        Keys(s.UI, Frame, UINavCommand.Left);
        Assert.Equal(IngameLayout.ResumeName, s.UI.Focused?.Name);

        Keys(s.UI, Frame, UINavCommand.Back);
        Assert.False(s.Hud.IsPaused);
        Assert.Equal(1f, s.Scene.Time.timeScale);
        Assert.True(s.Game.playerController!.canControl);

        // Twice in one frame: paused and resumed again, nothing left half-way.
        s.UI.Navigate(UINavCommand.Back);
        s.UI.Navigate(UINavCommand.Back);
        s.Tick();
        Assert.False(s.Hud.IsPaused);
        Assert.True(s.Game.playerController!.canControl);
        Assert.Empty(host.messages);
    }

    [Fact]
    public void Space_that_resumes_from_the_pause_panel_is_not_also_a_jump()
    {
        var s = new HudScene();
        var input = new ActionInput();
        // Registered before the fight starts so that the fighter's actions come from the frames
        // this test sets.
        s.Scene.SetSingleton(input);
        s.StartFight();
        s.Run(1f);
        Keys(s.UI, () => s.Tick(), UINavCommand.Back);
        Assert.Equal(IngameLayout.ResumeName, s.UI.Focused?.Name);
        // This timer grows until the fighter jumps. A jump on resuming would restart it, and it
        // would then fall short of the value saved here.
        float since = s.Player.sinceJumped;

        // One key, both a focus press and the jump action, in the same frame.
        var held = new bool[Enum.GetValues<GameAction>().Length];
        held[(int)GameAction.Jump] = true;
        // Jump is held and Submit sent before a single tick, as one press of Space would do. The
        // next frame releases it, so a jump delayed by a frame is caught too.
        input.SetFrame(held, 0f);
        s.UI.Navigate(UINavCommand.Submit);
        s.Tick();
        input.SetFrame([], 0f);
        s.Tick();
        Assert.False(s.Hud.IsPaused);
        Assert.True(s.Player.sinceJumped > since, "the resume press jumped");
    }

    [Fact]
    public void The_pause_panel_menu_button_is_pressed_by_submit()
    {
        var s = new HudScene();
        s.StartFight();
        // Back pauses with the focus on resume, Right moves to the menu button and Submit presses
        // it. Leaving this way must also clear the pause.
        Keys(s.UI, () => s.Tick(), UINavCommand.Back, UINavCommand.Right, UINavCommand.Submit);
        Assert.False(s.Game.inGameplay);
        Assert.False(s.Hud.IsPaused);
    }

    /// <summary>
    /// With no rating stored the card sits 60 units left, beside the rate card; once rated it
    /// stands alone at 0.
    /// </summary>
    [Theory]
    [InlineData(0, -60f)]
    [InlineData(1, 0f)]
    public void The_end_screen_starts_on_replay_back_goes_to_the_menu_and_the_card_is_centred_without_the_rate_card(int rated, float cardX)
    {
        var s = new HudScene();
        // Stored before the end screen opens, which is when the card's place is checked.
        s.Arena.Store.SetInt("PlayerRate", rated);
        s.StartFight();
        s.Hud.ShowPostGame(0, false);
        s.Run(0.5f);
        Assert.Equal(cardX, s.Hud.rating!.postGameCard!.LocalPosition.X);

        Keys(s.UI, () => s.Tick(), UINavCommand.Down);
        Assert.Equal(IngameLayout.ReplayName, s.UI.Focused?.Name);
        Keys(s.UI, () => s.Tick(), UINavCommand.Left);
        Assert.Equal(IngameLayout.X2CoinsName, s.UI.Focused?.Name);
        Keys(s.UI, () => s.Tick(), UINavCommand.Right, UINavCommand.Right);
        Assert.Equal(IngameLayout.MenuName, s.UI.Focused?.Name);
        // Left returns the focus to replay first, so it is Back that leaves for the menu and not
        // the focused button.
        Keys(s.UI, () => s.Tick(), UINavCommand.Left, UINavCommand.Back);
        Assert.False(s.Game.inGameplay);
    }

    [Fact]
    public void Losing_the_window_pauses_a_fight_and_the_pause_panel_waits_when_the_player_returns()
    {
        var s = new HudScene();
        s.StartFight();
        var focus = ApplicationFocus.Of(s.Scene);
        focus.Set(false);
        s.Tick();
        Assert.True(s.Hud.IsPaused);
        focus.Set(true);
        // Regaining the window must not resume by itself: a second later the panel is still up and
        // time still stands.
        s.Run(1f);
        Assert.True(s.Hud.IsPaused);
        Assert.Equal(0f, s.Scene.Time.timeScale);
    }

    [Fact]
    public void Losing_the_window_in_the_count_down_holds_it_until_resumed()
    {
        var s = new HudScene();
        s.StartLevel();
        s.Hud.StartPlayGame();
        s.Run(1f);
        ApplicationFocus.Of(s.Scene).Set(false);
        // Five seconds would see the count-down out if it were still running, so the player still
        // lacking control proves that it is held.
        s.Run(5f);
        Assert.True(s.Hud.IsPaused);
        Assert.False(s.Game.playerController!.canControl);
        ApplicationFocus.Of(s.Scene).Set(true);
        // Resuming lets the count-down go on, and three more seconds are enough to finish it.
        s.Hud.ResumeFromPause();
        s.Run(3f);
        Assert.True(s.Game.playerController!.canControl);
    }

    [Fact]
    public void Losing_the_window_on_the_menu_or_the_end_screen_changes_nothing()
    {
        // A new HudScene has loaded only the menu, so the first loss of focus finds no fight to
        // pause. The second comes with the end screen open, which must stay as it is.
        var s = new HudScene();
        ApplicationFocus.Of(s.Scene).Set(false);
        s.Tick();
        Assert.False(s.Hud.IsPaused);
        ApplicationFocus.Of(s.Scene).Set(true);
        s.StartFight();
        s.Hud.ShowPostGame(0, true);
        ApplicationFocus.Of(s.Scene).Set(false);
        s.Tick();
        Assert.False(s.Hud.IsPaused);
        Assert.True(s.Hud.panelPostGame!.ActiveSelf);
    }

    const float FighterArenaFrame = 1f / 60f;
}
