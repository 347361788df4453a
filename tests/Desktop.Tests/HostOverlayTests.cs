/*
 * Runs the composed game with DesktopBridge registered as its IAndroidHost and checks what the
 * host's overlay does to time, coins, saving and closing. Each test creates its own Host, which
 * prepares in-memory settings, builds the game and ticks it until the menu has settled. Tests then
 * open a screen, press nodes by name and read the results from the overlay, the scene's clock and
 * the game's statics. Host makes its scene current before it builds or ticks.
 */
using Stickbrawl.Content;
using Stickbrawl.Content.Layouts;
using Stickbrawl.Desktop.Hosting;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Desktop.Tests;

/// <summary>The desktop host's answers drawn in the game's UI: the video card, the coins-short toast, the exit question.</summary>
public class HostOverlayTests
{
    const float Frame = 1f / 60f;

    sealed class Host
    {
        public readonly Scene scene = new(3);
        public readonly Settings store;
        public readonly DesktopBridge bridge;
        public readonly Game game;
        /// <summary>
        /// Raised by the callbacks handed to DesktopBridge, so a test can check that closing and
        /// saving happen exactly once, or not at all.
        /// </summary>
        public int exits;
        public int saves;

        /// <summary>
        /// Settings, input, window size and the bridge are all in place before GameScene.Build
        /// composes the game. videoSeconds is how long the video card runs before it can be
        /// claimed.
        /// </summary>
        public Host(int coins = 0, float videoSeconds = 1f)
        {
            scene.MakeCurrent();
            store = Settings.InMemory().AttachTo(scene);
            store.SetInt(StoreKeys.Privacy, 1);
            store.SetInt(StoreKeys.UserCoin, coins);
            // Today's daily reward already taken: it would come up over the menu.
            store.SetString(StoreKeys.DailyRewardDay, $"{scene.Clock.Now.Year}:{scene.Clock.Now.Month}:{scene.Clock.Now.Day}:0");
            scene.SetSingleton(new ActionInput());
            UISystem.Of(scene).SetWindowSize(1280, 720);
            bridge = new DesktopBridge(scene, () => exits++, () => saves++, videoSeconds);
            scene.SetSingleton<IAndroidHost>(bridge);
            game = GameScene.Build(scene);
            Run(1.5f);
        }

        public HostOverlay Overlay => bridge.Overlay!;

        /// <summary>The back key (Esc, the pad's B or Back) as the desktop hands it to the toolkit.</summary>
        public void Back()
        {
            UISystem.Of(scene).Navigate(UINavCommand.Back);
            // Two frames follow the one command. Were a single back to ask and then cancel its own
            // question, the question would be gone by the time a test looks.
            Run(Frame);
            Run(Frame);
        }

        public void Run(float seconds)
        {
            scene.MakeCurrent();
            // Rounding absorbs the float error of 1/60, so 0.5 s is 30 frames, and the lower bound
            // of one makes even a zero time tick once.
            for (int i = 0, n = Math.Max(1, (int)MathF.Round(seconds / Frame)); i < n; i++)
                scene.Tick(Frame);
        }

        /// <summary>
        /// Clicks by position instead of calling the handler: the centre of the node's rectangle is
        /// turned from reference units into window pixels, and a mouse down and up are sent there.
        /// The node must exist and be active in the hierarchy. One tick then lets the game respond.
        /// </summary>
        public void Press(string name)
        {
            var root = scene.FindFirst<UIRoot>()!;
            var node = root.Node.FindDeep(name)!;
            Assert.True(node.ActiveInHierarchy, name + " shows");
            var at = root.Letterbox.ReferenceToWindow(node.Get<UIWidget>()!.WorldRect.center);
            UISystem.Of(scene).PointerDown(UIInput.MouseID, at);
            UISystem.Of(scene).PointerUp(UIInput.MouseID, at);
            Run(Frame);
        }
    }

