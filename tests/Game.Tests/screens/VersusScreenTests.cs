/*
 * Plays the versus mode through the fully built game: joining from the menu, fighting rounds,
 * pausing, losing a pad and answering the results. Composed builds the scene with simulated input
 * devices and offers two ways to act, Click for the pointer and Press for an action on one device.
 * IntoFight chains them from the menu into the first round, with the first device to join in slot
 * 0 and the second in slot 1. The tests then read the versus display, the match's slots and the
 * time scale, which is 0 while the match is held.
 */
using Stickbrawl.Content;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.GameTests.screens;

/// <summary>The game as it is composed, with the versus devices: the menu's button, the join screen, the HUD and results.</summary>
public class VersusScreenTests
{
    /// <summary>
    /// The input singletons are registered before the game is built, so they are in place when its
    /// screens are composed. Fields of this class are shared by all its helpers, so each helper
    /// leaves the devices with nothing held.
    /// </summary>
    sealed class Composed
    {
        public readonly Scene Scene = new(8);
        public readonly DeviceInputs Devices = new();
        public readonly ActionInput Keys = new();
        public readonly Stickbrawl.Game Game;
        /// <summary>
        /// One flag per action, indexed by the action's number. Press uses the same array for every
        /// device, which is why it clears its flag again before returning.
        /// </summary>
        readonly bool[] held = new bool[Enum.GetValues<GameAction>().Length];

        public Composed(int roundsToWin = 3)
        {
            Settings.InMemory().AttachTo(Scene);
            Scene.SetSingleton(Devices);
            Scene.SetSingleton(Keys);
            UISystem.Of(Scene).SetWindowSize(1280, 720);
            // PersistenData is static and is used below without naming a scene, so this scene is
            // made the current one first.
            Scene.MakeCurrent();
            // A returning player: the privacy notice was answered long ago.
            PersistenData.Privacy = 1;
            // Today's daily reward already taken: it would come up over the menu.
            PersistenData.Store.SetString(StoreKeys.DailyRewardDay, $"{Scene.Clock.Now.Year}:{Scene.Clock.Now.Month}:{Scene.Clock.Now.Day}:0");
            Game = GameScene.Build(Scene);
            // Stored after the build, yet the matches still follow it: five rounds to win gives
            // each fighter five stars.
            PersistenData.Store.SetInt(VersusMode.RoundsToWinKey, roundsToWin);
            // Every device starts connected with nothing held. The tests unplug one by passing
            // false for the same argument.
            for (int d = 0; d < DeviceInputs.Count; d++)
                Devices.SetFrame((InputDevice)d, true, [], 0f);
            Run(1.5f);
        }

        public void Run(float seconds) => Scene.Advance(seconds);

        public void Click(string name)
        {
            // Finds only widgets that are showing and throws otherwise, so each click also proves
            // that its button can be seen.
            var node = UIRoot.FindActive(Scene, name) ?? throw new InvalidOperationException(name + " is not shown");
            var at = UIRoot.WindowPoint(node);
            var ui = UISystem.Of(Scene);
            ui.PointerDown(-1, at);
            ui.PointerUp(-1, at);
            Run(0.1f);
        }

        public bool Shown(string name) => UIRoot.FindActive(Scene, name) is not null;

        /// <summary>One frame with <paramref name="action"/> held on <paramref name="device"/>, then one without.</summary>
        public void Press(InputDevice device, GameAction action)
        {
            held[(int)action] = true;
            Devices.SetFrame(device, true, held, 0f);
            Scene.Tick(1f / 60f);
            // The frame without the action separates two presses; without it, pressing the same
            // action again would look like one long hold.
            held[(int)action] = false;
            Devices.SetFrame(device, true, held, 0f);
            Scene.Tick(1f / 60f);
        }

        public VersusUI Hud => Game.versusUI!;

        /// <summary>Two humans joined from the menu, through the start count-down into the first fight.</summary>
        public void IntoFight(InputDevice first = InputDevice.KeyboardLeft, InputDevice second = InputDevice.Pad2)
        {
            Click(VersusLayout.VersusButtonName);
            // Attack joins a device to the next slot, so the order of these two presses decides
            // who is P1 and who is P2.
            Press(first, GameAction.Attack);
            Press(second, GameAction.Attack);
            Click(VersusLayout.StartName);
            // The extra 3.2 seconds carry the match past its own lead-in after the join screen's
            // count-down. A rematch, which skips the join screen, needs only the 3.2.
            Run(VersusJoinUI.StartCountdown + 3.2f);
        }
    }

