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

    /// <summary>Game time stops (scale 0) while something covers the game, and runs again as it was (paused or not) once it shows.</summary>
    public void OnHideKolo(bool isGameShown) => GameSpeed.Of(LiveScene).HostCovering = !isGameShown;
}
