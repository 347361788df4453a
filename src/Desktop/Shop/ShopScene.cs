using Stickbrawl.Content;
using Stickbrawl.Desktop.Hosting;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Shop;

/// <summary>
/// A look at the spending side: the real game scene with a player who owns a few things, walked through the
/// shop on a timer (see <see cref="ShopTour"/>). It keeps its own in-memory store, so the tour's purchases never
/// reach the player's saved data.
/// </summary>
public static class ShopScene
{
    public static void Build(SceneContext ctx)
    {
        var scene = ctx.Scene;
        Settings.InMemory().AttachTo(scene);
        PersistenData.Privacy = 1;
        PersistenData.Coin = 3200;
        PersistenData.SetWeaponLevel(0, 4);
        PersistenData.SetWeaponLevel(2, 0);
        PersistenData.SetOutfitLevel(2, 0);
        PersistenData.UsingOutfit = 2;
        PersistenData.HealPowerUps = 2;
        // Today's reward already taken: on a fresh store the menu opens the daily reward over everything.
        PersistenData.SaveRewardProgress(0);
        var game = GameScene.Build(scene, ctx.Options.Dev, ctx.Options.Review);
        scene.CreateNode("Tour").AddComponent(new ShopTour { game = game });
    }
}

/// <summary>
/// Walks the shop by game time: the shop on its weapons tab with the pistol at its video level (1 s), the outfits
/// tab (2.5 s), the power-ups tab (4 s), the coin shop (5.5 s) and the host's video card for a pack (6.9 s; game
/// time stops under the card, so a screenshot of it is taken at 6.9 s).
/// </summary>
public sealed class ShopTour : Component
{
    public const float ShopAt = 1f;
    public const float OutfitsAt = 2.5f;
    public const float PowerUpsAt = 4f;
    public const float CoinShopAt = 5.5f;
    public const float VideoAt = 6.9f;

    public Game? game;
    int step;

    protected override void OnFrame()
    {
        var menu = game?.menuUI;
        var shop = menu?.shopItem;
        if (menu is null || shop is null)
            return;
        // With the screenshot's own tolerance, so a screenshot at a step's time shows that step.
        float t = Time.time + 1e-4f;
        if (step == 0 && t >= ShopAt)
        {
            menu.OpenShop();
            step++;
        }
        else if (step == 1 && t >= OutfitsAt)
        {
            shop.ShowOutfit();
            step++;
        }
        else if (step == 2 && t >= PowerUpsAt)
        {
            shop.ShowPowerUps();
            step++;
        }
        else if (step == 3 && t >= CoinShopAt)
        {
            shop.OpenCoinShop();
            step++;
        }
        else if (step == 4 && t >= VideoAt && menu.shopCoin is { } coins && coins.prefabs.Length > 2)
        {
            coins.prefabs[2]?.ClickItem();
            step++;
        }
    }
}
