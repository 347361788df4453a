using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>The daily missions screen: one row per mission of the day, opened from the menu.</summary>
public class DailyMissionUI : GameUI, IUIButtonListener
{
    public DailyMissionController? controller;

    /// <summary>One row per slot, at least as many as the day has missions.</summary>
    public DailyMissionPrefab?[] items = [];

    /// <summary>The panel's opening pop.</summary>
    public TweenScale? tweener;

    public UIButton? btnBack;

    public void ShowPanel()
    {
        Show();
        var missions = controller.IsPresent() ? controller.todayMissions : [];
        for (int i = 0; i < items.Length; i++)
        {
            var row = items[i];
            if (!row.IsPresent())
                continue;
            var mission = i < missions.Length ? missions[i] : null;
            // Rows beyond the day's missions would show nothing useful.
            row.Node.SetActive(mission is not null);
            if (mission is not null)
                row.SetItem(mission, controller!);
        }
        if (tweener.IsPresent())
        {
            tweener.ResetToBeginning();
            tweener.PlayForward();
        }
    }

    protected override void OnLanguageChange(int language)
    {
        if (!IsShown || !controller.IsPresent())
            return;
        var missions = controller.todayMissions;
        for (int i = 0; i < items.Length && i < missions.Length; i++)
        {
            if (items[i].IsPresent() && missions[i] is { } mission)
                items[i]!.SetItem(mission, controller);
        }
    }

    public void HidePanel()
    {
        Hide();
        Game.instance?.LoadMenu(false);
    }

    public void OnButtonClick(UIButton button)
    {
        if (button == btnBack)
            HidePanel();
    }
}
