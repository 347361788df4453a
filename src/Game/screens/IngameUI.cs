using System.Globalization;
using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>
/// The in-game screen: the pre-game weapon choice, the in-play HUD (level caption and progress, centre text,
/// a health bar and name per slot, power-up counts) and the end screen. Its parts with their own state sit
/// beside it on the same node: pausing (<see cref="IngamePause"/>), the rewarded videos
/// (<see cref="RewardedOffer"/>), the payout card (<see cref="PayoutPanel"/>) and the rate-us card
/// (<see cref="RatingCard"/>); the operations the director and the buttons call stay here and hand over.
/// </summary>
public class IngameUI : GameUI
{
    public const int Slots = 4;
    public const float ListLayoutDelay = 0.05f;

    public Game? game;
    public Node? panelPregame;
    public Node? panelInplay;
    public Node? panelPostGame;
    public Node? panelSelectWeapon;
    public UILabel? lbCLevel;
    public UILabel? lbTime;
    public Node?[] guideObjects = [];
    public UIScrollView? scrView;
    public UIGrid? grid;
    public SelectWeaponPrefab? selectWeaponPrefab;
    public TweenScale? selectWeaponTweener;
    public UITweener?[] tweenItems = [];
    public UISprite? sprLevelProgress;
    public IngamePause? pause;
    public RewardedOffer? offer;
    public PayoutPanel? payout;
    public RatingCard? rating;

    public UISprite? sprWeapon;
    public Weapon? showingFreeWeapon;
    public List<SelectWeaponPrefab?> currentListing = new();
    public UISprite?[] sprHealthBar = new UISprite?[Slots];
    public UILabel?[] lbName = new UILabel?[Slots];
    public UILabel?[] lbPowerUpCount = new UILabel?[3];
    public UIGrid? gridPowerUps;

    /// <summary>The sounds of the count-down's numbers, of its last word, and of the end screen won or lost.</summary>
    public PlaySoundScript? countdownSound;
    public PlaySoundScript? fightSound;
    public PlaySoundScript? winSound;
    public PlaySoundScript? loseSound;

    /// <summary>The small panel the pause button opens over the in-play HUD (the pause part's).</summary>
    public Node? panelPause => pause.IsPresent() ? pause.panelPause : null;

    [NotCopied] readonly Action resetPositionList;
    [NotCopied] readonly List<SelectWeaponPrefab> spareItems = new();
    [NotCopied] int shownPlayingLevel;

    public IngameUI() => resetPositionList = ResetPositionList;

    /// <summary>"PlayerRate": 1 once the player has followed the rating link.</summary>
    public static int PlayerRate
    {
        get => RatingCard.PlayerRate;
        set => RatingCard.PlayerRate = value;
    }

    /// <summary>The payout of the last end-of-level screen.</summary>
    public int currentCoinEarned => payout.IsPresent() ? payout.currentCoinEarned : 0;

    /// <summary>The video multiplier offered on the last end-of-level screen.</summary>
    public int currentMultiplier => payout.IsPresent() ? payout.currentMultiplier : 0;

    // ---- panels ----

    public void ShowPreGame()
    {
        panelPregame?.SetActive(true);
        panelInplay?.SetActive(false);
        panelPostGame?.SetActive(false);
        panelPause?.SetActive(false);
        ShowSelectWeapon();
    }

    public void ShowInplay()
    {
        panelPregame?.SetActive(false);
        panelInplay?.SetActive(true);
        panelPostGame?.SetActive(false);
        game?.ShowBlur(false);
    }

    public void ShowPostGame(int level, bool win)
    {
        game?.ShowBlur(true);
        panelPregame?.SetActive(false);
        panelInplay?.SetActive(false);
        panelPostGame?.SetActive(true);
        panelPause?.SetActive(false);
        var player = game.IsPresent() && game.playerController.IsPresent() ? game.playerController.info : null;
        ShowGameStats(player, level, win);
        Vexo_GameManager.ShowInter_Func();
    }

    // ---- the start-weapon list ----

    public void ShowSelectWeapon()
    {
        bool owned = LoadOwnedWeaponList();
        panelSelectWeapon?.SetActive(owned);
        if (owned)
        {
            if (selectWeaponTweener.IsPresent())
            {
                selectWeaponTweener.ResetToBeginning();
                selectWeaponTweener.PlayForward();
            }
        }
        else
        {
            // Nothing to choose: straight to the count-down.
            StartPlayGame();
        }
    }

