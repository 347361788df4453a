using System.Globalization;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl;

/// <summary>
/// The end-of-level payout card: writes the lines <see cref="LevelPayout"/> counts, credits them at once and
/// offers them again times a drawn multiplier for a video.
/// </summary>
public sealed class PayoutPanel : Component
{
    public const string RewardGivenMessage = "Hide!";

    public static readonly Color WinColor = new((byte)255, (byte)234, (byte)0, (byte)255);
    public static readonly Color LoseColor = new((byte)200, (byte)200, (byte)200, (byte)255);
    public static readonly Color LostLevelColor = new(1f, 1f, 1f, 0.5f);

    /// <summary>What a level pays; the shipped coefficients when none is set.</summary>
    public LevelPayout? payoutRules;

    /// <summary>The rewarded video the multiplier offer asks for, and the panel that must still show when it is watched.</summary>
    public RewardedOffer? offer;

    public Node? panelPostGame;

    /// <summary>The button that offers the multiplied payout for a video.</summary>
    public Node? x2CoinButton;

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

    /// <summary>The payout of the last end-of-level screen.</summary>
    public int currentCoinEarned;

    /// <summary>The video multiplier offered on the last end-of-level screen.</summary>
    public int currentMultiplier;

    // What the lines show, kept so a language switch can write them again without paying twice.
    [NotCopied] PayoutLines shown;
    [NotCopied] bool statsShown;

    LevelPayout Rules => payoutRules ?? LevelPayout.Shipped;

    /// <summary>Pays and shows the level just played (<paramref name="level"/> from 0) for the player's counters.</summary>
    public void Show(CharacterInformation? info, int level, bool win)
    {
        var lines = info.IsPresent()
            ? Rules.For(level, win, info.kills, info.damage, info.headShots)
            : Rules.For(level, win, 0, 0f, 0);
        shown = lines;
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
        currentMultiplier = Rules.DrawMultiplier(Random);
        SetText(lbCoinVideo, "+" + Decimal(LevelPayout.VideoBonus(lines.Total, currentMultiplier)));
        RefreshTexts();
        x2CoinButton?.SetActive(true);
        gridBtn?.Reposition();
    }

    /// <summary>The payout's words in the current language: the numbers in them are the ones <see cref="Show"/> counted.</summary>
    public void RefreshTexts()
    {
        if (!statsShown)
            return;
        SetText(lbMissionLevel, Texts.Format(TextKey.EndLevelLine, (long)shown.Level + 1));
        SetText(lbMissionKill, Texts.Format(TextKey.EndKillLine, shown.Kills));
        SetText(lbMissionDamage, Texts.Format(TextKey.EndDamageLine, shown.Damage));
        SetText(lbMissionHeadshot, Texts.Format(TextKey.EndHeadshotLine, shown.Headshots));
        SetText(lbWinOrLose, Texts.Get(shown.Won ? TextKey.EndWin : TextKey.EndLose));
        SetText(lbGetMulti, Texts.Format(TextKey.EndMultiplier, currentMultiplier));
    }

    /// <summary>The video offer: the payout again, times the multiplier, once the video has been watched.</summary>
    public void GetMoreCoinEndgame()
    {
        if (!offer.IsPresent())
            return;
        int bonus = LevelPayout.VideoBonus(currentCoinEarned, currentMultiplier);
        var button = x2CoinButton;
        offer.Request("x" + currentMultiplier.ToString(CultureInfo.InvariantCulture) + " coins", () =>
        {
            PersistenData.CreditCoin(bonus);
            Log.Info(RewardGivenMessage);
            button?.SetActive(false);
        }, panelPostGame);
    }

    static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    static void SetText(UILabel? label, string text)
    {
        if (label.IsPresent())
            label.text = text;
    }
}
