using Stickbrawl.Engine;

namespace Stickbrawl;

// SHELL: the backpack's contract with the director; being written.
public class BackpackUI : Component
{
    public void InitBackPack(List<int> weapons) { }
}
