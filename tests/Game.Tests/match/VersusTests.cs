/*
 * Covers versus matches from the join screen to the results. VersusScene fills a VersusMode's
 * slots, starts the match through the director and lets tests kill fighters and step through
 * rounds; JoinScreen drives the join panel alone by feeding device frames. The mode's own rules
 * are tested last, without a scene. Events take effect as scene time runs, so a test calls Run or
 * Tick between an action and its check.
 */
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests.match;

/// <summary>
/// The director's scene with the per-device input: versus matches with human slots (their devices left
/// idle, so they stand still and only die when a test kills them) and computer slots.
/// </summary>
sealed class VersusScene
{
    public readonly DirectorScene D;
    public readonly DeviceInputs Devices = new();
    public readonly VersusMode Mode = new();

    /// <summary>
    /// Each letter fills the slot at its index: H is a human, C a computer, anything else leaves it
    /// empty. "HC.H" gives humans in slots 0 and 3, a computer in 1 and nobody in 2. The callback
    /// is handed on to DirectorScene, for settings that must be stored beforehand.
    /// </summary>
    public VersusScene(string kinds, Action<Settings>? before = null)
    {
        D = new DirectorScene(before: before);
        D.Scene.SetSingleton(Devices);
        for (int i = 0; i < kinds.Length; i++)
        {
            var s = Mode.slots[i];
            s.kind = kinds[i] switch { 'H' => VersusSlotKind.Human, 'C' => VersusSlotKind.Computer, _ => VersusSlotKind.Empty };
            // Devices go by slot index, not by order among the humans, so slot 3 has Pad4 even
            // when slot 2 is empty.
            s.device = InputDevice.Pad1 + i;
            if (s.kind == VersusSlotKind.Human)
                Devices.SetFrame(s.device, true, [], 0f);
        }
    }

    public Stickbrawl.Game Game => D.Director;

    /// <summary>Into the first round's fight.</summary>
    public VersusScene Fight()
    {
        Game.StartVersus(Mode);
        // Three count steps and the fight text come before fighting starts; the extra 0.2 s steps
        // clear of the boundary.
        D.Run(Stickbrawl.Game.CountStep * 3 + Stickbrawl.Game.FightTextTime + 0.2f);
        return this;
    }

    /// <summary>
    /// A negative attacker passes null, a death that names nobody as the killer.
    /// </summary>
    public void Kill(int slot, int attacker = -1) =>
        D.Kill(slot, attacker >= 0 ? D.Director.players[attacker] : null);

    /// <summary>Through the slow motion and the slide into the next round's fight.</summary>
    public void NextFight() => D.Run(3f + Stickbrawl.Game.CountStep * 3 + Stickbrawl.Game.FightTextTime + 0.2f);
}

public class VersusRoundTests
{
    /// <summary>
    /// Names and layers follow the slot index, so the gap at slot 2 stays: the last fighter is P4
    /// on the first fighter layer plus 3. Human fighters keep their AIController but disabled, and
    /// carry a Controller on a pilot child node that computers lack.
    /// </summary>
    [Fact]
    public void TheFilledSlotsSpawnNamedOnTheirOwnLayersAndOnlyComputersThink()
    {
        var v = new VersusScene("HC.H").Fight();
        var p = v.Game.players;
        Assert.Equal(["P1", Texts.Get(TextKey.VersusComputer), "P4"], new[] { p[0]!.Node.Name, p[1]!.Node.Name, p[3]!.Node.Name });
        Assert.False(p[2].IsPresent());
        Assert.Equal(3, v.Game.AlivePlayers);
        Assert.Equal(Stickbrawl.Game.FirstFighterLayer + 3, p[3]!.Node.Layer);
        Assert.False(p[0]!.Node.Get<AIController>()!.Enabled);
        Assert.True(p[1]!.Node.Get<AIController>()!.Enabled);
        Assert.NotNull(p[0]!.Node.Find(Stickbrawl.Game.PilotName)?.Get<Controller>());
        Assert.Null(p[1]!.Node.Find(Stickbrawl.Game.PilotName));
        // Everyone alike: no quick-play player's damage reduction, 200 health in outfit 0.
        Assert.Equal(200f, p[0]!.characterHealth!.maxHealth, 3);
        Assert.Equal(1f, p[0]!.characterHealth!.damageReduceMultiplier);
        Assert.True(v.Game.VersusFighting);
    }

