using Stickbrawl.Engine;

namespace Stickbrawl;

// SHELL: the revive offer's contract with the director; being written.
public class WatchVideoContinue : Component
{
    public void ShowPanel(Action? onWatchDoneEvent, Action? onWatchFailEvent) { }

    public void HidePanel() { }
}
