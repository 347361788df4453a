/*
 * Builds the whole game scene through GameScene.Build and drives it as a player would, checking
 * what the screens show, what PersistenData holds and what the host is told. Start makes a scene
 * on an empty in-memory store; tests that need saved progress fill their own store first, because
 * stored values have to be there before the scene is built. Game time moves only when a test ticks
 * the scene, through Run or directly, so waits are exact frame counts rather than real time.
 * PersistenData is static and takes no scene, so a test must have its own scene current before it
 * reads or changes progress.
 */
using Stickbrawl.Content;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine;
using Director = Stickbrawl.Game;

namespace Stickbrawl.GameTests.match;

/// <summary>The composed game scene: the director with the real screens, arenas and catalogue.</summary>
public class GameSceneTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The store is attached before the build and holds nothing, which makes this a new player: no
    /// coins, level 0, privacy notice unanswered. The single tick lets the built nodes start before
    /// a test touches them.
    /// </summary>
    static (Scene scene, Director game) Start(int seed = 3)
    {
        var scene = new Scene(seed);
        Settings.InMemory().AttachTo(scene);
        var game = GameScene.Build(scene);
        scene.Tick(Frame);
        return (scene, game);
    }

    static void Run(Scene scene, float seconds)
    {
        scene.MakeCurrent();
        // Rounding keeps a float quotient just under a whole number from losing a frame: 0.5 s is
        // 30 ticks, 2.6 s is 156.
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++)
            scene.Tick(Frame);
    }

    [Fact]
    public void WithoutAnOwnedWeaponPlayCountsDownThreeTwoOneFightAndHandsOverAt275Seconds()
    {
        var (scene, game) = Start();
        game.LoadGameplay(Director.GameplayMode.QUICK_PLAY, -1);
        var centre = game.ingameUI!.lbTime!;
        var seen = new List<(float at, string text)>();
        string last = "?";
        float startedAt = scene.Time.time;
        // The label is sampled before each tick, so the first text is caught at 0 s. Three seconds
        // reach past the last change at 2.75 s.
        while (scene.Time.time - startedAt < 3f)
        {
            if (centre.text != last)
            {
                last = centre.text;
                seen.Add((scene.Time.time - startedAt, last));
            }
            // The fifth text is the empty one that ends the count-down; by the very sample that
            // sees it, the controls must already be on.
            if (seen.Count == 5 && !game.playerController!.canControl)
                Assert.Fail("the fight began without the controls");
            Run(scene, Frame);
        }
        Assert.Equal(["3", "2", "1", "战斗!", ""], seen.Select(s => s.text));
        float[] expected = [0f, 0.75f, 1.5f, 2.25f, 2.75f];
        // A change may be seen up to two frames late, as sampling is per frame: 0.75 s passes from
        // 0.749 to about 0.783. The millisecond below only absorbs float error.
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(seen[i].at, expected[i] - 0.001f, expected[i] + 2 * Frame);
        Assert.True(game.playerController!.canControl);
    }

    [Fact]
    public void TheThirdLevelsFightersAreTheFirstLevelsAgainWithThisLevelsHudNamesAndColours()
    {
        var (scene, game) = Start();
        CharacterInformation[] first = [];
        for (int level = 1; level <= 3; level++)
        {
            game.LoadGameplay(Director.GameplayMode.QUICK_PLAY, -1);
            // Long enough to pass the 2.75 s count-down, so each level is really being fought when
            // the next load replaces it.
            Run(scene, 3.5f);
            if (level == 1)
                first = game.players.Select(p => p!).ToArray();
        }
        var ui = game.ingameUI!;
        for (int i = 0; i < Director.SlotCount; i++)
        {
            var f = game.players[i]!;
            // Membership only, not the same slot: a fighter may come back in another place, which
            // is why name and colours are checked against the slot it has now.
            Assert.Contains(f, first);
            var c = game.playerColors[i];
            Assert.Equal(f.Node.Name, ui.lbName[i]!.text);
            Assert.Equal(c, ui.lbName[i]!.color);
            // Alpha is left out, so the bar may have its own transparency.
            Assert.Equal((c.r, c.g, c.b), (ui.sprHealthBar[i]!.color.r, ui.sprHealthBar[i]!.color.g, ui.sprHealthBar[i]!.color.b));
            Assert.Equal(c, f.characterRenderer!.baseColor);
            Assert.Equal(i == 0 ? Director.PlayerBarColor : Director.EnemyBarColor, f.characterHealth!.hpBar!.color);
        }
        Assert.Equal(Director.PlayerName, ui.lbName[0]!.text);
    }

    [Fact]
    public void AWonLevelZeroIsPaidAsLevelZeroAndOnlyThenStoredAsLevelOne()
    {
        var (scene, game) = Start();
        // Opponents standing still: hits among them before the blows would change the damage paid.
        game.AllowComputer = false;
        game.LoadGameplay(Director.GameplayMode.QUICK_PLAY, -1);
        Run(scene, 3f);
        var player = game.players[0]!;
        for (int i = 1; i < 4; i++)
        {
            var health = game.players[i]!.characterHealth!;
            // Damage equal to the health left kills in one blow and credits the player with
            // exactly that amount, which the payout below depends on.
            health.TakeDamage(health.currentHealth, player, false);
        }
        // Checked before any further tick: the last kill alone must not advance the level, or the
        // win would be paid at level 1's rate.
        Assert.Equal(0, game.gameSession!.Level);
        Run(scene, 2.6f);
        var hud = game.ingameUI!;
        // Labels count from one while levels count from zero, so level 0 reads as 1 here and the
        // stored level 1 reads as 2 in the menu.
        Assert.Equal("关卡 1 完成", hud.payout!.lbMissionLevel!.text);
        Assert.Equal(Texts.Get(TextKey.EndWin, 0), hud.payout!.lbWinOrLose!.text);
        // Level 0, three kills, 300 damage: 25 + 300 + 150 + 0.
        Assert.Equal("+475", hud.payout!.lbTotalCoin!.text);
        Assert.Equal(475, PersistenData.Coin);
        Assert.Equal(1, game.gameSession.Level);

        scene.MakeCurrent();
        game.LoadMenu(false);
        Run(scene, 0.2f);
        Assert.Equal("关卡 2", game.lbLevelOutMenu!.text);
        Assert.All(game.players, p => Assert.False(p.IsPresent()));
    }

    [Fact]
    public void MenuButtonsShownAgainWhileRisingStillEndInTheirPlaces()
    {
        var (scene, game) = Start();
        Run(scene, 3f);
        // Taken after three seconds, when the buttons have come to rest.
        var homes = game.MenuButtonTween.Select(t => t!.Node.LocalPosition).ToArray();
        Assert.NotEmpty(homes);
        for (int i = 0; i < 3; i++)
        {
            scene.MakeCurrent();
            game.LoadMenu(false);
            // Too short for the rise to finish, so each new LoadMenu interrupts it. A tween that
            // took the button's present position as its goal would drift further each time.
            Run(scene, 0.3f);
        }
        Run(scene, 2f);
        Assert.Equal(homes, game.MenuButtonTween.Select(t => t!.Node.LocalPosition));
    }

    [Fact]
    public void APreGameLeftForTheMenuAndOpenedAgainListsEachOwnedWeaponOnce()
    {
        var scene = new Scene(3);
        var store = Settings.InMemory().AttachTo(scene);
        store.SetInt("Weapon0", 2);
        store.SetInt("Weapon4", 0);
        var game = GameScene.Build(scene);
        scene.Tick(Frame);
        game.LoadGameplay(Director.GameplayMode.QUICK_PLAY, -1);
        Run(scene, 0.5f);
        game.LoadMenu(false);
        Run(scene, 0.5f);
        game.LoadGameplay(Director.GameplayMode.QUICK_PLAY, -1);
        Run(scene, 0.5f);
        // The list starts with a -1 entry, followed by the two stored weapons; weapon 4 counts
        // although its stored value is 0. Entries left from the first opening would show up as
        // repeats.
        var listed = game.ingameUI!.grid!.Node.Children.Select(c => c.Get<SelectWeaponPrefab>()!.connectWeaponID);
        Assert.Equal([-1, 0, 4], listed);
    }

    sealed class HostProbe : IAndroidHost
    {
        public readonly List<string> messages = new();

        public void KoloToAndroid(string message) => messages.Add(message);
    }

    [Fact]
    public void ANewPlayerAnswersThePrivacyNoticeOnceAndDecliningAsksTheHostToExit()
    {
        var (scene, game) = Start();
        var host = new HostProbe();
        scene.SetSingleton<IAndroidHost>(host);
        Assert.True(game.panel!.ActiveSelf);
        Assert.False(game.visualEffect!.CanPlaySound(), "the demonstration keeps quiet under the notice");
        game.Cancel();
        Assert.Equal([Vexo_GameManager.ExitMessage], host.messages);
        // Agreeing still works after declining, so Cancel must leave the notice open and usable.
        game.Agree();
        Assert.False(game.panel.ActiveSelf);
        Assert.Equal(1, PersistenData.Privacy);

        var again = new Scene(4);
        var store = Settings.InMemory().AttachTo(again);
        store.SetInt("Privacy", 1);
        var returning = GameScene.Build(again);
        // No tick has run: a stored answer has to hide the notice during the build itself.
        Assert.False(returning.panel!.ActiveSelf);
    }

    [Theory]
    [InlineData("unparseable", true)]
    [InlineData("one bad value", false)]
    [InlineData("good", false)]
    public void AnUnreadableFileIsExplainedToThePlayerUntilDismissed(string file, bool told)
    {
        // A folder of its own for each case keeps runs from reading each other's file.
        var folder = Path.Combine(Path.GetTempPath(), "stickbrawl-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, Settings.FileName), file switch
        {
            "unparseable" => "{ \"version\": 1, \"int\": { \"UserCoin\": 25",
            "one bad value" => "{ \"version\": 1, \"int\": { \"UserCoin\": 5000.0, \"Privacy\": 1 } }",
            _ => "{ \"version\": 1, \"int\": { \"UserCoin\": 5000, \"Privacy\": 1 } }",
        });
        try
        {
            var scene = new Scene(3);
            var store = Settings.Open(folder, scene.Clock).AttachTo(scene);
            var ui = Engine.UI.UISystem.Of(scene);
            ui.SetWindowSize(1280, 720);
            GameScene.Build(scene);
            scene.Tick(Frame);

            var root = scene.FindFirst<Engine.UI.UIRoot>()!;
            var panel = root.Node.FindDeep(MenuLayout.ProgressLostName)!;
            Assert.Equal(told, panel.ActiveInHierarchy);
            // Nothing is salvaged from the cut-off text, so its 25 coins become 0, while 5000.0 is
            // still read as 5000 and raises no notice.
            Assert.Equal(told ? 0 : 5000, PersistenData.Coin);
            if (!told)
                return;
            Assert.Equal(store.MovedAsideTo, panel.FindDeep(MenuLayout.ProgressLostPathName)!.Get<Engine.UI.UILabel>()!.text);
            Assert.True(File.Exists(store.MovedAsideTo));
            var body = panel.FindDeep("Text")!.Get<Engine.UI.UILabel>()!;
            Assert.Equal(Texts.Get(TextKey.ProgressMoved, 0), body.text);
            PersistenData.Language = 1;
            // No tick separates this from the language change, so the open notice must retranslate
            // at once.
            Assert.Equal(Texts.Get(TextKey.ProgressMoved, 1), body.text);

            // The pointer works in window coordinates and the widget's rectangle in reference
            // ones, hence the conversion, which relies on the window size set before the build.
            var at = root.Letterbox.ReferenceToWindow(panel.FindDeep("Ok")!.Get<Engine.UI.UIWidget>()!.WorldRect.center);
            ui.PointerDown(Engine.UI.UIInput.MouseID, at);
            // Press and release each get a frame, so the UI sees a complete click.
            scene.Tick(Frame);
            ui.PointerUp(Engine.UI.UIInput.MouseID, at);
            scene.Tick(Frame);
            Assert.False(panel.ActiveInHierarchy);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(int.MaxValue, true)]
    [InlineData(int.MaxValue, false)]
    [InlineData(-7, true)]
    public void AStoredLevelFarOutOfRangeStillPlaysAndPaysAFiniteAmountThatNeverWrapsTheCoins(int stored, bool win)
    {
        var scene = new Scene(3);
        var store = Settings.InMemory().AttachTo(scene);
        store.SetInt("QuickPlayLevel", stored);
        store.SetInt("UserCoin", 1000);
        var game = GameScene.Build(scene);
        scene.Tick(Frame);
        // The stored level was repaired into its range at start.
        int level = Math.Clamp(stored, 0, PersistenData.MaxQuickPlayLevel);
        // The fallback of -1 lies outside the valid range, so a missing entry cannot pass as a
        // repaired one. A stored -7 becomes 0 and the menu shows 1.
        Assert.Equal(level, store.GetInt("QuickPlayLevel", -1));
        Assert.Equal("关卡 " + (level + 1), game.lbLevelOutMenu!.text);
        game.LoadGameplay(Director.GameplayMode.QUICK_PLAY, -1);
        Run(scene, 3f);
        for (int i = 1; i < 4; i++)
            Assert.True(float.IsFinite(game.players[i]!.characterHealth!.maxHealth));
        // The results are set by hand and shown directly, so the payout depends only on the level
        // and on winning or losing.
        var player = game.players[0]!;
        (player.kills, player.damage, player.headShots) = (3, 240f, 1);
        game.ingameUI!.ShowGameStats(player, PersistenData.QuickPlayLevel, win);
        long total = long.Parse(game.ingameUI.payout!.lbTotalCoin!.text.TrimStart('+'), System.Globalization.CultureInfo.InvariantCulture);
        // The sum is made in long and then clamped, so the test itself cannot overflow: a payout
        // of 475 gives 1475, one of three billion gives int.MaxValue.
        Assert.Equal(Math.Clamp(1000 + total, int.MinValue, int.MaxValue), PersistenData.Coin);
        Assert.True(PersistenData.Coin >= 1000, $"the coins wrapped to {PersistenData.Coin}");
    }
}
