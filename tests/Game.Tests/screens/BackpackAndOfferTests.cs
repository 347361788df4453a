/*
 * Drives the in-match backpack, the timed revive offer and the keyboard shortcuts through a
 * complete HudScene. A test starts a fight, acts through clicks, keys or direct calls, advances
 * simulated time with Run or Tick, and then reads the state of nodes and components. The fight has
 * to be started first, since these controls belong to the in-game screen. Time is simulated, so
 * the countdown checks sit just before and just after each threshold.
 */
using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.GameTests;

/// <summary>The in-match backpack and the timed revive offer.</summary>
public sealed class BackpackAndOfferTests
{
    /// <summary>
    /// Returns each weapon button's own active flag, in the order of the ids. The flag can be true
    /// while the backpack is closed, so it tells which weapons are offered, not what is visible.
    /// </summary>
    static bool[] Buttons(HudScene s, params int[] ids) => ids.Select(id => s.Find($"Weapon{id}").ActiveSelf).ToArray();

    [Fact]
    public void Without_owned_weapons_there_is_no_backpack()
    {
        var s = new HudScene();
        s.StartFight();
        Assert.False(s.Find(IngameLayout.BackpackName).ActiveInHierarchy);
    }

    [Fact]
    public void Drawing_weapons_puts_them_in_hand_at_their_level_until_the_backpack_is_empty()
    {
        // Pairs of weapon id and level. Weapon 5 at level 0 is owned, so it gets a button like
        // weapon 2.
        var s = new HudScene(levels: [(2, 3), (5, 0)]);
        s.StartFight();
        var backpack = s.Parts.backpack;
        Assert.True(s.Find(IngameLayout.BackpackName).ActiveInHierarchy);
        Assert.Equal([false, true, false, true], Buttons(s, 0, 2, 4, 5));

        s.Click(IngameLayout.BackpackName);
        Assert.True(backpack.show);
        Assert.True(backpack.lbGuide!.Node.ActiveSelf);
        s.Click(IngameLayout.BackpackWeaponPrefix + "2");
        var held = s.Player.Node.Get<CharacterFighting>()!.weapon!;
        Assert.Equal((2, 3), (held.id, held.Level));
        Assert.False(backpack.show); // drawing closes it
        Assert.Equal([false, true], Buttons(s, 2, 5));
        Assert.True(s.Find(IngameLayout.BackpackName).ActiveInHierarchy);

        backpack.ShowBackPack();
        backpack.EquipWeapon(5);
        // Drawing the last weapon empties the list, and the backpack's own button disappears with
        // it.
        Assert.Empty(backpack.backPackWeapons);
        Assert.False(s.Find(IngameLayout.BackpackName).ActiveInHierarchy);
    }

    // The director fills one list again for every wave: the backpack must not share it.
    [Fact]
    public void The_backpack_keeps_its_own_copy_of_the_weapons_it_is_offered()
    {
        var s = new HudScene(levels: [(2, 3), (5, 0)]);
        s.StartFight();
        var backpack = s.Parts.backpack;
        var offered = new List<int> { 2, 5 };
        backpack.InitBackPack(offered);
        offered.Clear();
        backpack.EquipWeapon(2);
        Assert.Equal([5], backpack.backPackWeapons);
        Assert.Empty(offered);

        // Null is accepted and means no weapons, which also hides the button.
        backpack.InitBackPack(null);
        Assert.Empty(backpack.backPackWeapons);
        Assert.False(s.Find(IngameLayout.BackpackName).ActiveInHierarchy);
    }

    [Fact]
    public void A_closed_backpack_lets_touches_through_to_the_fight()
    {
        var s = new HudScene(ownedWeapons: [0]);
        s.StartFight();
        var item = s.Find(IngameLayout.BackpackWeaponPrefix + "0");
        // The weapon button's node stays active in a closed backpack, so the hit test itself has
        // to pass over it; otherwise it would swallow touches meant for the fight.
        Assert.NotSame(item.Get<UITouchArea>(), s.UI.HitTest(s.Scene, s.WindowPoint(item)));
        s.Parts.backpack.ShowBackPack();
        Assert.Same(item.Get<UITouchArea>(), s.UI.HitTest(s.Scene, s.WindowPoint(item)));
    }

    [Fact]
    public void A_frozen_player_draws_nothing()
    {
        var s = new HudScene(ownedWeapons: [1]);
        s.StartFight();
        // Compared with a count taken beforehand, so weapons already created do not matter.
        int created = s.Game.weaponCreated.Count;
        s.Player.freeze = true;
        s.Parts.backpack.EquipWeapon(1);
        // A refused draw must leave everything alone: the list, the created weapons and the
        // button. Removing the id first would lose the weapon.
        Assert.Equal([1], s.Parts.backpack.backPackWeapons);
        Assert.Equal(created, s.Game.weaponCreated.Count);
        Assert.True(s.Find(IngameLayout.BackpackWeaponPrefix + "1").ActiveSelf);
    }