    [Fact]
    public void TheLastOneStandingTakesTheRoundAndEveryoneStandsAgainForTheNext()
    {
        var v = new VersusScene("HHH").Fight();
        v.Kill(0, 2);
        // Two fighters are still standing, so the round must go on; the next death decides it.
        v.D.Run(0.1f);
        Assert.True(v.Game.VersusFighting);
        v.Kill(1, 2);
        v.D.Run(0.1f);
        Assert.Equal(1, v.Mode.slots[2].wins);
        Assert.Equal(1, v.Mode.rounds);
        Assert.Equal(2, v.Mode.slots[2].kills);
        Assert.Equal(1, v.Mode.slots[0].deaths);
        Assert.False(v.Game.VersusFighting);
        v.NextFight();
        Assert.Equal(3, v.Game.AlivePlayers);
        Assert.True(v.Game.VersusFighting);
    }

    /// <summary>
    /// Deaths in the first list are settled by a Run of their own. Those in the second happen with
    /// no time between them, so the round is judged with nobody left alive: it counts as played and
    /// as a draw, and no slot gains a win.
    /// </summary>
    [Theory]
    // The last two die in the same step: nobody's round.
    [InlineData("HHH", new[] { 0 }, new[] { 1, 2 })]
    // Everybody at once.
    [InlineData("HHHH", new int[0], new[] { 0, 1, 2, 3 })]
    public void DeathsInTheSameStepMakeADraw(string kinds, int[] before, int[] together)
    {
        var v = new VersusScene(kinds).Fight();
        foreach (var s in before)
            v.Kill(s);
        v.D.Run(0.1f);
        foreach (var s in together)
            v.Kill(s);
        v.D.Run(0.1f);
        Assert.Equal(1, v.Mode.rounds);
        Assert.Equal(1, v.Mode.draws);
        Assert.All(v.Mode.slots, s => Assert.Equal(0, s.wins));
        v.NextFight();
        Assert.Equal(kinds.Length, v.Game.AlivePlayers);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(10, 10)]
    // Out of range or not a choice: the default.
    [InlineData(7, 5)]
    [InlineData(-1, 5)]
    [InlineData(int.MaxValue, 5)]
    public void TheMatchGoesToTheFirstToTheStoredTarget(int stored, int target)
    {
        // The target is written to the settings before the match starts, because the mode takes it
        // from there.
        var v = new VersusScene("HH", s => s.SetInt(VersusMode.RoundsToWinKey, stored)).Fight();
        Assert.Equal(target, v.Mode.RoundsToWin);
        for (int round = 1; round <= target; round++)
        {
            v.Kill(0, 1);
            v.D.Run(0.1f);
            Assert.Equal(round, v.Mode.slots[1].wins);
            // Until the last win matchWinner stays at -1 and another round follows. After it there
            // is no next fight to wait for, so the loop must not call NextFight again.
            if (round < target)
            {
                Assert.Equal(-1, v.Mode.matchWinner);
                v.NextFight();
            }
        }
        Assert.Equal(1, v.Mode.matchWinner);
        Assert.True(v.Game.callingEndGame);
        v.D.Run(Stickbrawl.Game.VersusEndWait + 0.2f);
        Assert.False(v.Game.inGameplay);
        Assert.False(v.Game.callingEndGame);
        // Nothing carries on behind the results: no round is decided and no count-down runs.
        v.D.Run(5f);
        Assert.Equal(target, v.Mode.rounds);
    }

    /// <summary>
    /// Slot 1 hits slot 2 lightly, then slot 2 dies with no attacker named. After 4 s the earlier
    /// hit still earns slot 1 the kill; after 6 s it does not, though the death counts either way.
    /// </summary>
    [Theory]
    // A fall within 5 s of a hit is the hitter's kill, as a blow would be.
    [InlineData(4f, 1)]
    [InlineData(6f, 0)]
    public void ARingOutCreditsTheLastAttackerWithinFiveSeconds(float after, int kills)
    {
        var v = new VersusScene("HHH").Fight();
        v.D.Health(2).TakeDamage(5f, v.Game.players[1], false);
        v.D.Run(after);
        // A kill zone hits with no attacker.
        v.Kill(2);
        v.D.Run(0.1f);
        Assert.Equal(kills, v.Mode.slots[1].kills);
        Assert.Equal(1, v.Mode.slots[2].deaths);
    }

