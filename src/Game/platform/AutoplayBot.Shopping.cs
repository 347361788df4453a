using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>The bot in the shop: one purchase per visit between levels, now and then a video.</summary>
public sealed partial class AutoplayBot
{
    // Shopping: a visit is owed after each level that returns to the menu; one purchase per visit.
    bool shopVisitDue = true;
    ShopStep shopStep;
    ShopTarget target;
    int waitForCard;
    // A press whose effect on the balance is read on the next tick (a purchase or a claimed video).
    bool settleDue;
    int balanceBefore;

    enum ShopStep { Choose, Tab, Tile, Buy, Video, Close }

    public readonly record struct ShopTarget(ShopItemType type, int tile, string button, int price);

    const int VideoOneIn = 3;
    const int CardWaitFrames = 60;
    const int PowerUpStock = 2;

    // ---- shopping ----

    // One purchase per visit (the cheapest useful one it can afford), sometimes the shop's video, then back out.
    void Shop()
    {
        if (pressCooldown > 0 || settleDue)
            return;
        var shop = scene.FindFirst<ShopItemUI>();
        if (shop is null)
            return;
        if (Visible(ShopLayout.CoinPacksName))
        {
            Press(ShopLayout.CoinPacksCloseName);
            return;
        }
        switch (shopStep)
        {
            case ShopStep.Choose:
                if (CheapestUseful(PersistenData.Coin) is { } t)
                {
                    target = t;
                    shopStep = ShopStep.Tab;
                }
                else
                {
                    shopStep = ShopStep.Video;
                }
                break;
            case ShopStep.Tab:
                Press(target.type switch
                {
                    ShopItemType.Weapon => ShopLayout.TabWeaponsName,
                    ShopItemType.PowerUp => ShopLayout.TabPowerUpsName,
                    _ => ShopLayout.TabOutfitsName,
                });
                shopStep = ShopStep.Tile;
                break;
            case ShopStep.Tile:
                if (shop.currentListing is { } tiles && target.tile < tiles.Count && tiles[target.tile].sprNen is { } frame)
                    PressNode(frame.Node);
                shopStep = ShopStep.Buy;
                break;
            case ShopStep.Buy:
                if (UIRoot.FindActive(scene, target.button) is { } button)
                {
                    // An upgrade behind a video is charged when the video's claim is pressed, and read then.
                    if (target.button == ShopLayout.UpgradeVideoName)
                        waitForCard = CardWaitFrames;
                    else
                        StartSettle();
                    PressNode(button);
                }
                shopStep = ShopStep.Video;
                break;
            case ShopStep.Video:
                if (waitForCard > 0)
                {
                    waitForCard--;
                    return;
                }
                shopStep = ShopStep.Close;
                if (random.Range(0, VideoOneIn) == 0)
                {
                    Press(ShopLayout.VideoName);
                    waitForCard = CardWaitFrames;
                }
                break;
            case ShopStep.Close:
                if (waitForCard > 0)
                {
                    waitForCard--;
                    return;
                }
                Press(ShopLayout.CloseName);
                break;
        }
    }

    // The card plays; once its claim shows, take the reward.
    void WatchCard()
    {
        waitForCard = 0;
        if (pressCooldown > 0 || settleDue || !Visible(HostScreenNames.Claim))
            return;
        StartSettle();
        Press(HostScreenNames.Claim);
        result.videos_watched++;
    }

    /// <summary>
    /// The cheapest thing worth having that <paramref name="coins"/> pay for: a weapon not owned, the next
    /// level of an owned one, or a power-up running low. Read off the catalogue and the store, as the shop shows them.
    /// </summary>
    public static ShopTarget? CheapestUseful(int coins)
    {
        var storage = Storage.instance;
        if (storage is null)
            return null;
        ShopTarget? best = null;
        void Offer(ShopTarget t)
        {
            if (t.price > 0 && t.price <= coins && (best is null || t.price < best.Value.price))
                best = t;
        }
        for (int i = 0; i < storage.weapons.Count; i++)
        {
            var w = storage.weapons[i];
            int level = ShopItemUI.WeaponLevel(w.id);
            if (level < 0)
                Offer(new ShopTarget(ShopItemType.Weapon, i, ShopLayout.BuyName, w.priceCoin));
            else if (level < ShopItemUI.MaxWeaponLevel)
                Offer(new ShopTarget(ShopItemType.Weapon, i, ShopItemUI.IsVideoLevel(level) ? ShopLayout.UpgradeVideoName : ShopLayout.UpgradeName, w.PriceUpgradeAt(level)));
        }
        for (int i = 0; i < storage.powerUps.Count; i++)
        {
            var p = storage.powerUps[i];
            if (ShopItemUI.PowerUpCount(p) < PowerUpStock)
                Offer(new ShopTarget(ShopItemType.PowerUp, i, ShopLayout.BuyName, p.price));
        }
        return best;
    }

    void StartSettle()
    {
        settleDue = true;
        balanceBefore = PersistenData.Coin;
    }

    // A purchase shows as coins gone, a claimed video as coins come (or gone, for an upgrade it unlocked).
    void Settle()
    {
        if (!settleDue)
            return;
        settleDue = false;
        long delta = (long)PersistenData.Coin - balanceBefore;
        if (delta < 0)
        {
            result.coins_spent += (int)-delta;
            result.items_bought++;
        }
        else
        {
            result.coins_credited += (int)delta;
        }
    }
}
