/*
 * Paints one tile of the reward calendar by comparing its day with today's. The reward screen
 * calls SetItem for its tiles when it opens and after a language change, passing its zero-based
 * reward index plus one as today. SetItem picks the texts, colours and frame, and Fill writes them
 * to whichever parts are present.
 */
using System.Globalization;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>One day of the daily reward cycle: claimed days read "Rewarded", today is highlighted, later days show their amount.</summary>
public sealed class DailyRewardPrefab : Component
{
    public const string FrameSprite = "khung-1";
    public const string TodaySprite = "khung_nho_chon";

    public static readonly Color ClaimedDayColor = new((byte)165, (byte)159, (byte)115, (byte)255);
    public static readonly Color ClaimedAmountColor = new((byte)115, (byte)110, (byte)80, (byte)255);
    public static readonly Color TodayColor = new((byte)255, (byte)234, (byte)0, (byte)255);

    public UILabel? lbDay;
    public UILabel? lbAmount;
    public UISprite? spriteBG;

    /// <summary>Fills the tile; <paramref name="day"/> and <paramref name="today"/> are 1-based cycle days.</summary>
    public void SetItem(int amount, int day, int today)
    {
        string number = day.ToString(CultureInfo.InvariantCulture);
        string plus = "+" + amount.ToString(CultureInfo.InvariantCulture);
        // With today 3, days 1 and 2 read as claimed, day 3 is highlighted and day 4 shows its
        // amount in white; with today 1 no tile reads as claimed.
        if (day < today)
            Fill(Texts.Format(TextKey.RewardDay, number), ClaimedDayColor, Texts.Get(TextKey.RewardClaimed), ClaimedAmountColor, FrameSprite);
        else if (day == today)
            Fill(Texts.Get(TextKey.RewardToday), TodayColor, plus, TodayColor, TodaySprite);
        else
            Fill(Texts.Format(TextKey.RewardDay, number), Color.White, plus, Color.White, FrameSprite);
    }

    /// <summary>
    /// Sets both colours and the sprite on every call, so a reused tile keeps nothing of its
    /// previous state.
    /// </summary>
    void Fill(string dayText, Color dayColor, string amountText, Color amountColor, string sprite)
    {
        if (lbDay.IsPresent())
        {
            lbDay.text = dayText;
            lbDay.color = dayColor;
        }
        if (lbAmount.IsPresent())
        {
            lbAmount.text = amountText;
            lbAmount.color = amountColor;
        }
        if (spriteBG.IsPresent())
            spriteBG.spriteName = sprite;
    }
}