    /// <summary>
    /// Plays a whole match to three wins, with one 30-point headshot and one kill in each round.
    /// Coins start at a known 100, and mission progress is captured first, so that any payment
    /// would show as a difference.
    /// </summary>
    [Fact]
    public void TheResultsCarryEachFightersFiguresAndNoCoinOrMissionIsPaid()
    {
        var v = new VersusScene("HH", s =>
        {
            s.SetInt(VersusMode.RoundsToWinKey, 3);
            s.SetInt("UserCoin", 100);
        }).Fight();
        var missionsBefore = Progress(v.D.Missions);
        for (int round = 0; round < 3; round++)
        {
            v.D.Health(0).TakeDamage(30f, v.Game.players[1], true);
            v.D.Run(0.2f);
            v.Kill(0, 1);
            v.D.Run(0.1f);
            if (round < 2)
                v.NextFight();
        }
        v.D.Run(Stickbrawl.Game.VersusEndWait + 0.2f);
        var winner = v.Mode.slots[1];
        Assert.Equal((3, 3, 0, 3), (winner.wins, winner.kills, winner.deaths, winner.headShots));
        Assert.Equal(v.Game.players[1]!.damage, winner.damage);
        // A lower bound: three hits of 30 make 90, and the killing blows may add to that.
        Assert.True(winner.damage >= 3 * 30f);
        Assert.Equal((0, 3), (v.Mode.slots[0].kills, v.Mode.slots[0].deaths));
        Assert.Equal(100, PersistenData.Coin);
        Assert.Equal(missionsBefore, Progress(v.D.Missions));
    }

