using Stickbrawl.Content;
using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.GameTests;

/// <summary>
/// The composed game scene (real catalogue, real screens) in a 1280 × 720 window, for a returning player
/// with the given coins and stored keys; a host that records the requests and answers only when told to.
/// With <c>host: false</c> no host is attached and requests are only logged, as in a headless run.
/// The menu is up after the first frame.
/// </summary>
public sealed class ShopFixture
{
    public const float Frame = 1f / 60f;

    public readonly Scene Scene;
    public readonly Settings Store;
    public readonly Game Game;
    public readonly HostProbe Host = new();

    public ShopFixture(int coins = 0, Action<Settings>? before = null, bool dev = false, bool review = false, bool host = true)
    {
        Scene = new Scene(7);
        Scene.MakeCurrent();
        Store = Settings.InMemory().AttachTo(Scene);
        Store.SetInt(StoreKeys.Privacy, 1);
        Store.SetInt(StoreKeys.UserCoin, coins);
        // Today's daily reward already taken: it would come up over the menu.
        Store.SetString(StoreKeys.DailyRewardDay, $"{Scene.Clock.Now.Year}:{Scene.Clock.Now.Month}:{Scene.Clock.Now.Day}:0");
        before?.Invoke(Store);
        if (host)
            Scene.SetSingleton<IAndroidHost>(Host);
        UISystem.Of(Scene).SetWindowSize(1280, 720);
        Game = GameScene.Build(Scene, dev, review);
        Run(Frame);
    }

    public MenuUI Menu => Game.menuUI!;
    public ShopItemUI Shop => Menu.shopItem!;
    public ShopCoinUI CoinShop => Menu.shopCoin!;
    public Vexo_GameManager Bridge => Vexo_GameManager.Instance!;

    public void Run(float seconds)
    {
        Scene.MakeCurrent();
        for (int i = 0, n = Math.Max(1, (int)MathF.Round(seconds / Frame)); i < n; i++)
            Scene.Tick(Frame);
    }

    /// <summary>Opens the shop from the menu's button and lets its tween finish.</summary>
    public ShopItemUI OpenShop()
    {
        Run(1.5f);
        Press(MenuLayout.ShopName);
        Run(0.5f);
        return Shop;
    }

    public Node Find(string name) =>
        Scene.FindFirst<UIRoot>()!.Node.FindDeep(name) ?? throw new InvalidOperationException($"no node '{name}' under the UI root");

    public ShopItemPrefab Tile(int index) => Shop.currentListing![index];

    /// <summary>Presses and releases the pointer on the named widget's centre, through the toolkit.</summary>
    public void Press(string name) => Press(Find(name));

    public void Press(Node node, int times = 1)
    {
        var root = Scene.FindFirst<UIRoot>()!;
        var centre = node.Get<UIWidget>() is { } w ? w.WorldRect.center : System.Numerics.Vector2.Transform(System.Numerics.Vector2.Zero, UIRoot.NodeToReference(node));
        var at = root.Letterbox.ReferenceToWindow(centre);
        var ui = UISystem.Of(Scene);
        // Every press goes in before one tick: several land in the same frame.
        for (int i = 0; i < times; i++)
        {
            ui.PointerDown(UIInput.MouseID, at);
            ui.PointerUp(UIInput.MouseID, at);
        }
        Run(Frame);
    }

    /// <summary>Holds the Back action (Esc, the pad's Back) for one frame.</summary>
    /// <summary>The back key (Esc, the pad's B or Back) as the desktop hands it to the toolkit.</summary>
    public void Back()
    {
        UISystem.Of(Scene).Navigate(UINavCommand.Back);
        Run(Frame);
        Run(Frame);
    }
}

/// <summary>A host that records the game's requests; tests answer through the bridge object as a host would.</summary>
public sealed class HostProbe : IAndroidHost
{
    public readonly List<string> messages = new();
    public int quits;

    public void KoloToAndroid(string message) => messages.Add(message);

    public void Quit() => quits++;
}
