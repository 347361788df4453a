/*
 * Runs the menu on a chosen date with a chosen stored record and checks what the daily reward
 * offers and pays. Menu builds the scene, lets the test prepare the store, then starts it and
 * waits for the tiles to settle. The record holds year, month, day and the zero-based index of the
 * last claimed tile, so the expected rewardDay follows from it. Later visits are played by moving
 * the scene's clock and loading the menu again.
 */
using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.GameTests;

/// <summary>The daily reward as the menu offers it: the tiles, the claims, the cycle and the calendar.</summary>
public sealed class DailyRewardTests
{
    static readonly DateTime Day1 = new(2026, 12, 18, 9, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The before action runs once MenuScene has been built but ahead of Start, so the records it
    /// writes are in place when the menu decides what to offer. The two seconds outlast the
    /// slide-in.
    /// </summary>
    static MenuScene Menu(DateTime today, Action? before = null)
    {
        var m = new MenuScene(today: today);
        before?.Invoke();
        m.Start();
        m.Run(2f);
        return m;
    }

    static string[] Days(DailyRewardUI d) => d.rewardItems.Select(t => t!.lbDay!.text).ToArray();

    static void Store(string record) => PersistenData.Store.SetString(StoreKeys.DailyRewardDay, record);

    [Fact]
    public void A_fresh_install_offers_day_one_as_today_and_the_rest_with_their_amounts()
    {
        var m = Menu(Day1, () => PersistenData.Store.DeleteKey(StoreKeys.DailyRewardDay));
        var d = m.Parts.dailyReward!;
        Assert.True(d.IsShown);
        Assert.Equal(0, d.rewardDay);
        Assert.Equal(7, d.rewardItems.Length);
        Assert.Equal(["Today", "Day 2", "Day 3", "Day 4", "Day 5", "Day 6", "Day 7"], Days(d));
        Assert.Equal(DailyRewardPrefab.TodayColor, d.rewardItems[0]!.lbDay!.color);
        Assert.Equal(DailyRewardPrefab.TodaySprite, d.rewardItems[0]!.spriteBG!.spriteName);
        for (int i = 1; i < 7; i++)
        {
            Assert.Equal("+" + d.rewards[i], d.rewardItems[i]!.lbAmount!.text);
            Assert.Equal(Color.White, d.rewardItems[i]!.lbAmount!.color);
            Assert.Equal(DailyRewardPrefab.FrameSprite, d.rewardItems[i]!.spriteBG!.spriteName);
        }
        // Rising, with a larger last day.
        Assert.True(d.rewards.Zip(d.rewards.Skip(1)).All(p => p.First < p.Second));
        // The seventh amount must be at least twice the sixth, on top of the strictly rising
        // order.
        Assert.True(d.rewards[6] >= 2 * d.rewards[5]);
    }

    [Fact]
    public void The_tiles_and_buttons_slide_in_on_real_time_even_with_the_game_paused()
    {
        var m = new MenuScene(today: Day1);
        PersistenData.Store.DeleteKey(StoreKeys.DailyRewardDay);
        var d = m.Parts.dailyReward!;
        // The resting place is read before Start, while the slide has not yet moved the tile.
        var home = d.rewardItems[6]!.Node.LocalPosition;
        m.Start();
        // With timeScale at 0 a slide on game time would never advance, so reaching home proves it
        // runs on real time.
        m.Arena.Scene.Time.timeScale = 0f;
        m.Run(0.05f);
        Assert.True(d.rewardItems[6]!.Node.LocalPosition.Y < home.Y - 300f);
        m.Run(2.5f);
        Assert.Equal(home, d.rewardItems[6]!.Node.LocalPosition);
    }

    [Fact]
    public void After_claiming_day_three_the_next_day_shows_three_rewarded_tiles_and_day_four_as_today()
    {
        // Index 2 is day three, claimed the day before, so the tile on offer is 2 + 1 = 3,
        // labelled as today.
        var m = Menu(Day1.AddDays(1), () => Store("2026:12:18:2"));
        var d = m.Parts.dailyReward!;
        Assert.True(d.IsShown);
        Assert.Equal(3, d.rewardDay);
        Assert.Equal(["Day 1", "Day 2", "Day 3", "Today", "Day 5", "Day 6", "Day 7"], Days(d));
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("Rewarded", d.rewardItems[i]!.lbAmount!.text);
            Assert.Equal(DailyRewardPrefab.ClaimedDayColor, d.rewardItems[i]!.lbDay!.color);
            Assert.Equal(DailyRewardPrefab.ClaimedAmountColor, d.rewardItems[i]!.lbAmount!.color);
        }
        Assert.Equal("+" + d.rewards[3], d.rewardItems[3]!.lbAmount!.text);
    }