    /// <summary>
    /// Flattens the day's missions into one string, such as "0,30,-", where a dash stands for an
    /// empty entry, so that two moments can be compared in a single assertion.
    /// </summary>
    static string Progress(DailyMissionController missions)
    {
        var parts = new List<string>();
        foreach (var m in missions.todayMissions)
            parts.Add(m is null ? "-" : m.CurrentProgress.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return string.Join(",", parts);
    }

    /// <summary>
    /// Slots 0 and 2 lose 20 and 50 health and slot 1 loses none, so slot 1 must win. The wait is
    /// the full round length on top of time already spent fighting, which makes sure the clock runs
    /// out.
    /// </summary>
    [Fact]
    public void ARoundStillUndecidedWhenTheClockRunsOutGoesToTheMostHealthLeft()
    {
        var v = new VersusScene("HHH").Fight();
        v.D.Health(0).TakeDamage(20f, null, false);
        v.D.Run(0.2f);
        v.D.Health(2).TakeDamage(50f, null, false);
        v.D.Run(Stickbrawl.Game.VersusRoundSeconds);
        Assert.Equal(1, v.Mode.rounds);
        Assert.Equal(1, v.Mode.slots[1].wins);
    }

    [Fact]
    public void AHumanFighterRunsWithinTwoFramesOfItsOwnDevicesPressAndNoOtherFighterDoes()
    {
        var v = new VersusScene("HH").Fight();
        var mover = v.Game.players[0]!.mainRig!;
        var other = v.Game.players[1]!.mainRig!;
        // Both fighters' starting speeds are kept, since an idle body may not be perfectly still;
        // later checks measure the change from them.
        float rest = mover.velocity.Z, otherRest = other.velocity.Z, z0 = mover.position.Z;
        bool[] right = new bool[10];
        right[(int)GameAction.MoveRight] = true;
        v.Devices.SetFrame(InputDevice.Pad1, true, right, 1f);
        int frames = 0;
        // Right runs toward −z; frame 0 is the press's own.
        while (frames < 30)
        {
            v.D.Run(DirectorScene.Frame);
            if (rest - mover.velocity.Z > 0.5f)
                break;
            frames++;
        }
        Assert.InRange(frames, 0, 2);
        v.D.Run(0.5f);
        Assert.True(mover.position.Z < z0 - 0.5f, $"ran from {z0} to {mover.position.Z}");
        Assert.InRange(other.velocity.Z - otherRest, -0.5f, 0.5f);
    }

    /// <summary>
    /// The first handover leaves slot 1 human, so the same fighter plays on under the computer's
    /// name with its AI enabled. The second leaves no human and ends the match at once, while the
    /// fighters themselves are checked for absence one frame later.
    /// </summary>
    [Fact]
    public void AnUnpluggedPadHandedToTheComputerGoesOnThinkingAndTheLastHumanGoneEndsTheMatch()
    {
        var v = new VersusScene("HHC").Fight();
        v.Game.HandVersusSlotToComputer(0);
        var f = v.Game.players[0]!;
        Assert.Equal(Texts.Get(TextKey.VersusComputer), f.Node.Name);
        Assert.True(f.Node.Get<AIController>()!.Enabled);
        Assert.True(v.Game.InVersus);
        v.Game.HandVersusSlotToComputer(1);
        // No human left: the match is over and the slots go back to the join screen (here: the menu).
        Assert.False(v.Game.InVersus);
        Assert.False(v.Game.inGameplay);
        v.D.Run(DirectorScene.Frame);
        Assert.All(v.Game.players, p => Assert.False(p.IsPresent()));
    }

    /// <summary>
    /// Fighters are reused between matches, so a pilot node left from a human's turn would give a
    /// computer fighter a second driver. The roles are swapped to bring that out, and quick play
    /// follows to check the same for its fighters.
    /// </summary>
    [Fact]
    public void FightersTakenAgainForTheNextMatchOrQuickPlayCarryNoPilotOfTheLastMatch()
    {
        var v = new VersusScene("HCH").Fight();
        var first = v.Game.players.Where(p => p.IsPresent()).Select(p => p!).ToArray();
        // The next match swaps the roles: the humans' fighters come back as computers and the other way round.
        string kinds = "CHC";
        for (int i = 0; i < kinds.Length; i++)
        {
            var slot = v.Mode.slots[i];
            slot.kind = kinds[i] == 'H' ? VersusSlotKind.Human : VersusSlotKind.Computer;
            // Slot 1 was a computer until now, so its pad has not been reported as connected;
            // without this frame its new human would have no device.
            v.Devices.SetFrame(slot.device, true, [], 0f);
        }
        v.Game.StartVersus(v.Mode);
        v.D.Run(Stickbrawl.Game.CountStep * 3 + Stickbrawl.Game.FightTextTime + 0.2f);
        for (int i = 0; i < kinds.Length; i++)
        {
            var f = v.Game.players[i]!;
            Assert.Contains(f, first);
            bool human = kinds[i] == 'H';
            // A leftover pilot would show here as a count of 1 on a computer or 2 on a human.
            Assert.Equal(human ? 1 : 0, f.Node.GetAllInChildren<Controller>().Count);
            Assert.Equal(!human, f.Node.Get<AIController>()!.Enabled);
        }

        v.Game.LoadMenu(false);
        v.D.Run(0.2f);
        v.D.StartFight();
        Assert.All(v.Game.players, p => Assert.Empty(p!.Node.GetAllInChildren<Controller>()));
    }

    /// <summary>
    /// The versus match had two fighters; quick play must come back with its own four, with no
    /// versus mode set and the controller bound to the player's fighter.
    /// </summary>
    [Fact]
    public void QuickPlayAfterVersusIsQuickPlayAgain()
    {
        var v = new VersusScene("HH").Fight();
        v.Game.LoadMenu(false);
        v.D.Run(0.2f);
        v.D.StartFight();
        Assert.Equal(Stickbrawl.Game.GameplayMode.QUICK_PLAY, v.Game.playingMode);
        Assert.Null(v.Game.versus);
        Assert.Equal("You", v.D.Player.Node.Name);
        Assert.Equal(4, v.Game.AlivePlayers);
        Assert.Same(v.D.Player, v.D.Controller.info);
    }
}

/// <summary>
/// Exercises joining, leaving, computer slots, the start count-down and the choice of outfit. A
/// press is recognised over ticks, so each test works through device frames followed by Tick.
/// </summary>
public class VersusJoinTests
{
    // The join screen alone over a scene with the devices, as the menu opens it.
    sealed class JoinScreen
    {
        public readonly Scene Scene = new(3);
        public readonly DeviceInputs Devices = new();
        public readonly VersusJoinUI Join;
        readonly bool[] attack = new bool[10];

