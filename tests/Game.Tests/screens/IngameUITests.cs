/*
 * Drives the in-game HUD through a HudScene and checks what it shows, hides and stores. A test
 * builds a scene, brings it to the weapon choice with StartLevel or into a running fight with
 * StartFight, acts through Click or a direct call on the HUD, then reads labels, panels and
 * PersistenData. Coins, stocks and weapon levels live in that static store, so they are set or
 * read before the step that changes them. Run and Tick move time on, which the countdown, the list
 * layout and the health bars need.
 */
using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;
using Director = Stickbrawl.Game;

namespace Stickbrawl.GameTests;

/// <summary>The in-game screen: the payout and its video offer, the start-weapon list, the HUD, rating and the panels' buttons.</summary>
public sealed class IngameUITests
{
    static CharacterInformation Counters(HudScene s, int kills, float damage, int headShots)
    {
        var info = s.Scene.CreateNode("player").AddComponent<CharacterInformation>();
        info.kills = kills;
        info.damage = damage;
        info.headShots = headShots;
        return info;
    }

    // The rule itself (rounding, growth, saturation) is LevelPayoutTests'; the screen shows its lines and credits them.
    [Theory]
    [InlineData(0, true, 3, 240f, 1, 25, 300, 120, 20, 465)]
    [InlineData(4, false, 3, 240f, 1, 0, 156, 62, 10, 228)]
    public void The_payout_is_shown_and_credited_at_once(int level, bool win, int kills, float damage, int headShots,
        int levelCoin, int killCoin, int damageCoin, int headshotCoin, int total)
    {
        var s = new HudScene();
        // A known balance makes the credit an exact sum. The first row ends at 1000 + 25 + 300 +
        // 120 + 20 = 1465; the second, a loss without a level reward, at 1000 + 156 + 62 + 10 =
        // 1228.
        PersistenData.Coin = 1000;
        var hud = s.Hud;
        var payout = hud.payout!;
        hud.ShowGameStats(Counters(s, kills, damage, headShots), level, win);

        Assert.Equal($"关卡 {level + 1} 完成", payout.lbMissionLevel!.text);
        Assert.Equal($"最后一击 {kills} 敌人", payout.lbMissionKill!.text);
        Assert.Equal($"承受 {(int)damage} 伤害", payout.lbMissionDamage!.text);
        Assert.Equal($"完成 {headShots} 爆头", payout.lbMissionHeadshot!.text);
        Assert.Equal(
            [levelCoin.ToString(), killCoin.ToString(), damageCoin.ToString(), headshotCoin.ToString(), "+" + total],
            [payout.lbLevelCoin!.text, payout.lbKillCoin!.text, payout.lbDamageCoin!.text, payout.lbHeadShotCoin!.text, payout.lbTotalCoin!.text]);
        // currentCoinEarned holds this payout alone. The stored balance already includes it when
        // ShowGameStats returns, with no frame run in between.
        Assert.Equal(total, hud.currentCoinEarned);
        Assert.Equal(1000 + total, PersistenData.Coin);
        Assert.Equal(win ? "你赢了" : "你输了", payout.lbWinOrLose!.text);
        Assert.Equal(win ? PayoutPanel.WinColor : PayoutPanel.LoseColor, payout.lbWinOrLose.color);
        Assert.Equal(win ? 1f : 0.5f, payout.lbMissionLevel.color.a);
    }

    [Fact]
    public void The_end_of_level_shows_the_post_game_panel_for_the_players_own_counters()
    {
        var s = new HudScene();
        s.StartFight();
        // The same counters as the winning row of the payout test, so the total must again be 465.
        // They go on the scene's own player because ShowPostGame is handed no counters and has to
        // find them itself.
        s.Player.kills = 3;
        s.Player.damage = 240f;
        s.Player.headShots = 1;
        int before = PersistenData.Coin;
        s.Hud.ShowPostGame(0, true);

        Assert.True(s.Hud.panelPostGame!.ActiveSelf);
        Assert.False(s.Hud.panelInplay!.ActiveSelf);
        Assert.False(s.Hud.panelPregame!.ActiveSelf);
        Assert.Equal("+465", s.Hud.payout!.lbTotalCoin!.text);
        Assert.Equal(before + 465, PersistenData.Coin);
    }

