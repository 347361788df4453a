using System.Globalization;
using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl;

/// <summary>
/// The shop: three tabs (weapons, outfits, power-ups) over a scrolling grid of tiles from the catalogue, and a
/// detail panel for the selected tile with its buy, upgrade and equip buttons. Coins are only ever taken
/// through <see cref="PersistenData.TryDebitCoin"/>, so no purchase leaves the balance below zero.
/// </summary>
public partial class ShopItemUI : GameUI, IUIButtonListener
{
    /// <summary>The highest weapon level; a stored level above it shows as it, one below -1 as not owned.</summary>
    public const int MaxWeaponLevel = 19;
    public const int VideoCoins = 250;
    public const float ResetPositionDelay = 0.02f;
    public const string WatchMessage = "看视频";
    public const string TabSprite = "bt";
    public const string ClosedTabSprite = "bt_select";
    public const int TabWidth = 250;
    public const int ClosedTabWidth = 200;

    public static readonly Color WornNameColor = new((byte)255, (byte)234, (byte)0, (byte)255);
    public static readonly Color NotOwnedIconColor = new((byte)0, (byte)0, (byte)0, (byte)120);
    public static readonly Color EquippedColor = new((byte)171, (byte)255, (byte)69, (byte)255);
    public static readonly Color RecoilColor = new((byte)255, (byte)146, (byte)40, (byte)255);
    public static readonly Color RecoilUnderColor = new((byte)255, (byte)0, (byte)0, (byte)113);

    public UIGrid? grid;
    public UIScrollView? scrollView;
    public ShopItemPrefab? shopItemPrefab;
    public List<ShopItemPrefab>? currentListing;
    public UISprite? sprShowing;
    public UISprite? sprButtonOutfit;
    public UISprite? sprButtonWeapons;
    public UISprite? sprButtonPowerUps;
    public UILabel? lbName;
    public UILabel? lbCoin;
    public UIGrid? gridBuy;
    public Node? groupWeapon;
    public Node? groupPowerUp;
    public Node? groupOutfit;
    public Node? buttonCoin;
    public Node? btnUpgrade;
    public Node? btnUse;
    public Node? groupNotUnlocked;
    public Node? groupUnlocked;
    public List<UITweener?> tweeners = new();
    public ShopItemType showType = ShopItemType.Outfit;
    public Weapon? showingWeapon;
    public PowerUp? showingPowerUp;
    public OutfitData? showingOutfit;
    public ShopItemPrefab? showingItemPrefab;
    public UISprite? weaponspricon;
    public UISprite? sprDamage;
    public UISprite? sprDamageUpgr;
    public UISprite? sprROF;
    public UISprite? sprROFUpg;
    public UISprite? sprRecoil;
    public UISprite? sprRecoilUpg;
    public UILabel? lbAmmoCount;
    public UILabel? lbUpgradePrice;

    /// <summary>The price on the upgrade button's video face: the video unlocks the upgrade, the coins still pay for it.</summary>
    public UILabel? lbUpgradeVideoPrice;
    public UILabel? lbLevel;
    public UISprite? boosterspricon;
    public UILabel? lbAmount;
    public UILabel? lbDesc;
    public UISprite? outfitspricon;
    public UISprite? sprHealth;
    public UISprite? sprSpeed;
    public UILabel? lbEquip;
    public UILabel? lbLongDesc;

    /// <summary>The video button's caption ("+250 金币"), redrawn when the language changes.</summary>
    public UILabel? lbVideo;

    /// <summary>Buttons whose clicks this screen hears (by node): close, the video, the coin shop.</summary>
    public Node? btnClose;
    public Node? btnVideo;
    public Node? btnCoinShop;

    /// <summary>The coin shop the shop's coin button opens.</summary>
    public ShopCoinUI? coinShop;

