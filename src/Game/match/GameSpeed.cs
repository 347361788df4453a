using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>
/// The one writer of the game-time scale and the physics step length. Whoever stops or slows the game sets
/// its own reason here and the scale and step are derived from all of them at once: stopped (0) while the
/// player has paused, the host covers the game or the knock-out replay plays; otherwise half speed on a
/// halved step during the slow motion between waves, else 1 on 1/60 s. Each writer used to set the scale
/// itself and re-check the others by hand, and resuming in the slow motion ran the short step at full speed.
/// </summary>
public sealed class GameSpeed
{
    readonly Scene scene;
    bool paused;
    bool slowMotion;
    bool hostCovering;
    bool replaying;

    GameSpeed(Scene scene) => this.scene = scene;

    /// <summary>The scene's one instance, made on first use.</summary>
    public static GameSpeed Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var speed = scene.GetSingleton<GameSpeed>();
        if (speed is null)
        {
            speed = new GameSpeed(scene);
            scene.SetSingleton(speed);
        }
        return speed;
    }

    /// <summary>The player paused the fight (the pause panel, a lost focus, an unplugged pad in versus).</summary>
    public bool Paused
    {
        get => paused;
        set => Set(ref paused, value);
    }

    /// <summary>The second after a cleared wave.</summary>
    public bool SlowMotion
    {
        get => slowMotion;
        set => Set(ref slowMotion, value);
    }

    /// <summary>The host covers the game (a video card, the exit question): <see cref="ZUFB.OnHideKolo"/>.</summary>
    public bool HostCovering
    {
        get => hostCovering;
        set => Set(ref hostCovering, value);
    }

    /// <summary>The knock-out replay plays, posing the bodies itself while the world stands still.</summary>
    public bool Replaying
    {
        get => replaying;
        set => Set(ref replaying, value);
    }

    public bool Stopped => paused || hostCovering || replaying;

    void Set(ref bool reason, bool value)
    {
        reason = value;
        var time = scene.Time;
        time.timeScale = Stopped ? 0f : slowMotion ? Game.SlowMotionScale : 1f;
        time.fixedDeltaTime = slowMotion ? Game.SlowMotionStep : Game.NormalStep;
    }
}