    [Fact]
    public void The_video_offer_multiplies_by_4_to_10_and_pays_only_once_its_video_is_watched()
    {
        var s = new HudScene();
        s.StartFight();
        (s.Player.kills, s.Player.damage, s.Player.headShots) = (3, 240f, 1);
        var hud = s.Hud;
        var seen = new HashSet<int>();
        // One call shows a single draw, so the range needs many. There are seven values from 4 to
        // 10; with even odds, 200 draws miss one of them with a chance below one in a billion.
        for (int i = 0; i < 200; i++)
        {
            hud.ShowPostGame(0, true);
            int m = hud.currentMultiplier;
            Assert.InRange(m, 4, 10);
            seen.Add(m);
            // The offer is the whole payout times the multiplier and comes on top of the 465
            // already credited: x4 reads +1860.
            Assert.Equal("+" + 465 * m, hud.payout!.lbCoinVideo!.text);
            Assert.Equal($"获得 x{m} 金币", hud.payout!.lbGetMulti!.text);
        }
        Assert.Equal(7, seen.Count);

        // Read after the loop, because the payouts shown there change the balance.
        int coins = PersistenData.Coin;
        using var log = Log.Capture();
        s.Click(IngameLayout.X2CoinsName);
        Assert.Equal(coins, PersistenData.Coin); // no host plays the video yet
        Assert.NotNull(hud.offer!.pendingReward);
        Assert.True(hud.payout!.x2CoinButton!.ActiveSelf);

        hud.offer!.RewardedVideoDone();
        Assert.Equal(coins + 465 * hud.currentMultiplier, PersistenData.Coin);
        Assert.False(hud.payout!.x2CoinButton.ActiveSelf);
        Assert.Contains(log.Entries, e => e.text == "Hide!");
        // A second report finds no reward left to pay and must leave the balance alone.
        hud.offer!.RewardedVideoDone();
        Assert.Equal(coins + 465 * hud.currentMultiplier, PersistenData.Coin);

        // The next level's payout offers the video again.
        hud.ShowGameStats(Counters(s, 1, 0f, 0), 0, true);
        Assert.True(hud.payout!.x2CoinButton.ActiveSelf);
    }

    [Fact]
    public void The_free_trial_waits_for_its_video_then_starts_with_the_offered_weapon()
    {
        // The owned weapon keeps the level waiting at the pre-game panel. With none owned, the
        // countdown starts at once and the choice is skipped.
        var s = new HudScene(ownedWeapons: [2]);
        s.StartLevel();
        var hud = s.Hud;
        var offered = hud.showingFreeWeapon!;
        Assert.Equal(offered.sprName, hud.sprWeapon!.spriteName);

        s.Click(IngameLayout.TryFreeName);
        // -1 means no trial weapon. The click alone must neither grant the weapon nor start the
        // level.
        Assert.Equal(-1, s.Game.FreePlayingWeaponID);
        Assert.True(hud.panelPregame!.ActiveSelf);

        hud.offer!.RewardedVideoDone();
        Assert.Equal(offered.id, s.Game.FreePlayingWeaponID);
        Assert.True(hud.panelInplay!.ActiveSelf);
        s.Run(3f);
        Assert.Equal(offered.id, s.Player.Node.Get<CharacterFighting>()!.weapon!.id);
        Assert.Equal(10, s.Player.Node.Get<CharacterFighting>()!.weapon!.Level);
        Assert.Equal(-1, s.Game.FreePlayingWeaponID);
    }

