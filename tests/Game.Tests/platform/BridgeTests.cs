using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests.platform;

/// <summary>The bridge's requests, the host's answers coming back through it, and the back and Q keys.</summary>
public class BridgeTests
{
    static string Video(int n) => Vexo_GameManager.VideoMessage(n);

    [Fact]
    public void TheShopsVideoPaysOnceOnlyWhileTheShopShows()
    {
        var f = new ShopFixture(coins: 100);
        f.OpenShop();
        // No video asked for yet: an answer pays nothing.
        f.Bridge.VideoWatched(Video(6));
        Assert.Equal(100, PersistenData.Coin);

        f.Press(ShopLayout.VideoName);
        Assert.Equal([Video(6)], f.Host.messages);
        Assert.Equal(Video(6), f.Bridge.PendingVideo);
        // An answer for another video does not pay this one, nor end the wait.
        f.Bridge.VideoWatched(Video(3));
        Assert.Equal(100, PersistenData.Coin);
        f.Bridge.VideoWatched(Video(6));
        f.Bridge.VideoWatched(Video(6));
        Assert.Equal(100 + ShopItemUI.VideoCoins, PersistenData.Coin);
        Assert.Null(f.Bridge.PendingVideo);

        // Closed early: nothing.
        f.Press(ShopLayout.VideoName);
        f.Bridge.VideoClosed(Video(6));
        f.Bridge.VideoWatched(Video(6));
        Assert.Equal(350, PersistenData.Coin);

        // Answered after the shop was closed: nothing.
        f.Press(ShopLayout.VideoName);
        f.Press(ShopLayout.CloseName);
        f.Bridge.VideoWatched(Video(6));
        Assert.Equal(350, PersistenData.Coin);
        Assert.False(f.Bridge.IsWaitingForHost);
    }

    [Fact]
    public void AnAnswerAfterTheAskingScreenIsGoneInASceneChangePaysNothing()
    {
        var f = new ShopFixture(coins: 0);
        f.OpenShop();
        f.Press(ShopLayout.VideoName);
        // A scene load removes everything not kept across loads; the bridge stays.
        f.Scene.Clear();
        f.Run(ShopFixture.Frame);
        Assert.NotNull(Vexo_GameManager.Instance);
        Vexo_GameManager.Instance!.VideoWatched(Video(6));
        Assert.Equal(0, PersistenData.Coin);
    }

    [Theory]
    [InlineData(0, 300, 1)]
    [InlineData(2, 1000, 3)]
    [InlineData(4, 3000, 5)]
    public void EachCoinPackAsksForItsVideoAndItsRewardPaysTheAmountEachTime(int pack, int coins, int video)
    {
        var f = new ShopFixture();
        f.Run(1.5f);
        f.Press(MenuLayout.CoinCounterName);
        Assert.True(f.CoinShop.Panel!.ActiveSelf);
        Assert.False(f.Find(MenuLayout.OutMenuName).ActiveSelf);
        var button = f.CoinShop.prefabs[pack]!;
        Assert.Equal("+" + coins, button.lbAmount!.text);
        Assert.Equal(ShopCoinPrefab.PackKeys[pack], button.inapp_sku);
        f.Run(0.5f);
        f.Press(button.Node);
        Assert.Equal([Video(video)], f.Host.messages);
        f.Bridge.VideoWatched(Video(video));
        Assert.Equal(coins, PersistenData.Coin);
        button.Reward();
        Assert.Equal(2 * coins, PersistenData.Coin);

        // Closing the coin shop opened from the menu brings the menu back.
        f.Press(ShopLayout.CoinPacksCloseName);
        Assert.False(f.CoinShop.Panel.ActiveSelf);
        Assert.True(f.Find(MenuLayout.OutMenuName).ActiveSelf);
    }

    [Fact]
    public void APackKeyOutsideTheTableAsksForNothing()
    {
        var f = new ShopFixture();
        var button = f.CoinShop.prefabs[0]!;
        button.SetItem(500, "kivra_coin_000", f.CoinShop);
        button.ClickItem();
        Assert.Empty(f.Host.messages);
        Assert.Null(f.Bridge.PendingVideo);
        Assert.Equal(0, ShopCoinPrefab.VideoOf(""));
    }

    [Fact]
    public void TheCoinsShortNoticeOpensTheCoinShopOverTheShop()
    {
        var f = new ShopFixture(coins: 0);
        f.OpenShop();
        f.Press(ShopLayout.BuyName);
        Assert.Equal([Vexo_GameManager.CoinsShortMessage], f.Host.messages);
        f.Bridge.ShowCoinShop();
        Assert.True(f.CoinShop.Panel!.ActiveSelf);
        f.Press(ShopLayout.CoinPacksCloseName);
        // Back on the shop, not the menu.
        Assert.True(f.Shop.Panel!.ActiveSelf);
        Assert.False(f.Find(MenuLayout.OutMenuName).ActiveSelf);
    }

