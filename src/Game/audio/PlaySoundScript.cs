using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Drawing;

namespace Stickbrawl;

/// <summary>
/// The sound of a moment the game enters (a count-down number, the win or lose panel, a claimed reward): the
/// clip plays once at full volume at the camera, on no source. With <see cref="playOnEnable"/> the moment is
/// its node being shown; otherwise whoever enters the state calls <see cref="OnStateEnter"/>.
/// </summary>
public sealed class PlaySoundScript : Component
{
    public AudioClip? soundClip;

    public bool playOnEnable;

    protected override void OnEnabled()
    {
        if (playOnEnable)
            OnStateEnter();
    }

    public void OnStateEnter()
    {
        if (soundClip is null || Scene is not { } scene || !SoundSetting.IsOn(scene))
            return;
        var at = scene.FindFirst<Camera>() is { } camera && camera.IsPresent() ? camera.Node.Position : System.Numerics.Vector3.Zero;
        AudioSystem.PlayClipAtPoint(soundClip, at, 1f);
    }
}
