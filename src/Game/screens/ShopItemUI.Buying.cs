using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>The shop's buttons: buying, upgrading, equipping, the 250-coin video and the coin shop.</summary>
public partial class ShopItemUI
{
    // ---- buying, equipping, upgrading ----

    public void EquipOutfit()
    {
        if (showingOutfit is null)
            return;
        // Only an owned outfit can be worn; the button shows only then, but a stale press must not dress the player in one not bought.
        if (!OutfitOwned(showingOutfit.id))
            return;
        PersistenData.UsingOutfit = showingOutfit.id == WornOutfit && showingOutfit.id != 0 ? 0 : showingOutfit.id;
        CheckOutfit();
        CheckShowItemUnlocked(true);
    }

    public void BuyWithCoin()
    {
        switch (showType)
        {
            case ShopItemType.Weapon:
                // A second press in the same frame finds the weapon owned: it is neither charged nor granted again.
                if (showingWeapon is null || WeaponLevel(showingWeapon.id) >= 0)
                    return;
                if (!PersistenData.TryDebitCoin(showingWeapon.priceCoin))
                {
                    Vexo_GameManager.jinbibuzu();
                    return;
                }
                UnlockProcess();
                break;
            case ShopItemType.PowerUp:
                if (showingPowerUp is null)
                    return;
                if (!PersistenData.TryDebitCoin(showingPowerUp.price))
                {
                    Vexo_GameManager.jinbibuzu();
                    return;
                }
                UnlockProcess();
                break;
            case ShopItemType.Outfit:
                if (showingOutfit is null || OutfitOwned(showingOutfit.id))
                    return;
                if (PersistenData.TryDebitCoin(showingOutfit.price))
                    UnlockProcess();
                break;
        }
    }

    public void UnlockProcess()
    {
        if (Scene is not null)
            boughtFrame = Scene.Time.frameCount;
        switch (showType)
        {
            case ShopItemType.Weapon when showingWeapon is not null:
                PersistenData.SetWeaponLevel(showingWeapon.id, 0);
                CheckShowItemUnlocked(true);
                ShowItemData(showingWeapon);
                break;
            case ShopItemType.Outfit when showingOutfit is not null:
                PersistenData.SetOutfitLevel(showingOutfit.id, 0);
                CheckShowItemUnlocked(true);
                ShowItemData(showingOutfit);
                EquipOutfit();
                break;
            case ShopItemType.PowerUp when showingPowerUp is not null:
                showingPowerUp.Amount = (int)Math.Min((long)PowerUpCount(showingPowerUp) + 1, int.MaxValue);
                ShowNumberPowerUp();
                break;
        }
    }

    public void UpgradeWeapon()
    {
        if (showingWeapon is null)
            return;
        int level = WeaponLevel(showingWeapon.id);
        if (level < 0 || level >= MaxWeaponLevel)
            return;
        if (!IsVideoLevel(level))
        {
            if (PersistenData.Coin >= showingWeapon.PriceUpgrade)
                ProccessUpgradeWeapon();
            return;
        }
        // The video face: the upgrade still costs its price, so a balance short of it is told so before any video.
        if (PersistenData.Coin < showingWeapon.PriceUpgrade)
        {
            Vexo_GameManager.jinbibuzu();
            return;
        }
        // The bridge keeps one video waiting, so one remembered weapon and level serve its answer: the reward
        // is a delegate made once, not a closure per press.
        videoWeapon = showingWeapon;
        videoLevel = level;
        Log.Info(WatchMessage);
        Vexo_GameManager.VideoReawer7(upgradeAfterVideo, Panel);
    }

    // The level the video was asked for: an answer that finds the weapon moved on upgrades nothing.
    void UpgradeAfterVideo()
    {
        var weapon = videoWeapon;
        videoWeapon = null;
        if (weapon is null || WeaponLevel(weapon.id) != videoLevel)
            return;
        showingWeapon = weapon;
        ProccessUpgradeWeapon();
    }

    /// <summary>One level up for its price; a balance short of the price refuses with the coins-short notice.</summary>
    public void ProccessUpgradeWeapon()
    {
        if (showingWeapon is null)
            return;
        int level = WeaponLevel(showingWeapon.id);
        if (level < 0 || level >= MaxWeaponLevel)
            return;
        showingWeapon.SetLevel(level);
        if (!PersistenData.TryDebitCoin(showingWeapon.PriceUpgrade))
        {
            Vexo_GameManager.jinbibuzu();
            return;
        }
        PersistenData.SetWeaponLevel(showingWeapon.id, level + 1);
        ShowItemData(showingWeapon);
    }

    // ---- the 250-coin video ----

    public void WatchVideoGet250Coins()
    {
        Log.Info(WatchMessage);
        Vexo_GameManager.VideoReawer6(reward, Panel);
    }

    public void Reward() => PersistenData.CreditCoin(VideoCoins);

    public void OpenCoinShop() => coinShop?.Show();

    // ---- buttons ----

    public void OnButtonClick(UIButton button)
    {
        var n = button.Node;
        if (sprButtonWeapons.IsPresent() && n == sprButtonWeapons.Node)
            ShowWeapons();
        else if (sprButtonOutfit.IsPresent() && n == sprButtonOutfit.Node)
            ShowOutfit();
        else if (sprButtonPowerUps.IsPresent() && n == sprButtonPowerUps.Node)
            ShowPowerUps();
        else if (n == buttonCoin)
            BuyWithCoin();
        else if (btnUpgrade.IsPresent() && n.Parent == btnUpgrade)
        {
            if (Time.frameCount != boughtFrame)
                UpgradeWeapon();
        }
        else if (n == btnUse)
        {
            if (Time.frameCount != boughtFrame)
                EquipOutfit();
        }
        else if (n == btnVideo)
            WatchVideoGet250Coins();
        else if (n == btnCoinShop)
            OpenCoinShop();
        else if (n == btnClose)
            HideShop();
    }
}