    public bool LoadOwnedWeaponList()
    {
        var pool = game.IsPresent() ? game.weaponPool : [];
        bool any = false;
        foreach (var w in pool)
        {
            if (w.IsPresent() && PersistenData.GetWeaponLevel(w.id) >= 0)
            {
                any = true;
                break;
            }
        }
        if (!any)
            return false;
        currentListing ??= new List<SelectWeaponPrefab?>();
        // A list still standing from a pre-game that was left without starting (the menu came back first)
        // goes before the new one is built, or the entries would pile up.
        ClearList();
        currentListing.Add(NewListItem(null));
        foreach (var w in pool)
        {
            if (w.IsPresent() && PersistenData.GetWeaponLevel(w.id) >= 0)
                currentListing.Add(NewListItem(w));
        }
        Invoke(resetPositionList, ListLayoutDelay);
        return true;
    }

    SelectWeaponPrefab? NewListItem(Weapon? weapon)
    {
        SelectWeaponPrefab? item = null;
        while (item is null && spareItems.Count > 0)
        {
            item = spareItems[0];
            spareItems.RemoveAt(0);
            if (!item.IsPresent())
                item = null;
        }
        if (item is null)
        {
            if (!selectWeaponPrefab.IsPresent() || !grid.IsPresent())
                return null;
            item = LiveScene.Instantiate(selectWeaponPrefab, Vector3.Zero, Quaternion.Identity, grid.Node);
            item.Node.LocalPosition = Vector3.Zero;
        }
        item.Node.SetActive(true);
        item.SetItem(weapon, this);
        return item;
    }

    public void ResetPositionList()
    {
        scrView?.ResetPosition();
        grid?.Reposition();
    }

    public void UseWeapon(int weaponID)
    {
        PersistenData.UseWeapon(weaponID);
        foreach (var item in currentListing)
        {
            if (item.IsPresent())
                item.ShowUsing();
        }
    }

    public void StartPlayGame()
    {
        game?.TouchToStartGame();
        ClearList();
    }