    [NotCopied] readonly Action resetPositionLater;
    // The videos' rewards, made once: a method group passed as a delegate is a new object at every press.
    [NotCopied] readonly Action reward;
    [NotCopied] readonly Action upgradeAfterVideo;
    // The weapon and level the upgrade video was asked for.
    [NotCopied] Weapon? videoWeapon;
    [NotCopied] int videoLevel;
    // The ammo line of each weapon and level, made once (PrepareAmmoTexts).
    [NotCopied] readonly Dictionary<(int baseAmmo, int upgradeAmmo, int level), string> ammoTexts = new();
    [NotCopied] readonly Dictionary<ShopItemType, List<ShopItemPrefab>> tilesByType = new();
    // The frame of the last purchase: the upgrade and equip buttons take the buy button's place, and a double
    // press queued in the same frame would otherwise upgrade the weapon or take the outfit off at once.
    [NotCopied] int boughtFrame = -1;

    public ShopItemUI()
    {
        resetPositionLater = resetPosition;
        reward = Reward;
        upgradeAfterVideo = UpgradeAfterVideo;
    }

    // ---- opening and closing ----

    public void ShowShop()
    {
        Show();
        if (showType == ShopItemType.Weapon && showingItemPrefab.IsPresent())
        {
            // The weapons tab was the last one shown: its tiles stay, but what they show may have changed.
            showingItemPrefab.ClickItem();
        }
        Show(ShopItemType.Weapon);
        foreach (var t in tweeners)
        {
            if (!t.IsPresent())
                continue;
            t.ResetToBeginning();
            t.PlayForward();
        }
    }

    public void HideShop()
    {
        Hide();
        Game.instance?.LoadMenu(false);
    }

    public void ShowWeapons() => Show(ShopItemType.Weapon);

    public void ShowOutfit() => Show(ShopItemType.Outfit);

    public void ShowPowerUps() => Show(ShopItemType.PowerUp);

    public void ShowSpecialPacks() => Show(ShopItemType.SpecialBundle);

    // ---- tabs ----

    public void Show(ShopItemType type)
    {
        if (showType == type)
            return;
        if (sprShowing.IsPresent())
        {
            sprShowing.width = ClosedTabWidth;
            sprShowing.spriteName = ClosedTabSprite;
        }
        showType = type;
        HideTiles(currentListing);
        showingItemPrefab = null;
        var list = TilesFor(type);
        RemakeIfBroken(list);
        currentListing = list;
        var storage = Storage.instance;
        int shown = 0;
        switch (type)
        {
            case ShopItemType.Outfit:
                sprShowing = sprButtonOutfit;
                if (storage is not null)
                {
                    foreach (var o in storage.outfits)
                        TileAt(list, shown++)?.SetItem(this, o);
                }
                break;
            case ShopItemType.Weapon:
                sprShowing = sprButtonWeapons;
                if (storage is not null)
                {
                    foreach (var w in storage.weapons)
                    {
                        if (!w.IsPresent())
                            continue;
                        TileAt(list, shown++)?.SetItem(this, w);
                        PrepareAmmoTexts(w);
                    }
                }
                break;
            case ShopItemType.PowerUp:
                sprShowing = sprButtonPowerUps;
                if (storage is not null)
                {
                    foreach (var p in storage.powerUps)
                        TileAt(list, shown++)?.SetItem(this, p);
                }
                break;
        }
        DropTilesFrom(list, shown);
        if (sprShowing.IsPresent())
        {
            sprShowing.width = TabWidth;
            sprShowing.spriteName = TabSprite;
        }
        if (list.Count > 0)
        {
            int pick = type == ShopItemType.Outfit && WornOutfit != 0 && list.Count > 1 ? 1 : 0;
            list[pick].ClickItem();
        }
        Invoke(resetPositionLater, ResetPositionDelay);
    }

    // Each tab keeps its tiles once made: switching tabs hides one set and shows the other, filled again from
    // the catalogue, instead of copying every tile anew (about 20 KB each time the shop opened).
    List<ShopItemPrefab> TilesFor(ShopItemType type)
    {
        if (!tilesByType.TryGetValue(type, out var list))
        {
            list = new List<ShopItemPrefab>();
            tilesByType[type] = list;
        }
        return list;
    }

