namespace Stickbrawl;

// SHELL: the daily mission screen's contract with the menu; being written.
public class DailyMissionUI : GameUI
{
    public void ShowPanel() { }

    public void HidePanel() { }
}
