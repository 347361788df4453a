using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>Hooks for an analytics service; the desktop has none, so they note nothing.</summary>
public sealed class ZUFA : Component
{
    public void LogAdventureEvent(int level, float timeplay)
    {
        _ = level;
        _ = timeplay;
    }

    public void LogEndlessPlay(bool passed, float timeplay)
    {
        _ = passed;
        _ = timeplay;
    }
}