    [Fact]
    public void The_weapon_list_offers_no_weapon_then_the_owned_ones_and_marks_the_chosen()
    {
        // Pairs of weapon id and stored level, out of order here because the list must sort them
        // by id behind the -1 entry. Stored levels count from 0: weapon 2 at 4 reads as level 5,
        // weapon 5 at 0 as level 1.
        var s = new HudScene(levels: [(5, 0), (2, 4)]);
        s.StartLevel();
        var hud = s.Hud;
        Assert.True(hud.panelSelectWeapon!.ActiveSelf);
        Assert.Equal([-1, 2, 5], hud.currentListing.Select(i => i!.connectWeaponID));
        var none = hud.currentListing[0]!;
        Assert.Equal("没有武器", none.lbName!.text);
        Assert.Equal("没有图", none.sprIcon!.spriteName);
        Assert.False(none.lbLevel!.Node.Parent!.ActiveSelf);
        Assert.Equal("关卡 5", hud.currentListing[1]!.lbLevel!.text);
        Assert.Equal("关卡 1", hud.currentListing[2]!.lbLevel!.text);
        Assert.Equal(s.Game.weaponPool[2].itemName, hud.currentListing[1]!.lbName!.text);

        s.Run(0.1f); // the list is laid out a moment later
        Assert.Equal(3, hud.currentListing.Select(i => i!.Node.LocalPosition.X).Distinct().Count());

        hud.currentListing[2]!.ClickItem();
        Assert.Equal(5, PersistenData.UsingWeapon);
        Assert.Equal(["khung_nho", "khung_nho", "khung_nho_chon"], hud.currentListing.Select(i => i!.sprNen!.spriteName));
        hud.currentListing[0]!.ClickItem();
        Assert.Equal(-1, PersistenData.UsingWeapon);
        // The frame sprite ending in _chon marks the chosen entry, so a new choice also has to put
        // the earlier entry's frame back.
        Assert.Equal(["khung_nho_chon", "khung_nho", "khung_nho"], hud.currentListing.Select(i => i!.sprNen!.spriteName));

        s.Click(IngameLayout.StartName);
        Assert.Empty(hud.currentListing);
        // Starting empties the list but hides the nodes instead of removing them; the next level's
        // list takes them up again.
        Assert.DoesNotContain(hud.grid!.Node.Children, c => c.ActiveSelf);
        Assert.True(hud.panelInplay!.ActiveSelf);
    }

    [Fact]
    public void The_next_levels_weapon_list_reuses_the_entries_in_order_and_grows_for_a_weapon_bought_meanwhile()
    {
        var s = new HudScene(levels: [(5, 0), (2, 4)]);
        s.StartLevel();
        var hud = s.Hud;
        var first = hud.currentListing.ToArray();
        s.Run(0.1f);
        var places = first.Select(i => i!.Node.LocalPosition).ToArray();
        s.Click(IngameLayout.StartName);

        PersistenData.SetWeaponLevel(3, 0);
        hud.LoadOwnedWeaponList();
        s.Run(0.1f);
        Assert.Equal([-1, 2, 3, 5], hud.currentListing.Select(i => i!.connectWeaponID));
        // Entries are reused by position, not by weapon. The third object showed weapon 5 and now
        // shows weapon 3, while weapon 5 moves to a newly made fourth.
        Assert.Equal(first, hud.currentListing.Take(3));
        Assert.Equal(places, hud.currentListing.Take(3).Select(i => i!.Node.LocalPosition));
        Assert.Equal("关卡 1", hud.currentListing[2]!.lbLevel!.text);
        Assert.Equal(4, hud.grid!.Node.Children.Count);

        // Fewer entries than last time: the spare one stays hidden and the grid closes up.
        PersistenData.SetWeaponLevel(3, -1);
        // No start comes between these two loads, so the list is cleared by hand, as the click on
        // Start did before the earlier one.
        hud.ClearList();
        hud.LoadOwnedWeaponList();
        s.Run(0.1f);
        Assert.Equal([-1, 2, 5], hud.currentListing.Select(i => i!.connectWeaponID));
        Assert.Equal(places, hud.currentListing.Select(i => i!.Node.LocalPosition));
        Assert.Equal(3, hud.grid.Node.Children.Count(c => c.ActiveSelf));
        Assert.Equal(4, hud.grid.Node.Children.Count);
    }

    [Fact]
    public void Without_an_owned_weapon_the_count_down_starts_at_once()
    {
        var s = new HudScene();
        s.StartLevel();
        var hud = s.Hud;
        Assert.False(hud.panelPregame!.ActiveSelf);
        Assert.False(hud.panelSelectWeapon!.ActiveSelf);
        Assert.True(hud.panelInplay!.ActiveSelf);
        Assert.Empty(hud.currentListing);
        Assert.Equal("3", hud.lbTime!.text);
        // The label has already reached 2 after 0.8 seconds, so do not count on a full second for
        // each number.
        s.Run(0.8f);
        Assert.Equal("2", hud.lbTime.text);
    }