    static void HideTiles(List<ShopItemPrefab>? list)
    {
        if (list is null)
            return;
        foreach (var tile in list)
        {
            if (tile.IsPresent())
                tile.Node.SetActive(false);
        }
    }

    /// <summary>The tab's tile at <paramref name="index"/>, shown and unselected: the one kept, or a new copy.</summary>
    ShopItemPrefab? TileAt(List<ShopItemPrefab> list, int index)
    {
        if (index < list.Count)
        {
            var kept = list[index];
            kept.Node.SetActive(true);
            kept.Show(false);
            return kept;
        }
        if (!shopItemPrefab.IsPresent() || !grid.IsPresent())
            return null;
        var tile = LiveScene.Instantiate(shopItemPrefab, Vector3.Zero, Quaternion.Identity, grid.Node);
        tile.Node.LocalPosition = Vector3.Zero;
        tile.Node.SetActive(true);
        list.Add(tile);
        return tile;
    }

    /// <summary>A tab whose tiles something removed is made again whole, so the grid keeps the catalogue's order.</summary>
    void RemakeIfBroken(List<ShopItemPrefab> list)
    {
        foreach (var tile in list)
        {
            if (!tile.IsPresent())
            {
                DropTilesFrom(list, 0);
                return;
            }
        }
    }

    void DropTilesFrom(List<ShopItemPrefab> list, int count)
    {
        for (int i = list.Count - 1; i >= count; i--)
        {
            if (list[i].IsPresent())
            {
                list[i].Node.SetActive(false);
                LiveScene.Destroy(list[i].Node);
            }
            list.RemoveAt(i);
        }
    }

