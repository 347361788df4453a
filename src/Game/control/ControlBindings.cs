using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>
/// The keyboard and gamepad press the same controls as the screen: the move axis pushes the joystick's knob
/// (while no finger holds it), and the jump, attack and power-up actions call the controller's operations.
/// </summary>
public sealed class ControlBindings : Component
{
    public Controller? controller;

    // True while the knob is where the keys put it, so letting go centres it without undoing a finger.
    bool steering;

    protected override void OnFrame()
    {
        var input = LiveScene.GetSingleton<ActionInput>();
        if (input is null || !controller.IsPresent())
            return;
        var c = controller;
        var pad = c.moveJoystick;
        if (pad.IsPresent() && !pad.mPressed && pad.joystickNum.IsPresent())
        {
            float axis = input.MoveAxis;
            if (axis != 0f)
            {
                pad.joystickNum.LocalPosition = new Vector3(axis * pad.joystickRadius, 0f, 0f);
                steering = true;
            }
            else if (steering)
            {
                pad.ResetJoyStick();
                steering = false;
            }
        }
        // Space or A that just pressed the pause panel's resume is not also a jump.
        if (UISystem.Of(LiveScene).PressedThisFrame)
            return;
        if (input.GetDown(GameAction.Jump))
            c.Jump();
        if (input.GetDown(GameAction.Attack))
            c.OnHoldButtonAttack();
        else if (input.GetUp(GameAction.Attack))
            c.OnReleaseButtonAttack();
        if (input.GetDown(GameAction.PowerUp1))
            c.UseHealthPowerUp();
        if (input.GetDown(GameAction.PowerUp2))
            c.UseImmoPowerUp();
        if (input.GetDown(GameAction.PowerUp3))
            c.UseFreezePowerUp();
    }
}