    [Fact]
    public void Only_stocked_power_ups_show_and_a_use_refreshes_them()
    {
        var s = new HudScene();
        // Stocks are set before the fight starts, in the order heal, immo, freeze that
        // PowerUpNames and lbPowerUpCount share.
        PersistenData.HealPowerUps = 0;
        PersistenData.ImmoPowerUps = 2;
        PersistenData.FreezePowerUps = 0;
        s.StartFight();
        Assert.Equal([false, true, false], IngameLayout.PowerUpNames.Select(n => s.Find(n).ActiveSelf));
        Assert.Equal("x2", s.Hud.lbPowerUpCount[1]!.text);
        Assert.Equal(0f, s.Find(IngameLayout.PowerUpNames[1]).LocalPosition.X, 3); // the visible one closes up to the middle

        PersistenData.HealPowerUps = 1; // bought in the shop
        s.Hud.ShowPowerUpCount();
        Assert.True(s.Find(IngameLayout.PowerUpNames[0]).ActiveSelf);
        Assert.Equal("x1", s.Hud.lbPowerUpCount[0]!.text);

        s.Click(IngameLayout.PowerUpNames[1]);
        Assert.Equal(1, PersistenData.ImmoPowerUps);
        Assert.Equal("x1", s.Hud.lbPowerUpCount[1]!.text);
        // Using the last one takes the stock from 1 to 0 and hides the button, whereas 2 to 1
        // above kept it visible with a new count.
        s.Click(IngameLayout.PowerUpNames[0]);
        Assert.Equal(0, PersistenData.HealPowerUps);
        Assert.False(s.Find(IngameLayout.PowerUpNames[0]).ActiveSelf);
    }