    [Fact]
    public void TheVersusButtonOpensTheJoinScreenAndBackOrBLeavesIt()
    {
        var c = new Composed();
        c.Click(VersusLayout.VersusButtonName);
        Assert.True(c.Game.versusJoin!.Panel!.ActiveSelf);
        Assert.False(c.Shown(MenuLayout.PlayName));
        bool[] back = new bool[10];
        back[(int)GameAction.Back] = true;
        // No host is attached here, so a request to quit would appear only in the log, which has
        // to be captured before the key goes down.
        using (var log = Log.Capture())
        {
            c.Keys.SetFrame(back, 0f);
            c.Scene.Tick(1f / 60f);
            Assert.False(c.Game.versusJoin.Panel.ActiveSelf);
            c.Keys.SetFrame([], 0f);
            // Runs on a little after the release, so that a quit request arriving late is caught
            // too.
            c.Run(0.1f);
            // The same Esc is not also the menu's "quit?".
            Assert.DoesNotContain(log.Entries, e => e.text.Contains(Vexo_GameManager.ExitMessage, StringComparison.Ordinal));
        }
        Assert.True(c.Shown(MenuLayout.PlayName));

        c.Click(VersusLayout.VersusButtonName);
        // Pad3 has not joined, and its Back still leaves the screen.
        c.Press(InputDevice.Pad3, GameAction.Back);
        Assert.False(c.Game.versusJoin.Panel.ActiveSelf);
    }

    [Fact]
    public void AMatchShowsNamesStarsAndTheClockWithoutTheQuickPlayControls()
    {
        var c = new Composed(roundsToWin: 5);
        c.IntoFight();
        Assert.True(c.Game.VersusFighting);
        var ingame = c.Game.ingameUI!;
        Assert.Equal(["P1", "P2"], new[] { ingame.lbName[0]!.text, ingame.lbName[1]!.text });
        Assert.False(ingame.lbName[2]!.Node.ActiveInHierarchy);
        Assert.False(c.Shown(IngameLayout.JoystickName));
        Assert.False(c.Shown(IngameLayout.BackpackName));
        Assert.False(c.Shown(IngameLayout.LevelName));
        // Entries of the star array may be missing or hidden, so only those present and active are
        // counted: two fighters with five each make 10.
        int stars = 0;
        foreach (var s in c.Hud.stars)
        {
            if (s.IsPresent() && s.Node.ActiveInHierarchy)
                stars++;
        }
        Assert.Equal(2 * 5, stars);
        c.Run(1f);
        // The clock runs down: 1:29 is 89 seconds left.
        Assert.Equal("1:29", c.Hud.lbClock!.text);
    }

    [Fact]
    public void ARoundsBannerNamesItsWinnerAndTheResultsOfferRematchAndMenu()
    {
        var c = new Composed(roundsToWin: 3);
        c.IntoFight();
        for (int round = 0; round < 3; round++)
        {
            // The damage is meant to end the round in one blow, and passing player 0 as the
            // attacker credits the win to P1.
            c.Game.players[1]!.characterHealth!.TakeDamage(100000f, c.Game.players[0], false);
            c.Run(0.1f);
            Assert.True(c.Hud.BannerShown);
            // Rounds 0 and 1 show the round banner; the win in round 2 is the third of three and
            // shows the match banner instead.
            Assert.Equal(Texts.Format(round < 2 ? TextKey.VersusRoundWin : TextKey.VersusMatchWin, "P1"), c.Hud.BannerText);
            Assert.Equal(VersusUI.StarOn, c.Hud.stars[round]!.color);
            if (round < 2)
                c.Run(5.5f);
        }
        c.Run(Stickbrawl.Game.VersusEndWait + 0.5f);
        Assert.True(c.Hud.ResultsShown);
        Assert.False(c.Shown("Clock"));
        Assert.Equal(Texts.Format(TextKey.VersusResultsWin, "P1"), c.Hud.lbResultTitle!.text);
        // P1 took three rounds with three knock-outs and never fell; P2's row below is the
        // reverse.
        Assert.Equal(["P1", "3", "3", "0"], new[] { c.Hud.ResultCell(0, 0), c.Hud.ResultCell(0, 1), c.Hud.ResultCell(0, 2), c.Hud.ResultCell(0, 3) });
        Assert.Equal(["P2", "0", "0", "3"], new[] { c.Hud.ResultCell(1, 0), c.Hud.ResultCell(1, 1), c.Hud.ResultCell(1, 2), c.Hud.ResultCell(1, 3) });
        // A versus match pays no coins, even to its winner.
        Assert.Equal(0, PersistenData.Coin);

        c.Click(VersusLayout.RematchName);
        c.Run(3.2f);
        Assert.False(c.Hud.ResultsShown);
        Assert.True(c.Shown("Clock"));
        Assert.True(c.Game.VersusFighting);
        // A rematch keeps the players but starts the score from zero.
        Assert.All(c.Game.versus!.slots, s => Assert.Equal(0, s.wins));

        // The blow has no attacker this time. The pause menu is then opened just after it, so
        // leaving has to work while the round is still being wound up.
        c.Game.players[0]!.characterHealth!.TakeDamage(100000f, null, false);
        c.Run(0.2f);
        c.Game.ingameUI!.ShowPause();
        c.Click(IngameLayout.PauseMenuName);
        Assert.True(c.Shown(MenuLayout.PlayName));
        Assert.False(c.Game.InVersus);
    }

