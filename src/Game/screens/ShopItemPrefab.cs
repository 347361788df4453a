/*
 * Draws one catalogue entry as a shop tile and, when pressed, makes it the shop's selected item.
 * Each SetItem overload records the entry and its kind, then Fill writes name, icon and colours. A
 * press hands the entry to the shop's ShowItemData and moves the selected frame here from the tile
 * that had it. The shop keeps tiles between tab switches and fills them again, so drawing must
 * overwrite what an earlier fill left.
 */
using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl;

/// <summary>One tile of the shop's grid: a weapon, an outfit or a power-up, dark while not owned.</summary>
public sealed class ShopItemPrefab : Component, IUIButtonListener
{
    public const string FrameSprite = "khung_nho";
    public const string SelectedFrameSprite = "khung_nho_chon";
    public const float WeaponIconScale = 0.7f;
    public const float PowerUpIconScale = 0.5f;
    public const float OutfitIconScale = 0.65f;

    public ShopItemUI? shopItemUI;
    public UISprite? sprIcon;
    public UISprite? sprNen;
    public UILabel? lbName;
    /// <summary>
    /// Decides which of the three data fields below is read; a tile whose matching field is still
    /// null fits no case in the switches.
    /// </summary>
    public ShopItemType showType;
    public Weapon? weaponData;
    public PowerUp? powerUpData;
    public OutfitData? outfitData;

    public void SetItem(ShopItemUI shopItemUI, Weapon weapon)
    {
        showType = ShopItemType.Weapon;
        this.shopItemUI = shopItemUI;
        weaponData = weapon;
        Fill(Texts.WeaponName(weapon), weapon.sprName, WeaponIconScale);
    }

    public void SetItem(ShopItemUI shopItemUI, PowerUp powerUp)
    {
        showType = ShopItemType.PowerUp;
        this.shopItemUI = shopItemUI;
        powerUpData = powerUp;
        Fill(ShopItemUI.PowerUpName(powerUp), powerUp.sprName, PowerUpIconScale);
    }

    public void SetItem(ShopItemUI shopItemUI, OutfitData outfit)
    {
        showType = ShopItemType.Outfit;
        this.shopItemUI = shopItemUI;
        outfitData = outfit;
        Fill(ShopItemUI.OutfitName(outfit), outfit.spriteName, OutfitIconScale);
    }

    void Fill(string name, string sprite, float iconScale)
    {
        if (lbName.IsPresent())
            lbName.text = name;
        if (sprIcon.IsPresent())
        {
            sprIcon.spriteName = sprite;
            sprIcon.MakePixelPerfect();
            sprIcon.Node.LocalScale = new Vector3(iconScale, iconScale, 1f);
        }
        // Reads showType and the data field, so SetItem must set both before it calls Fill.
        UpdateShowItem();
        Node.LocalScale = Vector3.One;
    }

    /// <summary>The item's name again, in the player's language.</summary>
    public void RefreshTexts()
    {
        if (!lbName.IsPresent())
            return;
        switch (showType)
        {
            case ShopItemType.Weapon when weaponData is not null:
                lbName.text = Texts.WeaponName(weaponData);
                break;
            case ShopItemType.Outfit when outfitData is not null:
                lbName.text = ShopItemUI.OutfitName(outfitData);
                break;
            case ShopItemType.PowerUp when powerUpData is not null:
                lbName.text = ShopItemUI.PowerUpName(powerUpData);
                break;
        }
    }

    public void UpdateShowItem()
    {
        // Both start white, so a tile bought since the last call loses its dark icon and an outfit
        // taken off loses its worn colour. Power-ups match no case and stay white.
        var name = Color.White;
        var icon = Color.White;
        switch (showType)
        {
            case ShopItemType.Weapon when weaponData is not null:
                if (ShopItemUI.WeaponLevel(weaponData.id) < 0)
                    icon = ShopItemUI.NotOwnedIconColor;
                break;
            case ShopItemType.Outfit when outfitData is not null:
                // WornOutfit turns a stored id outside the catalogue into 0: with 5 outfits and id
                // 9 stored, outfit 0 is marked.
                if (outfitData.id == ShopItemUI.WornOutfit)
                    name = ShopItemUI.WornNameColor;
                if (!ShopItemUI.OutfitOwned(outfitData.id))
                    icon = ShopItemUI.NotOwnedIconColor;
                break;
        }
        if (lbName.IsPresent())
            lbName.color = name;
        if (sprIcon.IsPresent())
            sprIcon.color = icon;
    }

    /// <summary>
    /// The shop calls this too, to pick a tile when a tab opens and to redraw the details after a
    /// language change.
    /// </summary>
    public void ClickItem()
    {
        var screen = shopItemUI;
        if (!screen.IsPresent())
            return;
        switch (showType)
        {
            case ShopItemType.Weapon when weaponData is not null:
                screen.ShowItemData(weaponData);
                break;
            case ShopItemType.Outfit when outfitData is not null:
                screen.ShowItemData(outfitData);
                break;
            case ShopItemType.PowerUp when powerUpData is not null:
                screen.ShowItemData(powerUpData);
                break;
        }
        // The old frame is cleared before the new one is set: pressing the tile already selected
        // turns its frame off and on again, and the reverse order would leave it unframed.
        if (screen.showingItemPrefab.IsPresent())
            screen.showingItemPrefab.Show(false);
        screen.showingItemPrefab = this;
        Show(true);
    }

    public void Show(bool flag)
    {
        if (sprNen.IsPresent())
            sprNen.spriteName = flag ? SelectedFrameSprite : FrameSprite;
    }

    public void OnButtonClick(UIButton button) => ClickItem();
}
