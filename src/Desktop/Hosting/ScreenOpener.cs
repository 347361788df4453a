using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Hosting;

/// <summary>
/// <c>--open SCREEN</c>: once the menu is up, opens one of its screens as its button would, so a screenshot or a
/// look at a layout needs no clicking. "reward" shows the daily reward whether or not one is due.
/// </summary>
public sealed class ScreenOpener : Component
{
    public static readonly string[] Screens = ["options", "missions", "reward"];

    public string screen = "";

    // The menu comes up on the director's first frame; a few frames later its buttons are in place.
    int frames;

    protected override void OnFrame()
    {
        if (++frames < 3)
            return;
        Enabled = false;
        var menu = Game.instance?.menuUI;
        if (menu is null)
            return;
        switch (screen)
        {
            case "options":
                menu.ShowOptions();
                break;
            case "missions":
                menu.ShowDailyMission();
                break;
            case "reward" when menu.dailyReward is { } reward && !reward.IsShown:
                reward.Show(PersistenData.DailyRewardProgress + 1);
                break;
        }
    }
}
