/*
 * Shows one weapon, or the choice of none, in the start-weapon list and passes a press on to the
 * in-game screen. SetItem must run first: it stores the screen, the weapon and its id, which the
 * other methods read. ShowUsing only compares that id with the stored choice, so it can be called
 * again alone when the choice changes.
 */
using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>One entry of the start-weapon list: an owned weapon, or fighting without one.</summary>
public sealed class SelectWeaponPrefab : Component, IUIButtonListener
{
    public const string NoWeaponSprite = "没有图";
    public const string FrameSprite = "khung_nho";
    public const string ChosenFrameSprite = "khung_nho_chon";
    public const float IconScale = 0.65f;

    /// <summary>
    /// -1 means no weapon, here and in the call to UseWeapon; that entry gets the chosen frame when
    /// PersistenData.UsingWeapon is -1 too.
    /// </summary>
    public int connectWeaponID = -1;
    public UISprite? sprIcon;
    public UISprite? sprNen;
    public UILabel? lbName;
    public UILabel? lbLevel;
    public IngameUI? ingameUI;

    [NotCopied] Weapon? shownWeapon;

    public void SetItem(Weapon? weaponData, IngameUI ingameUI)
    {
        this.ingameUI = ingameUI;
        shownWeapon = weaponData;
        // The label's parent is switched, not the label, so whatever else sits under that node
        // hides with it.
        var levelGroup = lbLevel.IsPresent() ? lbLevel.Node.Parent : null;
        if (weaponData.IsPresent())
        {
            connectWeaponID = weaponData.id;
            if (lbName.IsPresent())
                lbName.text = Texts.WeaponName(weaponData);
            if (sprIcon.IsPresent())
            {
                sprIcon.spriteName = weaponData.sprName;
                sprIcon.MakePixelPerfect();
                sprIcon.Node.LocalScale = new Vector3(IconScale, IconScale, 1f);
            }
            levelGroup?.SetActive(true);
            // Stored levels count from 0 and show from 1, so 0 reads as 1; the cast to long keeps
            // int.MaxValue + 1 from wrapping.
            if (lbLevel.IsPresent())
                lbLevel.text = Texts.Format(TextKey.WeaponLevel, (long)PersistenData.GetWeaponLevel(connectWeaponID) + 1);
        }
        else
        {
            connectWeaponID = -1;
            if (lbName.IsPresent())
                lbName.text = Texts.Get(TextKey.NoWeapon);
            if (sprIcon.IsPresent())
                sprIcon.spriteName = NoWeaponSprite;
            levelGroup?.SetActive(false);
        }
        Node.LocalScale = Vector3.One;
        ShowUsing();
    }

    /// <summary>Writes the name and level again, in the player's language.</summary>
    public void RefreshTexts()
    {
        if (shownWeapon.IsPresent())
        {
            if (lbName.IsPresent())
                lbName.text = Texts.WeaponName(shownWeapon);
            if (lbLevel.IsPresent())
                lbLevel.text = Texts.Format(TextKey.WeaponLevel, (long)PersistenData.GetWeaponLevel(connectWeaponID) + 1);
        }
        else if (lbName.IsPresent())
        {
            lbName.text = Texts.Get(TextKey.NoWeapon);
        }
    }

    public void ShowUsing()
    {
        if (sprNen.IsPresent())
            sprNen.spriteName = connectWeaponID == PersistenData.UsingWeapon ? ChosenFrameSprite : FrameSprite;
    }

    public void ClickItem() => ingameUI?.UseWeapon(connectWeaponID);

    public void OnButtonClick(UIButton button) => ClickItem();
}
