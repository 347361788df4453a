/*
 * Checks the coin counter by changing the stored balance and stepping frames by hand. Counter
 * builds a small UI with one label, and the tests then compare currentCoinShow and the label's
 * text with the numbers expected after a known count of frames. The balance is static state shared
 * through PersistenData, so it is set before the counter exists and changed afterwards to start a
 * count.
 */
using Stickbrawl.Engine.UI;

namespace Stickbrawl.GameTests;

/// <summary>The top-right coin counter follows the stored balance with a short count.</summary>
public class CoinCounterTests
{
    static (FighterArena arena, ShopCoinUI coin, UILabel label) Counter(int balance)
    {
        var arena = new FighterArena();
        PersistenData.Coin = balance;
        var root = arena.Scene.CreateNode("UI").AddComponent<UIRoot>();
        var group = arena.Scene.CreateNode("CoinTopRight", root.Node);
        var label = arena.Scene.CreateNode("Amount", group).AddComponent<UILabel>();
        var coin = root.Node.AddComponent(new ShopCoinUI { lbCoin = label, coinTopRight = group });
        arena.Run(FighterArena.Frame);
        return (arena, coin, label);
    }

    /// <summary>
    /// A change of 15 coins or more takes 15 frames: 300 / 15 = 20 a frame. A smaller one moves one
    /// coin a frame, so 100 to 107 takes 7.
    /// </summary>
    [Theory]
    [InlineData(100, 400, new[] { 120, 140, 160 }, 15)] // 20 a frame
    [InlineData(400, 100, new[] { 380, 360 }, 15)]
    [InlineData(100, 107, new[] { 101, 102 }, 7)] // under 15 coins still gets there
    [InlineData(100, 95, new[] { 99, 98 }, 5)]
    public void ACoinChangeCountsToTheNewBalanceAndStopsExactlyOnIt(int from, int to, int[] firstFrames, int frames)
    {
        var (arena, coin, label) = Counter(from);
        Assert.Equal(from.ToString(System.Globalization.CultureInfo.InvariantCulture), label.text);
        PersistenData.Coin = to;
        foreach (var shown in firstFrames)
        {
            arena.Run(FighterArena.Frame);
            Assert.Equal(shown, coin.currentCoinShow);
        }
        // Runs only the frames left, 15 - 3 = 12 in the first case, so a late arrival fails here
        // and an overshoot fails after the extra half second.
        arena.Run((frames - firstFrames.Length) * FighterArena.Frame);
        Assert.Equal(to, coin.currentCoinShow);
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), label.text);
        arena.Run(0.5f);
        Assert.Equal(to, coin.currentCoinShow);
    }

    // The count runs in quiet frames of a fight (coins from a kill): once warm it makes no string per frame.
    [Fact]
    public void CountingToANewBalanceAllocatesNothingOnceWarm()
    {
        var (arena, coin, label) = Counter(100);
        PersistenData.Coin = 400;
        arena.Run(0.5f);
        // Reading Runs here pays for its first use before the measurement starts.
        _ = label.Runs;
        PersistenData.Coin = 100;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < ShopCoinUI.CountFrames; i++)
        {
            arena.Run(FighterArena.Frame);
            _ = label.Runs;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(100, coin.currentCoinShow);
        // Joined only after the allocation reading, because the query and the new string allocate.
        Assert.Equal("100", string.Concat(label.Runs.Select(r => r.text)));
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void TheDirectorShowsAndHidesItAndARemovedCounterHearsNoMore()
    {
        var (arena, coin, _) = Counter(50);
        coin.ShowCoinTopRight(false);
        Assert.False(coin.coinTopRight!.ActiveSelf);
        coin.ShowCoinTopRight(true);
        Assert.True(coin.coinTopRight.ActiveSelf);

        arena.Scene.Destroy(coin);
        // Gives the removal a frame to take effect before the balance changes.
        arena.Run(FighterArena.Frame);
        PersistenData.Coin = 950;
        Assert.Equal(0, coin.currentAdd);
    }
}
