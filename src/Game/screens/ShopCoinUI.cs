using Stickbrawl.Engine;

namespace Stickbrawl;

// SHELL: the coin counter's contract with the director; being written.
public class ShopCoinUI : Component
{
    public void ShowCoinTopRight(bool show) { }
}