        /// <summary>
        /// The settings and both input singletons are in place before the panel opens. Then each
        /// device is reported as connected and idle for one tick, so that the first press in a test
        /// is a change from released to held.
        /// </summary>
        public JoinScreen()
        {
            Scene.MakeCurrent();
            Settings.InMemory().AttachTo(Scene);
            Scene.SetSingleton(Devices);
            Scene.SetSingleton(new ActionInput());
            var panel = Scene.CreateNode("join");
            Join = panel.AddComponent(new VersusJoinUI { Panel = panel });
            Join.Open(null);
            for (int d = 0; d < DeviceInputs.Count; d++)
                Devices.SetFrame((InputDevice)d, true, [], 0f);
            Tick();
        }

        public void Tick() => Scene.Tick(1f / 60f);

        /// <summary>These devices press attack in one frame (and let go the next).</summary>
        public void Press(params InputDevice[] devices)
        {
            attack[(int)GameAction.Attack] = true;
            foreach (var d in devices)
                Devices.SetFrame(d, true, attack, 0f);
            Tick();
            foreach (var d in devices)
                Devices.SetFrame(d, true, [], 0f);
            Tick();
        }

        public VersusSlotKind[] Kinds => Array.ConvertAll(Join.mode.slots, s => s.kind);
    }

    /// <summary>
    /// A computer is put in slot 0 first, so the first free slot is 1. The second press empties
    /// that slot again and leaves the computer where it was.
    /// </summary>
    [Theory]
    [InlineData(InputDevice.KeyboardLeft)]
    [InlineData(InputDevice.KeyboardRight)]
    [InlineData(InputDevice.Pad1)]
    [InlineData(InputDevice.Pad4)]
    public void EachDeviceJoinsTheFirstFreeSlotAndLeavesWithTheSameButton(InputDevice device)
    {
        var s = new JoinScreen();
        s.Join.ToggleComputer(0);
        s.Press(device);
        Assert.Equal(1, s.Join.mode.SlotOf(device));
        Assert.Equal(VersusSlotKind.Human, s.Kinds[1]);
        s.Press(device);
        Assert.Equal(-1, s.Join.mode.SlotOf(device));
        Assert.Equal([VersusSlotKind.Computer, VersusSlotKind.Empty, VersusSlotKind.Empty, VersusSlotKind.Empty], s.Kinds);
    }

    /// <summary>
    /// Pad2 is passed first yet gets slot 1: within one frame slots are given out in the order of
    /// the devices, not of the arguments.
    /// </summary>
    [Fact]
    public void TwoDevicesPressingInOneFrameTakeTwoSlots()
    {
        var s = new JoinScreen();
        s.Press(InputDevice.Pad2, InputDevice.KeyboardRight);
        Assert.Equal(0, s.Join.mode.SlotOf(InputDevice.KeyboardRight));
        Assert.Equal(1, s.Join.mode.SlotOf(InputDevice.Pad2));
        Assert.Equal(2, s.Join.mode.HumanCount);
    }

    /// <summary>
    /// Three devices fill slots 0 to 2 and a computer takes slot 3. The fourth device replaces that
    /// computer, and with four humans seated the fifth gets -1.
    /// </summary>
    [Fact]
    public void AFifthDeviceFindsNoSlotAndAComputerSlotMakesRoomForAHuman()
    {
        var s = new JoinScreen();
        s.Press(InputDevice.KeyboardLeft, InputDevice.KeyboardRight, InputDevice.Pad1);
        s.Join.ToggleComputer(3);
        s.Press(InputDevice.Pad2);
        Assert.Equal(3, s.Join.mode.SlotOf(InputDevice.Pad2));
        s.Press(InputDevice.Pad3);
        Assert.Equal(-1, s.Join.mode.SlotOf(InputDevice.Pad3));
        Assert.Equal(4, s.Join.mode.HumanCount);
        // A human slot takes no computer.
        s.Join.ToggleComputer(0);
        Assert.Equal(VersusSlotKind.Human, s.Kinds[0]);
    }

    [Fact]
    public void AnUnpluggedPadCannotJoin()
    {
        var s = new JoinScreen();
        var attack = new bool[10];
        attack[(int)GameAction.Attack] = true;
        // Attack is held, but the device is reported as not connected, so the press must be
        // ignored.
        s.Devices.SetFrame(InputDevice.Pad3, false, attack, 0f);
        s.Tick();
        Assert.Equal(0, s.Join.mode.FighterCount);
    }