    [Fact]
    public void TheVideoCardStopsTheGameClaimsOnlyAfterItsTimeAndPaysOnce()
    {
        var h = new Host(coins: 40, videoSeconds: 1f);
        h.game.menuUI!.OpenShop();
        h.Run(0.5f);
        h.Press(ShopLayout.VideoName);
        var o = h.Overlay;
        Assert.True(o.VideoShowing);
        Assert.False(o.claim!.ActiveSelf);
        float at = h.scene.Time.time;
        // The card keeps counting while game time stands still. This half second and the 0.6 s
        // below add up to 1.1 s, just past the card's 1 s.
        h.Run(0.5f);
        Assert.Equal(at, h.scene.Time.time);
        // Before the end there is no claim to press, and a direct claim does nothing.
        o.Claim();
        Assert.Equal(40, PersistenData.Coin);
        h.Run(0.6f);
        Assert.True(o.claim.ActiveSelf);
        // More than the full time has run, yet the bar stops at exactly 1.
        Assert.Equal(1f, o.bar!.fillAmount);
        h.Press(HostOverlay.ClaimName);
        Assert.False(o.VideoShowing);
        Assert.Equal(40 + ShopItemUI.VideoCoins, PersistenData.Coin);
        h.Run(0.5f);
        Assert.True(h.scene.Time.time > at + 0.4f, "game time runs again");
    }

    [Fact]
    public void ClosingTheCardEarlyCreditsNothingAndResumes()
    {
        var h = new Host(coins: 0);
        h.game.shopcoin!.ShowFromMenu();
        h.Run(0.5f);
        // Calls the item directly; pressing the close button next works only if that opened the
        // card.
        h.game.shopcoin.prefabs[1]!.ClickItem();
        h.Press(HostOverlay.CloseVideoName);
        Assert.False(h.Overlay.VideoShowing);
        Assert.Equal(0, PersistenData.Coin);
        Assert.Equal(1f, h.scene.Time.timeScale);
        // Closing must also end the game manager's wait for the host, besides restoring the time
        // scale.
        Assert.False(Vexo_GameManager.Instance!.IsWaitingForHost);
    }

    [Fact]
    public void TheCoinsShortToastOpensTheCoinShopAndGoesByItself()
    {
        var h = new Host(coins: 0);
        h.game.menuUI!.OpenShop();
        h.Run(0.5f);
        h.Press(ShopLayout.BuyName);
        Assert.True(h.Overlay.toast!.ActiveSelf);
        h.Press(HostOverlay.ToastShopName);
        Assert.True(h.game.shopcoin!.Panel!.ActiveSelf);
        Assert.False(h.Overlay.toast.ActiveSelf);

        // The coin shop is closed first so that the buy button behind it can be pressed again.
        // This time the toast is left alone until its time is up.
        h.Press(ShopLayout.CoinPacksCloseName);
        h.Press(ShopLayout.BuyName);
        h.Run(HostOverlay.ToastSeconds + 0.1f);
        Assert.False(h.Overlay.toast.ActiveSelf);
    }

    /// <summary>
    /// Of the four backs, the first, second and fourth ask and the third cancels. Only the confirm
    /// at the end closes the game, so exits ends at 1.
    /// </summary>
    [Fact]
    public void EscOnTheMenuAsksAgainAfterACancelAndEscOnTheQuestionCancelsIt()
    {
        var h = new Host();
        h.Back();
        Assert.True(h.Overlay.ExitShowing);
        h.Press(HostOverlay.CancelName);
        // One back key is one answer: the one that asks does not also cancel the question.
        h.Back();
        Assert.True(h.Overlay.ExitShowing, "asked again");
        h.Back();
        Assert.False(h.Overlay.ExitShowing);
        Assert.Equal(1f, h.scene.Time.timeScale);
        h.Back();
        h.Press(HostOverlay.ConfirmName);
        Assert.Equal(1, h.exits);
    }

    [Fact]
    public void ExitAsksFirstCancelResumesAndConfirmSavesAndCloses()
    {
        var h = new Host();
        Vexo_GameManager.ExitGame();
        Assert.True(h.Overlay.ExitShowing);
        Assert.Equal(0f, h.scene.Time.timeScale);
        h.Press(HostOverlay.CancelName);
        Assert.False(h.Overlay.ExitShowing);
        Assert.Equal(1f, h.scene.Time.timeScale);
        // A cancelled question must neither save nor close; the confirm below does each once.
        Assert.Equal((0, 0), (h.exits, h.saves));

        Vexo_GameManager.ExitGame();
        h.Press(HostOverlay.ConfirmName);
        Assert.Equal((1, 1), (h.exits, h.saves));
        Assert.True(h.bridge.ExitRequested);
    }
}