    /// <summary>
    /// Covers a plain share, both ends of the clamp, and a total of 0: there 0 / 0 would be NaN in
    /// floating point, and the bar must read empty instead.
    /// </summary>
    [Theory]
    [InlineData(50f, 100f, 0.5f)]
    [InlineData(150f, 100f, 1f)]
    [InlineData(-10f, 100f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void The_level_progress_bar_is_clamped(float amount, float total, float fill)
    {
        var s = new HudScene();
        s.Hud.ShowProgress(amount, total);
        Assert.Equal(fill, s.Hud.sprLevelProgress!.fillAmount, 4);
    }

    [Fact]
    public void The_slot_bars_and_names_follow_the_fighters()
    {
        var s = new HudScene();
        s.StartFight();
        Assert.Equal(["You", "Enemy 2", "Enemy 3", "Enemy 4"], s.Hud.lbName.Select(l => l!.text));
        Assert.All(s.Hud.sprHealthBar, b => Assert.Equal(1f, b!.fillAmount, 3));
        Assert.Equal(Director.HudBarAlpha, s.Hud.sprHealthBar[2]!.color.a, 4);

        var enemy = s.Game.players[2]!.characterHealth!;
        // A blow of 40 percent should leave about 0.6. The bar is compared with the health itself
        // after a tick, and the range check makes sure that the blow landed at all.
        enemy.TakeDamage(enemy.maxHealth * 0.4f, s.Player, false);
        s.Tick();
        Assert.Equal(enemy.currentHealth / enemy.maxHealth, s.Hud.sprHealthBar[2]!.fillAmount, 3);
        Assert.InRange(s.Hud.sprHealthBar[2]!.fillAmount, 0.5f, 0.7f);
    }

    [Fact]
    public void The_hud_of_a_running_fight_allocates_nothing_per_frame()
    {
        var s = new HudScene();
        s.Game.AllowComputer = false;
        s.StartFight();
        // The first second absorbs one-off allocations, such as lists growing to size. A single
        // byte allocated on this thread during the second one fails the test, so Run itself must
        // not allocate either.
        s.Run(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Run(1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Registered as the scene's ILinkOpener, it keeps the address a click asks for, so the test
    /// opens no browser.
    /// </summary>
    sealed class LinkRecorder : ILinkOpener
    {
        public readonly List<string> Opened = new();

        public void OpenURL(string url) => Opened.Add(url);
    }

    [Fact]
    public void Rating_opens_the_link_and_hides_the_dialog_from_then_on()
    {
        var s = new HudScene();
        var links = new LinkRecorder();
        s.Scene.SetSingleton<ILinkOpener>(links);
        var hud = s.Hud;
        hud.rating!.rateUrl = "https://store.example/stickbrawl";
        s.StartFight();
        hud.ShowPostGame(0, false);
        Assert.True(hud.rating!.RateDialog!.ActiveSelf);

        s.Click(IngameLayout.RateName);
        Assert.Equal(["https://store.example/stickbrawl"], links.Opened);
        // The answer is stored as 1, with 0 read when nothing is stored. The payout that follows
        // leaves the dialog hidden, although the earlier one showed it.
        Assert.Equal(1, s.Arena.Store.GetInt("PlayerRate", 0));
        Assert.False(hud.rating!.RateDialog.ActiveSelf);
        hud.ShowGameStats(Counters(s, 0, 0f, 0), 0, true);
        Assert.False(hud.rating!.RateDialog.ActiveSelf);
    }

    [Fact]
    public void The_bots_buttons_are_each_the_top_touch_at_their_middle_and_do_their_job()
    {
        var s = new HudScene(ownedWeapons: [3]);
        s.StartLevel();
        AssertTopTouch(s, IngameLayout.StartName, IngameLayout.TryFreeName);
        s.Click(IngameLayout.StartName);
        s.Run(3f);
        AssertTopTouch(s, IngameLayout.PauseName, IngameLayout.JoystickName, IngameLayout.JumpName, IngameLayout.AttackName, IngameLayout.PowerUpNames[0], IngameLayout.PowerUpNames[1], IngameLayout.PowerUpNames[2], IngameLayout.BackpackName);

        s.Click(IngameLayout.PauseName);
        Assert.Equal(0f, s.Scene.Time.timeScale);
        // ActiveInHierarchy takes hidden parents into account, so it tells whether the button can
        // be seen, not just whether its own flag is on.
        Assert.False(s.Find(IngameLayout.JumpName).ActiveInHierarchy);
        AssertTopTouch(s, IngameLayout.ResumeName);
        s.Click(IngameLayout.ResumeName);
        Assert.Equal(1f, s.Scene.Time.timeScale);
        Assert.True(s.Find(IngameLayout.JumpName).ActiveInHierarchy);
        Assert.True(s.Parts.controller.canControl);

        s.Hud.ShowPostGame(0, false);
        AssertTopTouch(s, IngameLayout.ReplayName, IngameLayout.MenuName);
        s.Click(IngameLayout.ReplayName);
        Assert.True(s.Hud.panelPregame!.ActiveSelf);
        // Four names in slot order show that a replay refills the slots instead of adding fighters
        // to those of the last round.
        Assert.Equal(["You", "Enemy 2", "Enemy 3", "Enemy 4"], s.Game.players.Select(p => p!.Node.Name));

        s.Click(IngameLayout.StartName);
        s.Run(3f);
        s.Hud.ShowPostGame(0, false);
        s.Click(IngameLayout.MenuName);
        Assert.False(s.Hud.Panel!.ActiveSelf);
        Assert.All(s.Game.players, p => Assert.False(p.IsPresent()));
    }

    /// <summary>
    /// Checks that a touch at each named node reaches that node. It must be visible through all its
    /// parents and carry a UIButton, and HitTest at its window point must return its own touch
    /// area, which fails when another area lies on top. The name passed as the message tells which
    /// button was hidden.
    /// </summary>
    static void AssertTopTouch(HudScene s, params string[] names)
    {
        foreach (var name in names)
        {
            var node = s.Find(name);
            Assert.True(node.ActiveInHierarchy, name);
            Assert.NotNull(node.Get<UIButton>());
            Assert.Same(node.Get<UITouchArea>(), s.UI.HitTest(s.Scene, s.WindowPoint(node)));
        }
    }
}