    [Fact]
    public void AnUnpluggedPadHoldsTheMatchUntilItIsBackOrHandedToTheComputer()
    {
        var c = new Composed();
        c.IntoFight(InputDevice.Pad1, InputDevice.Pad2);
        c.Devices.SetFrame(InputDevice.Pad2, false, [], 0f);
        c.Run(0.1f);
        // The match is held by stopping scaled time, and the display names the slot whose pad is
        // missing.
        Assert.Equal(0f, c.Scene.Time.timeScale);
        Assert.Equal(1, c.Hud.UnpluggedSlot);
        Assert.True(c.Shown(VersusLayout.HandOverName));
        c.Devices.SetFrame(InputDevice.Pad2, true, [], 0f);
        c.Run(0.1f);
        Assert.Equal(1f, c.Scene.Time.timeScale);
        Assert.False(c.Shown(VersusLayout.HandOverName));

        // Paused by a player too: the pad's return leaves the pause panel holding the match.
        c.Game.ingameUI!.ShowPause();
        c.Devices.SetFrame(InputDevice.Pad2, false, [], 0f);
        c.Run(0.1f);
        c.Devices.SetFrame(InputDevice.Pad2, true, [], 0f);
        c.Run(0.1f);
        // Two things held the match, the missing pad and the pause panel. The pad's return lifts
        // only its own hold, so time stays at 0 until the player resumes.
        Assert.Equal(0f, c.Scene.Time.timeScale);
        c.Game.ingameUI.ResumeFromPause();

        c.Devices.SetFrame(InputDevice.Pad2, false, [], 0f);
        c.Run(0.1f);
        c.Click(VersusLayout.HandOverName);
        Assert.Equal(1f, c.Scene.Time.timeScale);
        Assert.Equal(VersusSlotKind.Computer, c.Game.versus!.slots[1].kind);
        // The same fighter carries on under the computer, so the match goes on without a new
        // round.
        Assert.True(c.Game.players[1]!.Node.Get<AIController>()!.Enabled);
        Assert.True(c.Game.VersusFighting);

        // The last human gone: back to the join screen with the slots as they were left.
        c.Devices.SetFrame(InputDevice.Pad1, false, [], 0f);
        c.Run(0.1f);
        c.Click(VersusLayout.HandOverName);
        // With no human left the match ends, instead of letting two computers play it out.
        Assert.False(c.Game.InVersus);
        Assert.True(c.Game.versusJoin!.Panel!.ActiveSelf);
        Assert.Equal([VersusSlotKind.Computer, VersusSlotKind.Computer], new[] { c.Game.versusJoin.mode.slots[0].kind, c.Game.versusJoin.mode.slots[1].kind });
        Assert.Equal(1f, c.Scene.Time.timeScale);
    }

