using System.Globalization;
using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl;

/// <summary>
/// The in-game screen: the pre-game weapon choice, the in-play HUD (level caption and progress, centre text,
/// a health bar and name per slot, power-up counts) and the end-of-level payout with its video offer.
/// </summary>
public class IngameUI : GameUI
{
    public const int Slots = 4;
    public const float ListLayoutDelay = 0.05f;
    public const string ShareMessage = "Game share";
    public const string RewardGivenMessage = "Hide!";

    public static readonly Color WinColor = new((byte)255, (byte)234, (byte)0, (byte)255);
    public static readonly Color LoseColor = new((byte)200, (byte)200, (byte)200, (byte)255);
    public static readonly Color LostLevelColor = new(1f, 1f, 1f, 0.5f);

    public Game? game;
    public Node? panelPregame;
    public Node? panelInplay;
    public Node? panelPostGame;
    public Node? panelSelectWeapon;
    public Node? x2CoinButton;
    public UILabel? lbCLevel;
    public UILabel? lbTime;
    public Node?[] guideObjects = [];
    public UIScrollView? scrView;
    public UIGrid? grid;
    public SelectWeaponPrefab? selectWeaponPrefab;
    public int currentCoinEarned;
    public int currentMultiplier;
    public TweenScale? selectWeaponTweener;
    public UITweener?[] tweenItems = [];
    public UISprite? sprLevelProgress;
    public UILabel? lbMissionLevel;
    public UILabel? lbMissionKill;
    public UILabel? lbMissionDamage;
    public UILabel? lbMissionHeadshot;
    public UILabel? lbLevelCoin;
    public UILabel? lbKillCoin;
    public UILabel? lbDamageCoin;
    public UILabel? lbHeadShotCoin;
    public UILabel? lbWinOrLose;
    public UILabel? lbTotalCoin;
    public UILabel? lbCoinVideo;
    public UILabel? lbGetMulti;
    public UIGrid? gridBtn;
    public Node? RateDialog;

    /// <summary>What a level pays; the shipped coefficients when none is set.</summary>
    public LevelPayout? payoutRules;

    /// <summary>The payout card: it makes room for the rate-us card on its right, and is centred without it.</summary>
    public Node? postGameCard;

    public const float CardBesideRateX = -60f;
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

    /// <summary>The small panel the pause button opens over the in-play HUD.</summary>
    public Node? panelPause;

    /// <summary>The store page the rate button opens.</summary>
    public string rateUrl = "";

    /// <summary>
    /// What a watched rewarded video pays (the x2 offer or the free trial), waiting for the host to report the
    /// video as watched through <see cref="RewardedVideoDone"/>.
    /// </summary>
    public Action? pendingReward;

    [NotCopied] readonly Action resetPositionList;
    [NotCopied] readonly Action rewardedVideoDone;

    // What the payout lines show, kept so a language switch can write them again without paying twice.
    [NotCopied] int shownLevel;
    [NotCopied] int shownKills;
    [NotCopied] int shownHeadshots;
    [NotCopied] int shownDamage;
    [NotCopied] bool shownWin;
    [NotCopied] bool statsShown;
    [NotCopied] int shownPlayingLevel;

    public IngameUI()
    {
        resetPositionList = ResetPositionList;
        rewardedVideoDone = RewardedVideoDone;
    }

    /// <summary>"PlayerRate": 1 once the player has followed the rating link.</summary>
    public static int PlayerRate
    {
        get => PersistenData.PlayerRate;
        set => PersistenData.PlayerRate = value;
    }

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
        if (!selectWeaponPrefab.IsPresent() || !grid.IsPresent())
            return null;
        var item = LiveScene.Instantiate(selectWeaponPrefab, Vector3.Zero, Quaternion.Identity, grid.Node);
        item.Node.LocalPosition = Vector3.Zero;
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

