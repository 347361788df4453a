using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>Base of every full screen: one root panel that is shown or hidden.</summary>
public class GameUI : Component
{
    public Node? Panel;

    public virtual void Show() => Panel?.SetActive(true);

    public virtual void Hide() => Panel?.SetActive(false);
}