    // The entries are hidden and kept for the next level's list rather than destroyed: a list copied anew
    // every level cost about 8 KB, and its labels were laid out again in a quiet frame after.
    public void ClearList()
    {
        foreach (var item in currentListing)
        {
            if (item.IsPresent())
                item.Node.SetActive(false);
        }
        currentListing.Clear();
        // Taken again in the grid's order (it lays out its children in order), so the list keeps its order.
        spareItems.Clear();
        if (!grid.IsPresent())
            return;
        var children = grid.Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Get<SelectWeaponPrefab>() is { } spare && spare.IsPresent())
                spareItems.Add(spare);
        }
    }

    // ---- the free trial ----

    public void ShowTryFreeWeapon()
    {
        if (!game.IsPresent())
            return;
        game.FreePlayingWeaponID = -1;
        if (game.weaponPool.Length == 0)
            return;
        showingFreeWeapon = game.weaponPool[Random.Range(0, game.weaponPool.Length)];
        if (sprWeapon.IsPresent() && showingFreeWeapon.IsPresent())
            sprWeapon.spriteName = showingFreeWeapon.sprName;
    }

    /// <summary>Offers the level's start with the shown weapon at full strength for a video; the reward waits for the video.</summary>
    public void TryFreeWeaponAndStart()
    {
        if (!game.IsPresent() || !showingFreeWeapon.IsPresent())
            return;
        var g = game;
        int id = showingFreeWeapon.id;
        offer?.Request("free trial of weapon " + id.ToString(CultureInfo.InvariantCulture), () =>
        {
            g.FreePlayingWeaponID = id;
            StartPlayGame();
        }, panelPregame);
    }

    // ---- in play ----

    public void ShowPlayingInfo(int level)
    {
        shownPlayingLevel = level;
        if (lbCLevel.IsPresent())
            lbCLevel.text = Texts.Format(TextKey.LevelCaption, (long)level + 1);
    }

    public void ShowProgress(float amount, float total)
    {
        if (!sprLevelProgress.IsPresent())
            return;
        float f = amount / total;
        sprLevelProgress.fillAmount = float.IsNaN(f) ? 0f : Math.Clamp(f, 0f, 1f);
    }

    public void ShowTime(string text, float duration)
    {
        if (!lbTime.IsPresent())
            return;
        lbTime.text = text;
        if (lbTime.Node.Get<TweenAlpha>() is { } fade)
        {
            fade.duration = duration;
            // The fade only takes the new duration when it plays again.
            fade.ResetToBeginning();
            fade.PlayForward();
        }
        if (lbTime.Node.Get<TweenScale>() is { } pop)
        {
            pop.ResetToBeginning();
            pop.PlayForward();
        }
    }

    public void ShowPowerUpCount()
    {
        ShowPowerUp(0, PersistenData.HealPowerUps);
        ShowPowerUp(1, PersistenData.ImmoPowerUps);
        ShowPowerUp(2, PersistenData.FreezePowerUps);
        gridPowerUps?.Reposition();
    }

    void ShowPowerUp(int k, int count)
    {
        if (k >= lbPowerUpCount.Length || lbPowerUpCount[k] is not { } label || !label.IsPresent())
            return;
        var button = label.Node.Parent;
        if (count == 0)
        {
            button?.SetActive(false);
            return;
        }
        button?.SetActive(true);
        // The count changes with every use: digits into the label's buffer, no string.
        label.SetNumber(count, "x");
    }

    protected override void OnFrame()
    {
        if (!game.IsPresent())
            return;
        if (panelInplay.IsPresent() && panelInplay.ActiveInHierarchy)
            FollowFighters();
        var input = LiveScene.GetSingleton<ActionInput>();
        if (input is null)
            return;
        pause?.ReadPauseKey(input);
        if (input.GetDown(GameAction.Backpack) && panelInplay.IsPresent() && panelInplay.ActiveInHierarchy && !IsPaused
            && game.backpackUI is { } backpack && backpack.backPackGroup.IsPresent() && backpack.backPackGroup.ActiveInHierarchy)
        {
            backpack.ClickBackPack();
        }
    }

    // The director colours the slot bars and names; keeping them on each fighter's health and name is the screen's job.
    void FollowFighters()
    {
        var players = game!.players;
        for (int i = 0; i < Slots; i++)
        {
            var p = i < players.Length ? players[i] : null;
            bool present = p.IsPresent();
            if (i < sprHealthBar.Length && sprHealthBar[i] is { } bar && bar.IsPresent())
            {
                var h = present ? p!.characterHealth : null;
                bar.fillAmount = h.IsPresent() && h.maxHealth > 0f ? h.currentHealth / h.maxHealth : 0f;
            }
            if (present && i < lbName.Length && lbName[i] is { } name && name.IsPresent()
                && !string.Equals(name.text, p!.Node.Name, StringComparison.Ordinal))
            {
                name.text = p.Node.Name;
            }
        }
    }

    // ---- pause: IngamePause ----

    public bool IsPaused => pause.IsPresent() && pause.IsPaused;

    public void ShowPause() => pause?.ShowPause();

    public void ResumeFromPause() => pause?.ResumeFromPause();

    // ---- end of level ----

    /// <summary>The end screen for the player's counters of this level; <paramref name="level"/> is the level just played, from 0.</summary>
    public void ShowGameStats(CharacterInformation? info, int level, bool win)
    {
        if (game is null || game.playingMode == Game.GameplayMode.QUICK_PLAY)
            payout?.Show(info, level, win);
        rating?.Show();
        (win ? winSound : loseSound)?.OnStateEnter();
        foreach (var t in tweenItems)
        {
            if (!t.IsPresent())
                continue;
            t.ResetToBeginning();
            t.PlayForward();
        }
    }

    protected override void OnLanguageChange(int language)
    {
        if (lbCLevel.IsPresent())
            lbCLevel.text = Texts.Format(TextKey.LevelCaption, (long)shownPlayingLevel + 1);
        payout?.RefreshTexts();
        foreach (var entry in currentListing)
        {
            if (entry.IsPresent())
                entry.RefreshTexts();
        }
    }

    public void GetMoreCoinEndgame() => payout?.GetMoreCoinEndgame();

    public void RateNow() => rating?.RateNow();

    public void ShareGame() => rating?.ShareGame();

    public void ToMenu()
    {
        offer?.Cancel();
        game?.watchToContinue?.HidePanel();
        game?.ResumeGame();
        game?.LoadMenu(false);
    }

    public void Replay()
    {
        offer?.Cancel();
        game?.ResumeGame();
        game?.StartNewGame();
    }
}
