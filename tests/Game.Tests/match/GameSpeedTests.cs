/*
 * Checks how a scene's clock follows the reasons to slow or stop it. Each case switches flags on
 * the GameSpeed taken from a fresh scene, and the theory then compares the scene's time scale and
 * fixed step with the expected pair.
 */
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests;

/// <summary>The time scale and step derived from every reason at once, whatever order the reasons come and go in.</summary>
public sealed class GameSpeedTests
{
    /// <summary>
    /// A row holds a label, the flags to switch, and the expected scale and step. A stop only takes
    /// the scale to 0, while the step follows the slow motion alone: slow motion with a pause gives
    /// 0 and 1/120.
    /// </summary>
    public static TheoryData<string, Action<GameSpeed>, float, float> Cases => new()
    {
        { "nothing", _ => { }, 1f, 1f / 60f },
        { "slow motion", g => g.SlowMotion = true, 0.5f, 1f / 120f },
        { "paused in the slow motion", g => { g.SlowMotion = true; g.Paused = true; }, 0f, 1f / 120f },
        { "resumed in the slow motion", g => { g.SlowMotion = true; g.Paused = true; g.Paused = false; }, 0.5f, 1f / 120f },
        { "the host's card closed over the pause panel", g => { g.Paused = true; g.HostCovering = true; g.HostCovering = false; }, 0f, 1f / 60f },
        { "the host's card closed in the slow motion", g => { g.SlowMotion = true; g.HostCovering = true; g.HostCovering = false; }, 0.5f, 1f / 120f },
        { "the replay over with the host's card still up", g => { g.HostCovering = true; g.Replaying = true; g.Replaying = false; }, 0f, 1f / 60f },
        { "the slow motion over while paused", g => { g.Paused = true; g.SlowMotion = true; g.SlowMotion = false; }, 0f, 1f / 60f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_scale_and_step_follow_every_reason(string what, Action<GameSpeed> reasons, float scale, float step)
    {
        var scene = new Scene();
        reasons(GameSpeed.Of(scene));
        Assert.True(scale == scene.Time.timeScale, $"{what}: scale {scene.Time.timeScale}");
        Assert.Equal(step, scene.Time.fixedDeltaTime, 6);
    }
}
