/*
 * Checks when the on-screen fight controls show, fade and take touches under each
 * TouchControlsMode. Fight starts a HUD fight in a given mode and hands back the scene, its input
 * and the panel whose alpha is the fade; Steer then holds a movement key for a while and lets go.
 * The mode is read from the settings store that comes with the HudScene, so the scene is made
 * before the mode is set or read.
 */
using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.GameTests;

public class TouchControlsTests
{
    static (HudScene s, ActionInput input, UIPanel fade) Fight(TouchControlsMode mode)
    {
        var s = new HudScene();
        var input = new ActionInput();
        s.Scene.SetSingleton(input);
        TouchControls.Mode = mode;
        s.StartFight();
        var fade = s.Find(IngameLayout.ControlsName).Get<UIPanel>()!;
        return (s, input, fade);
    }

    static void Steer(HudScene s, ActionInput input, float seconds)
    {
        var held = new bool[Enum.GetValues<GameAction>().Length];
        held[(int)GameAction.MoveRight] = true;
        input.SetFrame(held, 1f);
        s.Run(seconds);
        input.SetFrame([], 0f);
    }

    [Fact]
    public void The_keys_fade_the_controls_out_and_a_press_on_one_brings_them_back_and_still_works()
    {
        var (s, input, fade) = Fight(TouchControlsMode.Auto);
        Assert.Equal(1f, fade.alpha);
        Steer(s, input, 0.1f);
        // A tenth of a second catches the fade on its way; it then runs to the end although the
        // key is already up.
        Assert.InRange(fade.alpha, 0.1f, 0.9f);
        s.Run(0.5f);
        Assert.Equal(0f, fade.alpha);

        // Faded, the jump button still takes the press that brings it back.
        var player = s.Player;
        var at = s.WindowPoint(s.Find(IngameLayout.JumpName));
        s.UI.PointerDown(UIInput.MouseID, at);
        s.Tick();
        // Close to zero means that the jump began in the tick of the press itself, while the
        // controls were still faded.
        Assert.Equal(0f, player.sinceJumped, 0.05f);
        s.Run(0.5f);
        s.UI.PointerUp(UIInput.MouseID, at);
        s.Tick();
        Assert.Equal(1f, fade.alpha);
        // Letting go does not hide them again; only the keys do.
        s.Run(1f);
        Assert.Equal(1f, fade.alpha);
    }

    [Theory]
    [InlineData(TouchControlsMode.Always, 1f, true)]
    [InlineData(TouchControlsMode.Never, 0f, false)]
    public void Always_and_never_ignore_the_input(TouchControlsMode mode, float alpha, bool touchable)
    {
        var (s, input, fade) = Fight(mode);
        Steer(s, input, 0.5f);
        s.Run(0.5f);
        Assert.Equal(alpha, fade.alpha);
        Assert.Equal(touchable, s.Find(IngameLayout.JoystickName).Get<UITouchArea>()!.Enabled);
        // A hit test that finds nothing gives null, which differs from the name and so counts as
        // not touchable.
        Assert.Equal(touchable, s.UI.HitTest(s.Scene, s.WindowPoint(s.Find(IngameLayout.AttackName)))?.Node.Name == IngameLayout.AttackName);
    }

    [Fact]
    public void An_unknown_stored_mode_reads_as_auto()
    {
        var s = new HudScene();
        s.Arena.Store.SetInt(TouchControls.ModeKey, 7);
        Assert.Equal(TouchControlsMode.Auto, TouchControls.Mode);
    }
}