    public void ClearList()
    {
        foreach (var item in currentListing)
        {
            if (item.IsPresent())
                LiveScene.Destroy(item.Node);
        }
        currentListing.Clear();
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
        RequestRewardedVideo("free trial of weapon " + id.ToString(CultureInfo.InvariantCulture), () =>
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
        label.text = "x" + count.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        ApplicationFocus.Of(LiveScene).Changed += OnFocusChanged;
    }

    protected override void OnDestroyed()
    {
        if (Scene is { } scene)
            ApplicationFocus.Of(scene).Changed -= OnFocusChanged;
        base.OnDestroyed();
    }

    // A player who looks away comes back to the pause panel, not to a fight that went on without them.
    void OnFocusChanged(bool focused)
    {
        if (!focused && !IsPaused)
            ShowPause();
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
        // The controls screen over the pause panel owns the keys (P may be the key being bound).
        if (input.GetDown(GameAction.Pause) && !(controlsUI.IsPresent() && controlsUI.IsShown))
        {
            if (panelPause.IsPresent() && panelPause.ActiveSelf)
                ResumeFromPause();
            else
                ShowPause();
        }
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

    // ---- pause ----

    public bool IsPaused => panelPause.IsPresent() && panelPause.ActiveSelf;

    /// <summary>The pause button: stops the game under the pause panel, while the level is still being played.</summary>
    public void ShowPause()
    {
        if (!game.IsPresent() || !panelInplay.IsPresent() || !panelInplay.ActiveInHierarchy)
            return;
        // Once the level has ended the controls are off for good; resuming would hand them back.
        // Versus has no on-screen controls: its match is over once its end has begun.
        bool playing = game.InVersus
            ? game.inGameplay && !game.callingEndGame
            : game.playerController.IsPresent() && game.playerController.Node.ActiveSelf;
        if (!playing)
            return;
        game.PauseGame();
        panelPause?.SetActive(true);
    }

    /// <summary>The controls screen, opened from the pause panel; none until the scene links it.</summary>
    public ControlsUI? controlsUI;

    /// <summary>The pause panel's controls button: the bindings over the paused fight.</summary>
    public void OpenControls()
    {
        if (controlsUI.IsPresent())
            controlsUI.Show();
    }

    public void ResumeFromPause()
    {
        panelPause?.SetActive(false);
        game?.ResumeGame();
    }

    public void MenuFromPause()
    {
        panelPause?.SetActive(false);
        ToMenu();
    }

    // ---- end of level ----

    /// <summary>The end-of-level payout for the player's counters of this level; <paramref name="level"/> is the level just played, from 0.</summary>
    public void ShowGameStats(CharacterInformation? info, int level, bool win)
    {
        if (game is null || game.playingMode == Game.GameplayMode.QUICK_PLAY)
        {
            var rules = payoutRules ?? LevelPayout.Shipped;
            var lines = info.IsPresent()
                ? rules.For(level, win, info.kills, info.damage, info.headShots)
                : rules.For(level, win, 0, 0, 0);
            shownLevel = lines.Level;
            shownKills = lines.Kills;
            shownHeadshots = lines.Headshots;
            shownDamage = lines.Damage;
            shownWin = win;
            statsShown = true;
            if (lbMissionLevel.IsPresent())
                lbMissionLevel.color = win ? Color.White : LostLevelColor;
            SetText(lbLevelCoin, Decimal(lines.LevelCoin));
            SetText(lbKillCoin, Decimal(lines.KillCoin));
            SetText(lbDamageCoin, Decimal(lines.DamageCoin));
            SetText(lbHeadShotCoin, Decimal(lines.HeadshotCoin));
            currentCoinEarned = lines.Total;
            SetText(lbTotalCoin, "+" + Decimal(lines.Total));
            if (lbWinOrLose.IsPresent())
                lbWinOrLose.color = win ? WinColor : LoseColor;

            PersistenData.CreditCoin(lines.Total);
            currentMultiplier = rules.DrawMultiplier(Random);
            SetText(lbCoinVideo, "+" + Decimal(LevelPayout.VideoBonus(lines.Total, currentMultiplier)));
            ShowStatTexts();
            x2CoinButton?.SetActive(true);
            gridBtn?.Reposition();
        }
        RateDialog?.SetActive(PlayerRate != 1);
        PlaceCard();
        (win ? winSound : loseSound)?.OnStateEnter();
        foreach (var t in tweenItems)
        {
            if (!t.IsPresent())
                continue;
            t.ResetToBeginning();
            t.PlayForward();
        }
    }

    // The payout's words: the numbers in them are the ones ShowGameStats counted.
    void ShowStatTexts()
    {
        SetText(lbMissionLevel, Texts.Format(TextKey.EndLevelLine, (long)shownLevel + 1));
        SetText(lbMissionKill, Texts.Format(TextKey.EndKillLine, shownKills));
        SetText(lbMissionDamage, Texts.Format(TextKey.EndDamageLine, shownDamage));
        SetText(lbMissionHeadshot, Texts.Format(TextKey.EndHeadshotLine, shownHeadshots));
        SetText(lbWinOrLose, Texts.Get(shownWin ? TextKey.EndWin : TextKey.EndLose));
        SetText(lbGetMulti, Texts.Format(TextKey.EndMultiplier, currentMultiplier));
    }

    protected override void OnLanguageChange(int language)
    {
        if (lbCLevel.IsPresent())
            lbCLevel.text = Texts.Format(TextKey.LevelCaption, (long)shownPlayingLevel + 1);
        if (statsShown)
            ShowStatTexts();
        foreach (var entry in currentListing)
        {
            if (entry.IsPresent())
                entry.RefreshTexts();
        }
    }

    static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    static void SetText(UILabel? label, string text)
    {
        if (label.IsPresent())
            label.text = text;
    }

    /// <summary>The video offer: the payout again, times the multiplier, once the video has been watched.</summary>
    public void GetMoreCoinEndgame()
    {
        int bonus = LevelPayout.VideoBonus(currentCoinEarned, currentMultiplier);
        var button = x2CoinButton;
        RequestRewardedVideo("x" + currentMultiplier.ToString(CultureInfo.InvariantCulture) + " coins", () =>
        {
            PersistenData.CreditCoin(bonus);
            Log.Info(RewardGivenMessage);
            button?.SetActive(false);
        }, panelPostGame);
    }

    // The host shows the video; its answer reaches RewardedVideoDone through the bridge, but only while the panel
    // that offered it still shows (a replay or the menu in between pays nothing).
    void RequestRewardedVideo(string what, Action reward, Node? asker)
    {
        pendingReward = reward;
        Log.Info("rewarded video requested: " + what);
        Vexo_GameManager.VideoReawer7(rewardedVideoDone, asker);
    }

    /// <summary>The host reports the requested video as watched: the waiting reward is paid, once.</summary>
    public void RewardedVideoDone()
    {
        var reward = pendingReward;
        pendingReward = null;
        reward?.Invoke();
    }

    /// <summary>Sharing and rating; without it the rate button opens <see cref="rateUrl"/> itself and sharing only logs.</summary>
    public ZUSO? zuso;

    public void RateNow()
    {
        if (zuso.IsPresent())
        {
            zuso.Rate();
        }
        else
        {
            var opener = Scene.Current?.GetSingleton<ILinkOpener>();
            if (opener is not null && rateUrl.Length > 0)
                opener.OpenURL(rateUrl);
            else
                Log.Info("rate link: " + (rateUrl.Length > 0 ? rateUrl : "(none set)"));
        }
        PlayerRate = 1;
        RateDialog?.SetActive(false);
        PlaceCard();
    }

    void PlaceCard()
    {
        if (!postGameCard.IsPresent())
            return;
        var p = postGameCard.LocalPosition;
        postGameCard.LocalPosition = p with { X = RateDialog.IsPresent() && RateDialog.ActiveSelf ? CardBesideRateX : 0f };
    }

    public void ShareGame()
    {
        Log.Info(ShareMessage);
        zuso?.Share();
    }

    public void ToMenu()
    {
        pendingReward = null;
        game?.watchToContinue?.HidePanel();
        game?.ResumeGame();
        game?.LoadMenu(false);
    }

    public void Replay()
    {
        pendingReward = null;
        game?.ResumeGame();
        game?.StartNewGame();
    }
}
