using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>The main menu's buttons: play, shop, daily missions and options; the day's reward comes up over it.</summary>
public class MenuUI : GameUI, IUIButtonListener
{
    public Game? game;

    public ShopItemUI? shopItem;

    public ShopCoinUI? shopCoin;

    public OptionsUI? options;

    /// <summary>Offered when the menu shows, once the privacy notice is answered.</summary>
    public DailyRewardUI? dailyReward;

    public DailyMissionUI? achievements;

    /// <summary>The versus join screen.</summary>
    public VersusJoinUI? versusJoin;

    /// <summary>The group of the menu's own buttons, hidden while a sub-screen is open.</summary>
    public Node? outmenu;

    public UIButton? btnPlay;
    public UIButton? btnShop;
    public UIButton? btnOptions;
    public UIButton? btnMissions;
    public UIButton? btnVersus;

    /// <summary>The coin counter: pressed, it opens the coin shop.</summary>
    public UIButton? btnCoin;

    /// <summary>Shows the menu with its buttons: a sub-screen hid them, and coming back must bring them back.</summary>
    public override void Show()
    {
        base.Show();
        outmenu?.SetActive(true);
        CheckDailyReward();
    }

    /// <summary>Offers the day's reward if one is due and the privacy notice has been agreed to.</summary>
    public void CheckDailyReward()
    {
        if (dailyReward.IsPresent() && PersistenData.Privacy == 1)
            dailyReward.CheckToShowDailyReward();
    }

    // The level caption is a number in words: written again in the new language.
    protected override void OnLanguageChange(int language) => game?.ShowLevelCaption();

    public void PlayGame() => game?.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);

    /// <summary>The join screen, with <paramref name="slots"/> as a match left them (none: all empty).</summary>
    public void OpenVersus(VersusMode? slots)
    {
        if (!versusJoin.IsPresent())
            return;
        OpenSubScreen();
        // The join screen fills the view: the menu's title and caption would show through its own.
        Hide();
        versusJoin.Open(slots);
    }

    public void OpenShop()
    {
        // Hiding the buttons with no screen to show would strand the player on an empty menu.
        if (!shopItem.IsPresent())
            return;
        OpenSubScreen();
        shopItem.ShowShop();
    }

    /// <summary>The coin counter: the coin shop over the menu, or over the shop when that is open.</summary>
    public void OpenCoinShop()
    {
        if (!shopCoin.IsPresent() || shopCoin.Panel.IsPresent() && shopCoin.Panel.ActiveSelf)
            return;
        if (IsIdle)
        {
            OpenSubScreen();
            shopCoin.ShowFromMenu();
        }
        else if (shopItem.IsPresent() && shopItem.Panel.IsPresent() && shopItem.Panel.ActiveSelf)
        {
            shopCoin.Show();
        }
    }

    public void ShowOptions()
    {
        if (!options.IsPresent())
            return;
        OpenSubScreen();
        options.ClickShow();
    }

    public void ShowDailyMission()
    {
        if (!achievements.IsPresent())
            return;
        OpenSubScreen();
        achievements.ShowPanel();
    }

    /// <summary>The menu shows with nothing over it: no sub-screen, no privacy notice.</summary>
    public bool IsIdle =>
        Panel.IsPresent() && Panel.ActiveInHierarchy
        && (!outmenu.IsPresent() || outmenu.ActiveSelf)
        && !(game.IsPresent() && game.panel.IsPresent() && game.panel.ActiveSelf)
        && !(shopCoin.IsPresent() && shopCoin.Panel.IsPresent() && shopCoin.Panel.ActiveSelf);

    void OpenSubScreen()
    {
        outmenu?.SetActive(false);
        game?.ShowBlur(true);
    }

    public void OnButtonClick(UIButton button)
    {
        if (button == btnPlay)
            PlayGame();
        else if (button == btnMissions)
            ShowDailyMission();
        else if (button == btnVersus)
            OpenVersus(null);
        else if (button == btnShop)
            OpenShop();
        else if (button == btnOptions)
            ShowOptions();
        else if (button == btnCoin)
            OpenCoinShop();
    }
}
