/*
 * Turns a click on its button into a request to equip weapon `id`; with no backpack linked,
 * nothing happens.
 */
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>One weapon button of the backpack.</summary>
public sealed class BackPackItemPrefab : Component, IUIButtonListener
{
    public int id;
    public BackpackUI? backpack;

    public void ClickThisItem() => backpack?.EquipWeapon(id);

    public void OnButtonClick(UIButton button) => ClickThisItem();
}