    [Fact]
    public void The_refusal_shows_for_the_last_five_seconds_and_the_time_out_refuses_once()
    {
        var s = new HudScene();
        s.StartFight(); // the offer belongs to the in-game screen
        var offer = s.Parts.watchToContinue;
        int fails = 0, dones = 0;
        offer.ShowPanel(() => dones++, () => fails++);
        Assert.True(offer.panel!.ActiveSelf);

        // The offer lasts ten seconds, so 5.1 are left here and the refusal button is still
        // hidden; 0.2 seconds later 4.9 are left and it shows.
        s.Run(4.9f);
        Assert.False(offer.nothanksbutton!.ActiveSelf);
        Assert.Equal("5", offer.lbTimeCount!.text);
        // The width follows the time left: about 183 at 5.1 seconds means about 359 for the full
        // ten.
        Assert.InRange(offer.sprBar!.width, 182, 184);
        s.Run(0.2f);
        Assert.True(offer.nothanksbutton.ActiveSelf);

        s.Run(4.8f);
        Assert.Equal(0, fails);
        Assert.Equal("0", offer.lbTimeCount.text);
        s.Run(0.2f);
        Assert.Equal(1, fails);
        Assert.False(offer.panel.ActiveSelf);
        // More time after the end must not call the failure callback again.
        s.Run(2f);
        Assert.Equal((1, 0), (fails, dones));
    }

    [Fact]
    public void Hiding_watching_and_pausing_stop_the_count_down()
    {
        var s = new HudScene();
        s.StartFight(); // the offer belongs to the in-game screen
        var offer = s.Parts.watchToContinue;
        int fails = 0;

        offer.ShowPanel(null, () => fails++);
        s.Run(3f);
        offer.HidePanel();
        s.Run(10f);
        Assert.Equal(0, fails);
        Assert.False(offer.panel!.ActiveSelf);

        // Showing the offer again starts a new countdown; the three seconds used before hiding are
        // not carried over.
        offer.ShowPanel(null, () => fails++);
        s.Run(2f);
        // Watching stops the countdown but, unlike hiding, leaves the panel open.
        offer.WatchAdsToRevive();
        var (text, width) = (offer.lbTimeCount!.text, offer.sprBar!.width);
        s.Run(10f);
        Assert.Equal(0, fails);
        Assert.True(offer.panel.ActiveSelf);
        // Eight of ten seconds are left: 0.8 of about 359 is 287.
        Assert.InRange(width, 280, 290); // two seconds gone
        Assert.Equal((text, width), (offer.lbTimeCount.text, offer.sprBar.width));

        // Showing an offer that is still open refills it to ten seconds. The pause follows before
        // any time runs, so the full amount must still be there twelve seconds later.
        offer.ShowPanel(null, () => fails++);
        s.Game.PauseGame();
        s.Run(12f);
        Assert.Equal(0, fails);
        Assert.Equal(10f, offer.timeToCount, 3);
        s.Game.ResumeGame();
        s.Run(10.5f);
        // The counter is shared by all three offers, so 1 also proves that the hidden and the
        // watched one never failed.
        Assert.Equal(1, fails);
    }
}

/// <summary>The keyboard's pause and backpack keys press what the screen's buttons press.</summary>
public sealed class HudKeyTests
{
    /// <summary>
    /// Holds one action for a single frame and releases everything in the next, so that two calls
    /// for the same action count as two presses. The array is indexed by the action's enum value.
    /// </summary>
    static void Press(HudScene s, ActionInput input, GameAction action)
    {
        var held = new bool[Enum.GetValues<GameAction>().Length];
        held[(int)action] = true;
        input.SetFrame(held, 0f);
        s.Tick();
        input.SetFrame([], 0f);
        s.Tick();
    }

    [Fact]
    public void Pause_toggles_and_backpack_opens_and_closes()
    {
        var s = new HudScene(ownedWeapons: [4]);
        var input = new ActionInput();
        // Registers the input with the scene, where the screen's key handling can find it.
        s.Scene.SetSingleton(input);
        s.StartLevel();
        s.Click(IngameLayout.StartName);
        s.Run(3f);

        Press(s, input, GameAction.Backpack);
        Assert.True(s.Parts.backpack.show);
        Press(s, input, GameAction.Backpack);
        Assert.False(s.Parts.backpack.show);

        Press(s, input, GameAction.Pause);
        Assert.Equal(0f, s.Scene.Time.timeScale);
        Assert.True(s.Hud.IsPaused);
        Press(s, input, GameAction.Backpack); // the pause panel holds the backpack shut
        Assert.False(s.Parts.backpack.show);
        // This press arrives while the time scale is 0, so key handling must not depend on scaled
        // time, or the game could not be resumed from the keyboard.
        Press(s, input, GameAction.Pause);
        Assert.Equal(1f, s.Scene.Time.timeScale);
        Assert.False(s.Hud.IsPaused);
    }
}
