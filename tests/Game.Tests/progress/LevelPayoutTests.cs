/*
 * Checks the coin rule applied at the end of a level, with no scene or store involved. The shipped
 * coefficients are compared as whole PayoutLines records, so a wrong line cannot hide behind a
 * right total. The later tests push the rule to its numeric limits and then swap in other
 * coefficients to show that the results follow the data.
 */
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests;

/// <summary>The end-of-level payout as a rule: counters in, coin lines out.</summary>
public sealed class LevelPayoutTests
{
    [Theory]
    [InlineData(0, true, 3, 240f, 1, 25, 300, 120, 20, 465)]
    [InlineData(4, false, 3, 240f, 1, 0, 156, 62, 10, 228)] // every line halved, 1.01^4 = 1.0406
    [InlineData(0, true, 0, 5f, 0, 25, 0, 2, 0, 27)] // 2.5 goes to the even 2
    [InlineData(0, true, 0, 7f, 0, 25, 0, 4, 0, 29)] // 3.5 goes to the even 4
    [InlineData(0, false, 0, 0f, 0, 0, 0, 0, 0, 0)]
    [InlineData(99, true, 10, 1000f, 5, 2500, 2678, 1339, 268, 6785)] // 1.01^99 = 2.6780
    public void Counters_pay_the_shipped_lines(int level, bool won, int kills, float damage, int headshots,
        int levelCoin, int killCoin, int damageCoin, int headshotCoin, int total)
    {
        var lines = LevelPayout.Shipped.For(level, won, kills, damage, headshots);
        Assert.Equal(
            new PayoutLines(level, won, kills, (int)MathF.Round(damage, MidpointRounding.ToEven), headshots, levelCoin, killCoin, damageCoin, headshotCoin, total),
            lines);
    }

    [Fact]
    public void A_level_far_out_of_range_saturates_instead_of_wrapping_into_negative_coins()
    {
        // Each product here is far beyond int. The three performance lines stop at 1,000,000,000,
        // while the level line, the total and the multiplied bonus stop at int.MaxValue.
        var lines = LevelPayout.Shipped.For(int.MaxValue - 1, true, int.MaxValue, float.MaxValue, int.MaxValue);
        Assert.Equal(int.MaxValue, lines.LevelCoin);
        Assert.All([lines.KillCoin, lines.DamageCoin, lines.HeadshotCoin], c => Assert.Equal(1_000_000_000, c));
        Assert.Equal(int.MaxValue, lines.Total);
        Assert.Equal(int.MaxValue, LevelPayout.VideoBonus(lines.Total, 10));
    }

    [Fact]
    public void The_coefficients_come_from_the_data_not_the_code()
    {
        var payout = new LevelPayout(new PayoutData
        {
            PerLevel = 10,
            PerKill = 7,
            PerDamage = 1f,
            PerHeadshot = 3,
            LevelGrowth = 2f,
            LostFactor = 0.25f,
            VideoMultiplierMin = 2,
            VideoMultiplierMax = 3,
        });
        // Growth is 2^2 = 4 at level 2, so a kill pays 7 * 4 = 28. The level line is 10 * (2 + 1)
        // = 30, without growth.
        var won = payout.For(2, true, 1, 10f, 1);
        Assert.Equal((30, 28, 40, 12, 110), (won.LevelCoin, won.KillCoin, won.DamageCoin, won.HeadshotCoin, won.Total));
        // Losing drops the level line and scales the rest by 0.25: 28 becomes 7.
        var lost = payout.For(2, false, 1, 10f, 1);
        Assert.Equal((0, 7, 10, 3, 20), (lost.LevelCoin, lost.KillCoin, lost.DamageCoin, lost.HeadshotCoin, lost.Total));

        // Both bounds can be drawn, so the maximum is inclusive.
        var random = new GameRandom(5);
        var drawn = Enumerable.Range(0, 100).Select(_ => payout.DrawMultiplier(random)).ToHashSet();
        Assert.Equal([2, 3], drawn.Order());
    }
}
