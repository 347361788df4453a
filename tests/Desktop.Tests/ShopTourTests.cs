/*
 * Plays the shop tour headless on the repository's real assets and checks which tab is open at its
 * three stops. The scene is ticked to half a second past each stop, then the shown tab and the
 * state of the daily reward are noted and compared with the expected list.
 */
using Stickbrawl.Desktop.Assets;
using Stickbrawl.Desktop.Hosting;
using Stickbrawl.Desktop.Shop;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Tests;

[Collection("Desktop log")]
public sealed class ShopTourTests
{
    static readonly Lazy<LoadedAssets> Assets =
        new(() => AssetLoader.Load(Path.Combine(GameExecutable.RepoRoot(), "assets"), withPixels: false));

    // The tour is for looking at the shop: nothing may cover it, such as the daily reward a fresh store offers.
    [Fact]
    public void The_shop_tour_shows_each_tab_with_nothing_over_it()
    {
        using var log = Log.Capture();
        var options = new Options { Scene = "shop", Headless = true, Seed = 4 };
        using var context = SceneContext.Create(options, Assets.Value);
        var scene = context.Scene;
        ShopScene.Build(context);
        scene.MakeCurrent();
        var game = scene.GetSingleton<Stickbrawl.Game>()!;
        var menu = game.menuUI!;

        var seen = new List<(ShopItemType tab, bool rewardShown)>();
        foreach (var at in new[] { ShopTour.ShopAt, ShopTour.OutfitsAt, ShopTour.PowerUpsAt })
        {
            // Scene time only moves forward, so the stops have to be listed in ascending order; a
            // stop already passed would be read without ticking.
            while (scene.Time.time < at + 0.5f)
                scene.Tick(AutoplayRun.Frame);
            Assert.True(menu.shopItem!.IsShown, $"the shop is not shown at {at} s");
            seen.Add((menu.shopItem.showType, menu.dailyReward!.IsShown));
        }

        Assert.Equal([(ShopItemType.Weapon, false), (ShopItemType.Outfit, false), (ShopItemType.PowerUp, false)], seen);
    }
}