    [Fact]
    public void TheJoinScreenAndTheMatchSpeakTheChosenLanguageAndFollowAChange()
    {
        var c = new Composed();
        c.Click(VersusLayout.VersusButtonName);
        var join = c.Game.versusJoin!;
        Assert.Equal(Texts.Get(TextKey.VersusJoin, 0), join.lbState[0]!.text);
        PersistenData.Language = 1;
        c.Run(0.1f);
        Assert.Equal(Texts.Get(TextKey.VersusJoin, 1), join.lbState[0]!.text);
        Assert.Equal(Texts.Format(TextKey.VersusRounds, 3), join.lbRounds!.text);
        // Guards the language checks: if both languages had the same text, a label that was never
        // redrawn could pass.
        Assert.NotEqual(Texts.Get(TextKey.VersusRounds, 0), Texts.Get(TextKey.VersusRounds, 1));
        // Both slots go to the computer, so the name labels hold a translated word, where a human
        // would be shown as P1 or P2.
        c.Click(VersusLayout.ComputerPrefix + "0");
        c.Click(VersusLayout.ComputerPrefix + "1");
        c.Click(VersusLayout.StartName);
        c.Run(VersusJoinUI.StartCountdown + 3.2f);
        Assert.True(c.Game.VersusFighting);
        Assert.Equal(Texts.Get(TextKey.VersusComputer, 1), c.Game.ingameUI!.lbName[0]!.text);
        PersistenData.Language = 0;
        c.Run(0.1f);
        // The name changes during the fight, without a new round or a new match.
        Assert.Equal(Texts.Get(TextKey.VersusComputer, 0), c.Game.ingameUI!.lbName[0]!.text);
    }

    [Fact]
    public void StartOnAnyHumansPadPausesAndResumes()
    {
        var c = new Composed();
        c.IntoFight(InputDevice.KeyboardLeft, InputDevice.Pad3);
        c.Press(InputDevice.Pad3, GameAction.Pause);
        Assert.True(c.Game.ingameUI!.IsPaused);
        Assert.Equal(0f, c.Scene.Time.timeScale);
        // Time is stopped at this point, so the second press shows that the pads are still read
        // while the match is paused.
        c.Press(InputDevice.Pad3, GameAction.Pause);
        Assert.False(c.Game.ingameUI.IsPaused);
        Assert.Equal(1f, c.Scene.Time.timeScale);
    }

    [Theory]
    // A gamepad's attack or Start is rematch; its B is the menu.
    [InlineData(GameAction.Attack, true)]
    [InlineData(GameAction.Pause, true)]
    [InlineData(GameAction.Back, false)]
    public void APlayerWithAPadAnswersTheResultsWithoutAPointer(GameAction press, bool rematch)
    {
        var c = new Composed(roundsToWin: 3);
        c.IntoFight(InputDevice.Pad1, InputDevice.Pad2);
        for (int round = 0; round < 3; round++)
        {
            c.Game.players[1]!.characterHealth!.TakeDamage(100000f, c.Game.players[0], false);
            // The first two waits lead into the next round; the last one covers the delay before
            // the results appear.
            c.Run(round < 2 ? 5.6f : Stickbrawl.Game.VersusEndWait + 0.6f);
        }
        Assert.True(c.Hud.ResultsShown);
        // Pad2 belongs to the loser, so the answer is not reserved for the winner.
        c.Press(InputDevice.Pad2, press);
        c.Run(0.1f);
        Assert.False(c.Hud.ResultsShown);
        // A rematch stays in versus and keeps the menu hidden; Back leaves versus and brings the
        // menu up.
        Assert.Equal(rematch, c.Game.InVersus);
        Assert.Equal(!rematch, c.Shown(MenuLayout.PlayName));
    }

    [Fact]
    public void AnotherPlayersAttackHandsAnUnpluggedPadsFighterToTheComputer()
    {
        var c = new Composed();
        c.IntoFight(InputDevice.KeyboardLeft, InputDevice.Pad2);
        c.Devices.SetFrame(InputDevice.Pad2, false, [], 0f);
        c.Run(0.1f);
        Assert.Equal(1, c.Hud.UnpluggedSlot);
        // The attack comes from the player still connected and does what the hand-over button
        // does, so nobody needs a pointer.
        c.Press(InputDevice.KeyboardLeft, GameAction.Attack);
        Assert.Equal(VersusSlotKind.Computer, c.Game.versus!.slots[1].kind);
        Assert.Equal(1f, c.Scene.Time.timeScale);
    }
}