    /// <summary>Removes every tile of every tab; the next tab shown makes its tiles again.</summary>
    public void clearGrid()
    {
        if (grid.IsPresent())
        {
            var children = grid.Node.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i];
                // Destroyed at the frame's end: out of the layout now, so the new tiles take their places.
                child.SetActive(false);
                LiveScene.Destroy(child);
            }
        }
        foreach (var list in tilesByType.Values)
            list.Clear();
        currentListing?.Clear();
        showingItemPrefab = null;
    }

    /// <summary>Lays the grid out again and scrolls back to its start.</summary>
    public void resetPosition()
    {
        grid?.Reposition();
        if (scrollView.IsPresent() && scrollView.Node.ActiveInHierarchy)
            scrollView.ResetPosition();
    }

    // ---- the detail panel ----

    /// <summary>The stored level as the shop uses it: -1 (not owned) to <see cref="MaxWeaponLevel"/>.</summary>
    public static int WeaponLevel(int id) => Math.Clamp(PersistenData.GetWeaponLevel(id), -1, MaxWeaponLevel);

    public static bool OutfitOwned(int id) => PersistenData.GetOutfitLevel(id) >= 0;

    /// <summary>The outfit the player wears as the shop shows it: a stored id the catalogue does not know is outfit 0.</summary>
    public static int WornOutfit
    {
        get
        {
            int id = PersistenData.UsingOutfit;
            int count = Storage.instance?.outfits.Count ?? 0;
            return (uint)id < (uint)count ? id : 0;
        }
    }

    /// <summary>A stored count below zero shows (and is bought onto) as none.</summary>
    public static int PowerUpCount(PowerUp powerUp) => Math.Max(0, powerUp.Amount);

    public void ShowItemData(Weapon weapon)
    {
        groupWeapon?.SetActive(true);
        groupPowerUp?.SetActive(false);
        groupOutfit?.SetActive(false);
        showType = ShopItemType.Weapon;
        int level = WeaponLevel(weapon.id);
        weapon.SetLevel(level);
        showingWeapon = weapon;

        SetText(lbName, Texts.WeaponName(weapon));
        if (weaponspricon.IsPresent())
        {
            weaponspricon.spriteName = weapon.sprName;
            weaponspricon.MakePixelPerfect();
        }
        SetFill(sprDamage, weapon.WeaponBaseDamage / 100f);
        SetFill(sprDamageUpgr, weapon.WeaponDamage / 100f);
        SetFill(sprROF, 1f - weapon.WeaponBaseShootCooldown);
        SetFill(sprROFUpg, 1f - weapon.WeaponShootCooldown);
        SetFill(sprRecoil, weapon.WeaponBaseRecoilForce / 500f);
        SetFill(sprRecoilUpg, weapon.WeaponRecoilForce / 500f);
        if (sprRecoil.IsPresent() && sprRecoilUpg.IsPresent())
        {
            bool baseOnTop = level == 0;
            sprRecoil.depth = baseOnTop ? 11 : 10;
            sprRecoilUpg.depth = baseOnTop ? 10 : 11;
            sprRecoil.color = baseOnTop ? RecoilColor : RecoilUnderColor;
            sprRecoilUpg.color = RecoilColor;
        }

        SetText(lbAmmoCount, AmmoText(weapon.baseAmmo, weapon.upgradeAmmo, level));

        SetNumber(lbUpgradePrice, weapon.PriceUpgrade);
        SetNumber(lbUpgradeVideoPrice, weapon.PriceUpgrade);
        ShowPrices(weapon.priceCoin);

        btnUse?.SetActive(false);
        btnUpgrade?.SetActive(level < MaxWeaponLevel);
        bool videoFace = IsVideoLevel(level);
        Face(0)?.SetActive(!videoFace);
        Face(1)?.SetActive(videoFace);

        if (level < 0)
            SetText(lbLevel, Texts.Get(TextKey.ShopNotUnlocked));
        else
            SetNumber(lbLevel, level + 1);
        CheckShowItemUnlocked(level >= 0);
    }

    // Every ammo line a weapon can still show, made as the tab fills: the tile press that first shows a
    // weapon, and each upgrade to a level not shown before, then make no text.
    void PrepareAmmoTexts(Weapon weapon)
    {
        for (int level = WeaponLevel(weapon.id); level <= MaxWeaponLevel; level++)
            AmmoText(weapon.baseAmmo, weapon.upgradeAmmo, level);
    }

    /// <summary>The base ammo in white and, above level 0, what the levels add in gold after it.</summary>
    string AmmoText(int baseAmmo, int upgradeAmmo, int level)
    {
        var key = (baseAmmo, upgradeAmmo, level);
        if (ammoTexts.TryGetValue(key, out var text))
            return text;
        text = "[FFFFFFFF]" + baseAmmo.ToString(CultureInfo.InvariantCulture) + "[-]";
        if (level > 0)
            text += " [FFEA00FF]+" + ((long)upgradeAmmo * level).ToString(CultureInfo.InvariantCulture) + "[-]";
        ammoTexts[key] = text;
        return text;
    }

    /// <summary>Levels 4, 9 and 14: the next upgrade is unlocked by a video (and still costs its price).</summary>
    public static bool IsVideoLevel(int level) => level is 4 or 9 or 14;

    Node? Face(int index) =>
        btnUpgrade.IsPresent() && btnUpgrade.Children.Count > index ? btnUpgrade.Children[index] : null;

    public void ShowItemData(OutfitData outfit)
    {
        groupOutfit?.SetActive(true);
        groupWeapon?.SetActive(false);
        groupPowerUp?.SetActive(false);
        showType = ShopItemType.Outfit;
        showingOutfit = outfit;

        SetText(lbName, OutfitName(outfit));
        if (outfitspricon.IsPresent())
        {
            outfitspricon.spriteName = outfit.spriteName;
            outfitspricon.MakePixelPerfect();
            outfitspricon.Node.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        }
        SetFill(sprHealth, outfit.hpModifier / 250f + 0.25f);
        SetFill(sprSpeed, outfit.speedModifier / 25f + 0.25f);
        ShowPrices(outfit.price);
        btnUse?.SetActive(true);
        btnUpgrade?.SetActive(false);
        CheckShowItemUnlocked(OutfitOwned(outfit.id));
        CheckOutfit();
    }

    public void ShowItemData(PowerUp powerUp)
    {
        groupPowerUp?.SetActive(true);
        groupWeapon?.SetActive(false);
        groupOutfit?.SetActive(false);
        showType = ShopItemType.PowerUp;
        showingPowerUp = powerUp;

        SetText(lbName, PowerUpName(powerUp));
        if (boosterspricon.IsPresent())
        {
            boosterspricon.spriteName = powerUp.sprName;
            boosterspricon.MakePixelPerfect();
        }
        SetText(lbDesc, Texts.Tables.TryGet(Texts.Current, Texts.PowerUpDescriptionKey(powerUp.type), out var desc) ? desc : powerUp.desc);
        ShowNumberPowerUp();
        buttonCoin?.SetActive(powerUp.price > 0);
        SetNumber(lbCoin, powerUp.price);
        gridBuy?.Reposition();
    }

    public void ShowPrices(int coin)
    {
        buttonCoin?.SetActive(coin > 0);
        SetNumber(lbCoin, coin);
        gridBuy?.Reposition();
    }

    public void CheckShowItemUnlocked(bool unlocked)
    {
        if (currentListing is not null)
        {
            foreach (var tile in currentListing)
            {
                if (tile.IsPresent())
                    tile.UpdateShowItem();
            }
        }
        groupNotUnlocked?.SetActive(!unlocked);
        groupUnlocked?.SetActive(unlocked);
    }

    public void ShowNumberPowerUp()
    {
        groupNotUnlocked?.SetActive(true);
        groupUnlocked?.SetActive(false);
        if (showingPowerUp is not null)
            SetNumber(lbAmount, PowerUpCount(showingPowerUp), "x");
    }

    public void CheckOutfit()
    {
        if (showingOutfit is null || !lbEquip.IsPresent())
            return;
        bool worn = showingOutfit.id == WornOutfit;
        lbEquip.text = Texts.Get(worn ? TextKey.ShopEquipped : TextKey.ShopEquip);
        lbEquip.color = worn ? EquippedColor : Color.White;
    }

    /// <summary>A catalogue outfit's name in the player's language; one the tables do not know keeps its own.</summary>
    public static string OutfitName(OutfitData outfit) =>
        Texts.Tables.TryGet(Texts.Current, Texts.OutfitKey(outfit.id), out var text) ? text : outfit.name;

    public static string PowerUpName(PowerUp powerUp) =>
        Texts.Tables.TryGet(Texts.Current, Texts.PowerUpKey(powerUp.type), out var text) ? text : powerUp.itemName;

    protected override void OnLanguageChange(int language)
    {
        if (currentListing is not null)
        {
            foreach (var tile in currentListing)
            {
                if (tile.IsPresent())
                    tile.RefreshTexts();
            }
        }
        SetText(lbVideo, Texts.Format(TextKey.ShopVideoCoins, VideoCoins));
        // The details: the selected tile shows them again in the new language.
        if (showingItemPrefab.IsPresent())
        {
            var selected = showingItemPrefab;
            selected.ClickItem();
        }
    }

    static void SetFill(UISprite? bar, float fraction)
    {
        if (bar.IsPresent())
            bar.fillAmount = fraction;
    }

    static void SetText(UILabel? label, string text)
    {
        if (label.IsPresent() && !string.Equals(label.text, text, StringComparison.Ordinal))
            label.text = text;
    }

    // Prices and levels change with every item shown: digits into the label's own buffer, no string.
    static void SetNumber(UILabel? label, int value, string prefix = "")
    {
        if (label.IsPresent())
            label.SetNumber(value, prefix);
    }
}
