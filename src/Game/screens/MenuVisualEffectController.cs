using Stickbrawl.Engine;

namespace Stickbrawl;

// SHELL: the demonstration fight's contract with the director; being written.
public class MenuVisualEffectController : Component
{
    public void Show(bool start) { }

    public void Hide() { }

    public bool CanPlaySound() => true;
}