    [Fact]
    public void ThePayoutOfferPaysItsMultipleOnceAndNothingAfterReplay()
    {
        var f = new ShopFixture(coins: 0);
        var hud = f.Game.ingameUI!;
        f.Game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        f.Run(0.2f);
        hud.ShowPostGame(0, true);
        int paid = PersistenData.Coin;
        Assert.Equal(25, paid);
        hud.GetMoreCoinEndgame();
        Assert.Equal(Video(Vexo_GameManager.OfferVideo), f.Host.messages[^1]);
        f.Bridge.VideoWatched(Video(Vexo_GameManager.OfferVideo));
        f.Bridge.VideoWatched(Video(Vexo_GameManager.OfferVideo));
        Assert.Equal(paid + paid * hud.currentMultiplier, PersistenData.Coin);
        Assert.False(hud.payout!.x2CoinButton!.ActiveSelf);

        int before = PersistenData.Coin;
        hud.ShowPostGame(0, false);
        hud.GetMoreCoinEndgame();
        hud.Replay();
        f.Bridge.VideoWatched(Video(Vexo_GameManager.OfferVideo));
        Assert.Equal(before + hud.currentCoinEarned, PersistenData.Coin);
    }

    [Fact]
    public void TheFreeTrialStartsTheLevelWithItsWeaponOnlyWhenTheVideoIsWatched()
    {
        var f = new ShopFixture(before: s => s.SetInt(StoreKeys.Weapon(2), 0));
        var hud = f.Game.ingameUI!;
        f.Game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        f.Run(0.2f);
        Assert.True(hud.panelPregame!.ActiveSelf);
        var offered = hud.showingFreeWeapon!;
        hud.TryFreeWeaponAndStart();
        f.Bridge.VideoClosed(Video(Vexo_GameManager.OfferVideo));
        Assert.Equal(-1, f.Game.FreePlayingWeaponID);
        Assert.True(hud.panelPregame.ActiveSelf);

        hud.TryFreeWeaponAndStart();
        f.Bridge.VideoWatched(Video(Vexo_GameManager.OfferVideo));
        Assert.Equal(offered.id, f.Game.FreePlayingWeaponID);
        Assert.False(hud.panelPregame.ActiveSelf);
    }

    [Fact]
    public void TheReviveOfferRunsItsContinuationOnAWatchedVideoAndCountsOnAfterAClosedOne()
    {
        var f = new ShopFixture();
        var offer = f.Game.watchToContinue!;
        f.Game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        int done = 0, failed = 0;
        offer.ShowPanel(() => done++, () => failed++);
        f.Run(1f);
        offer.WatchAdsToRevive();
        Assert.False(offer.counting);
        f.Bridge.VideoClosed(Video(Vexo_GameManager.OfferVideo));
        Assert.True(offer.counting);
        offer.WatchAdsToRevive();
        f.Bridge.VideoWatched(Video(Vexo_GameManager.OfferVideo));
        Assert.Equal((1, 0), (done, failed));
        Assert.False(offer.panel!.ActiveSelf);
    }

    [Fact]
    public void BackOnTheIdleMenuAsksToExitAndNotWhileAScreenOrTheQuestionIsOpen()
    {
        var f = new ShopFixture();
        f.Run(1.5f);
        f.OpenShop();
        f.Back();
        Assert.Empty(f.Host.messages);
        f.Press(ShopLayout.CloseName);

        f.Back();
        Assert.Equal([Vexo_GameManager.ExitMessage], f.Host.messages);
        Assert.True(f.Bridge.IsWaitingForHost);
        // The question is up: Back is the host's to answer, not a second request.
        f.Back();
        Assert.Single(f.Host.messages);
        f.Bridge.ExitAnswered(false);
        Assert.False(f.Bridge.IsWaitingForHost);
        f.Back();
        Assert.Equal(2, f.Host.messages.Count);

        // In a level Back is not the menu's.
        f.Bridge.ExitAnswered(false);
        f.Game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        f.Back();
        Assert.Equal(2, f.Host.messages.Count);
    }

    [Fact]
    public void AReviewBuildOnlyLogsItsRequestsAndExitsAtOnce()
    {
        var f = new ShopFixture(coins: 0, review: true);
        f.OpenShop();
        f.Press(ShopLayout.VideoName);
        f.Press(ShopLayout.BuyName);
        Assert.Empty(f.Host.messages);
        Assert.False(f.Bridge.IsWaitingForHost);
        Vexo_GameManager.ExitGame();
        Assert.Equal(1, f.Host.quits);
        Assert.Empty(f.Host.messages);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void QWipesTheStoreOnlyWithTheDeveloperKeys(bool dev)
    {
        var f = new ShopFixture(coins: 900, before: s => s.SetInt(StoreKeys.Weapon(3), 2), dev: dev);
        f.Scene.Input.SetKey(Key.Q, true);
        f.Run(ShopFixture.Frame);
        f.Scene.Input.SetKey(Key.Q, false);
        f.Run(ShopFixture.Frame);
        Assert.Equal(dev ? 0 : 900, PersistenData.Coin);
        Assert.Equal(dev ? -1 : 2, PersistenData.GetWeaponLevel(3));
        Assert.Equal(dev ? 0 : 1, PersistenData.Privacy);
        // Outfit 0 stays owned, as at every start.
        Assert.Equal(0, PersistenData.GetOutfitLevel(0));
    }

    [Fact]
    public void ZufbStopsAndRestartsGameTime()
    {
        var f = new ShopFixture();
        var hook = f.Scene.FindFirst<ZUFB>()!;
        hook.OnHideKolo(false);
        float at = f.Scene.Time.time;
        f.Run(1f);
        Assert.Equal(at, f.Scene.Time.time);
        hook.OnHideKolo(true);
        f.Run(1f);
        Assert.True(f.Scene.Time.time > at + 0.9f);
    }
}