    /// <summary>
    /// Computers count as fighters, so two of them can start a match with no human. With fewer than
    /// two, PressStart begins no count-down.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void StartNeedsTwoFighters(int computers, bool counts)
    {
        var s = new JoinScreen();
        for (int i = 0; i < computers; i++)
            s.Join.ToggleComputer(i);
        s.Join.PressStart();
        Assert.Equal(counts, s.Join.CountingDown);
    }

    /// <summary>
    /// Pad2 takes slot 2 and leaves it, then Pad1 gives up slot 1, all while the count-down runs.
    /// The number of fighters is therefore judged again at its end, where the keyboard player alone
    /// is not enough.
    /// </summary>
    [Fact]
    public void ADeviceThatJoinsAndLeavesDuringTheCountDownLeavesNothingBehind()
    {
        var s = new JoinScreen();
        s.Press(InputDevice.KeyboardLeft, InputDevice.Pad1);
        s.Join.PressStart();
        s.Press(InputDevice.Pad2);
        s.Press(InputDevice.Pad2);
        s.Press(InputDevice.Pad1);
        s.Scene.Advance(VersusJoinUI.StartCountdown + 0.2f);
        // One fighter is left when the count-down ends: no match, and the count-down is over.
        Assert.False(s.Join.CountingDown);
        Assert.Equal([VersusSlotKind.Human, VersusSlotKind.Empty, VersusSlotKind.Empty, VersusSlotKind.Empty], s.Kinds);
    }

    /// <summary>
    /// Four outfits exist, but of these the player owns just 0 and 2. Stepping right from 0
    /// therefore skips 1, reaches 2, then skips 3 and wraps round to 0.
    /// </summary>
    [Fact]
    public void AHumanSlotStepsThroughTheOwnedOutfitsOnly()
    {
        var s = new JoinScreen();
        var storage = s.Scene.CreateNode("Storage").AddComponent(new Storage());
        for (int i = 0; i < 4; i++)
            storage.outfits.Add(new OutfitData { id = i, name = "o" + i });
        PersistenData.SetOutfitLevel(2, 0);
        // Opened again now that the outfits and their ownership are in place.
        s.Join.Open(null);
        s.Press(InputDevice.KeyboardLeft);
        var held = new bool[10];
        held[(int)GameAction.MoveRight] = true;
        int[] seen = new int[3];
        for (int k = 0; k < 3; k++)
        {
            // Right is held for one tick and released for the next, so each pass of the loop makes
            // one step.
            s.Devices.SetFrame(InputDevice.KeyboardLeft, true, held, 1f);
            s.Tick();
            s.Devices.SetFrame(InputDevice.KeyboardLeft, true, [], 0f);
            s.Tick();
            seen[k] = s.Join.mode.slots[0].outfit;
        }
        Assert.Equal([2, 0, 2], seen);
    }
}

/// <summary>
/// Tests the match bookkeeping directly on a VersusMode, with no scene and no time passing.
/// </summary>
public class VersusModeTests
{
    /// <summary>
    /// The choices run 3, 5, 10 and back to 3; a value that is not among them, such as 4, also
    /// leads to 3.
    /// </summary>
    [Theory]
    [InlineData(3, 5)]
    [InlineData(5, 10)]
    [InlineData(10, 3)]
    [InlineData(4, 3)]
    public void TheTargetChoiceStepsRoundAndRound(int from, int to) => Assert.Equal(to, VersusMode.NextRoundsToWin(from));

    /// <summary>
    /// EndRound takes the winning slot and returns whether the match is over. Slot 3 is empty, so
    /// its win becomes a draw. Once slot 0 has reached the target, a further call still returns
    /// true but adds no win to slot 1.
    /// </summary>
    [Fact]
    public void AWinOfAnEmptySlotIsADrawAndNothingCountsOnceTheMatchIsWon()
    {
        var m = new VersusMode();
        m.slots[0].kind = VersusSlotKind.Computer;
        m.slots[1].kind = VersusSlotKind.Computer;
        m.BeginMatch(3);
        Assert.False(m.EndRound(3));
        Assert.Equal(1, m.draws);
        for (int i = 0; i < m.RoundsToWin; i++)
            m.EndRound(0);
        Assert.Equal(0, m.matchWinner);
        Assert.True(m.EndRound(1));
        Assert.Equal(0, m.slots[1].wins);
        // Its own death is no kill.
        m.CountDeath(1, 1);
        Assert.Equal((0, 1), (m.slots[1].kills, m.slots[1].deaths));
    }
}
