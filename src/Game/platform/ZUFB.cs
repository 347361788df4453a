using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>
/// Hooks for a social service. <see cref="OnHideKolo"/> is also how the host stops the game while it covers it
/// (a video card, the exit question) and sets it going again afterwards.
/// </summary>
public sealed class ZUFB : Component
{
    public void InitCallback()
    {
    }

    /// <summary>Game time runs (scale 1) while the game shows, and stops (scale 0) while something covers it.</summary>
    public void OnHideKolo(bool isGameShown) => Time.timeScale = isGameShown ? 1f : 0f;
}
