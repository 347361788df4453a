using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>
/// The in-match backpack: a button that opens a panel of the owned weapons not drawn yet in this wave; tapping
/// one puts it, at its stored level, into the player's hands.
/// </summary>
public sealed class BackpackUI : Component
{
    public TweenAlpha? backpackTweener;
    public UIGrid? backpackGrid;
    public Node? backPackGroup;
    public UILabel? lbGuide;
    public BackPackItemPrefab[] listItems = [];
    public Game? game;
    public bool show;
    public List<int> backPackWeapons = new();

    protected override void OnCreate()
    {
        backPackWeapons = new List<int>();
        if (backpackTweener.IsPresent())
        {
            backpackTweener.ResetToBeginning();
            backpackTweener.Enabled = false;
        }
        SetItemsTouchable(show);
    }

    /// <summary>Offers <paramref name="weapons"/> (copied: the caller may fill its list again).</summary>
    public void InitBackPack(List<int>? weapons)
    {
        backPackWeapons.Clear();
        if (weapons is not null)
            backPackWeapons.AddRange(weapons);
        SetBackPackButtons();
    }

    public void SetBackPackButtons()
    {
        bool any = false;
        foreach (var item in listItems)
        {
            if (!item.IsPresent())
                continue;
            bool visible = backPackWeapons.Contains(item.id);
            item.Node.SetActive(visible);
            any |= visible;
        }
        backpackGrid?.Reposition();
        backPackGroup?.SetActive(any);
    }

    public void ClickBackPack()
    {
        if (show)
            HideBackPack();
        else
            ShowBackPack();
    }

    public void ShowBackPack()
    {
        show = true;
        backpackTweener?.PlayForward();
        lbGuide?.Node.SetActive(true);
        SetItemsTouchable(true);
    }

    public void HideBackPack()
    {
        show = false;
        backpackTweener?.PlayReverse();
        lbGuide?.Node.SetActive(false);
        SetItemsTouchable(false);
    }

    // A closed backpack is only faded out: its buttons must not catch touches meant for the fight.
    void SetItemsTouchable(bool touchable)
    {
        foreach (var item in listItems)
        {
            if (item.IsPresent() && item.Node.Get<UITouchArea>() is { } area)
                area.Enabled = touchable;
        }
    }

    public void EquipWeapon(int id)
    {
        var player = game.IsPresent() && game.playerController.IsPresent() ? game.playerController.info : null;
        if (!player.IsPresent() || player.freeze)
            return;
        backPackWeapons.Remove(id);
        SetBackPackButtons();
        game!.SpawnWeapon(id, player, Vector3.Zero, true, PersistenData.GetWeaponLevel(id));
        ClickBackPack();
    }
}