    [Fact]
    public void After_the_last_day_the_cycle_starts_again_with_nothing_rewarded()
    {
        // Index 6 is the last of seven tiles, so the next one wraps round to 0 and no tile may
        // still read as rewarded.
        var m = Menu(Day1.AddDays(5), () => Store("2026:12:18:6"));
        var d = m.Parts.dailyReward!;
        Assert.Equal(0, d.rewardDay);
        Assert.Equal("Today", d.rewardItems[0]!.lbDay!.text);
        Assert.DoesNotContain("Rewarded", d.rewardItems.Select(t => t!.lbAmount!.text));
    }

    [Theory]
    [InlineData(DailyRewardLayout.CollectName, 1)]
    [InlineData(DailyRewardLayout.CollectX2Name, 2)]
    public void A_claim_pays_once_or_twice_the_amount_and_stores_the_same_progress(string button, int times)
    {
        // The last claim is index 1 and three days old. The offer is still index 2, so missed days
        // do not reset the cycle.
        var m = Menu(Day1, () => { PersistenData.Coin = 50; Store("2026:12:15:1"); });
        var d = m.Parts.dailyReward!;
        Assert.Equal(2, d.rewardDay);
        m.Press(button);
        Assert.False(d.IsShown);
        Assert.Equal(50 + times * d.rewards[2], PersistenData.Coin);
        // The doubled claim changes only the coins. Both buttons write today's date and index 2,
        // so doubling does not skip a day.
        Assert.Equal("2026:12:18:2", PersistenData.Store.GetString(StoreKeys.DailyRewardDay, ""));
        Assert.Equal(2, PersistenData.DailyRewardProgress);

        // The same day: the menu shown again offers nothing more, and a hidden screen's buttons pay nothing.
        m.Game.LoadMenu(false);
        m.Run(1f);
        Assert.False(d.IsShown);
        // Calls the handler directly, past the hidden button, and the balance must stay as it was.
        d.Collect();
        Assert.Equal(50 + times * d.rewards[2], PersistenData.Coin);
    }

    [Fact]
    public void A_date_set_back_offers_no_reward_until_it_passes_the_last_claim()
    {
        // The clock starts three days before the stored claim. Neither that day nor the day of the
        // claim offers anything; the day after offers index 0 + 1 = 1.
        var m = Menu(Day1.AddDays(-3), () => Store("2026:12:18:0"));
        var d = m.Parts.dailyReward!;
        Assert.False(d.IsShown);
        m.Arena.Scene.Clock.Set(Day1);
        m.Game.LoadMenu(false);
        Assert.False(d.IsShown);
        m.Arena.Scene.Clock.Set(Day1.AddDays(1));
        m.Game.LoadMenu(false);
        Assert.True(d.IsShown);
        Assert.Equal(1, d.rewardDay);
    }

    [Fact]
    public void The_reward_waits_for_the_privacy_notice_and_comes_up_when_it_is_agreed()
    {
        var m = Menu(Day1, () => { PersistenData.Privacy = 0; PersistenData.Store.DeleteKey(StoreKeys.DailyRewardDay); });
        var d = m.Parts.dailyReward!;
        Assert.False(d.IsShown);
        // No frame is run between agreeing and the check, so agreeing must itself bring the reward
        // up.
        m.Game.Agree();
        Assert.True(d.IsShown);
        // While it is up the demonstration keeps quiet.
        Assert.False(m.Demo.CanPlaySound());
    }

    [Fact]
    public void Switching_the_language_rewrites_the_tiles_and_buttons()
    {
        var m = Menu(Day1.AddDays(1), () => Store("2026:12:18:2"));
        var d = m.Parts.dailyReward!;
        // Read before the switch, to show that the caption really changed from the Chinese text.
        // The checks after the switch run without a frame, so setting the language has to rewrite
        // the labels at once.
        string collect = m.Find(DailyRewardLayout.CollectName).FindDeep("Caption")!.Get<UILabel>()!.text;
        PersistenData.Language = 1;
        Assert.Equal("Collect", m.Find(DailyRewardLayout.CollectName).FindDeep("Caption")!.Get<UILabel>()!.text);
        Assert.Equal("领取", collect);
        Assert.Equal("Today", d.rewardItems[3]!.lbDay!.text);
        Assert.Equal("Rewarded", d.rewardItems[0]!.lbAmount!.text);
    }
}
