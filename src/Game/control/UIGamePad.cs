using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>
/// The on-screen joystick: a knob that follows the owning touch within <see cref="joystickRadius"/> of the
/// centre. Its local position is the joystick's state.
/// </summary>
public sealed class UIGamePad : Component, IUIPressHandler, IUIDragHandler
{
    public int mTouchID = UIInput.NoTouchID;
    public bool mPressed;

    /// <summary>The joystick's centre, laid out in the 1280 × 720 reference screen.</summary>
    public Node? center;

    /// <summary>The knob.</summary>
    public Node? joystickNum;

    public float joystickRadius = 100f;

    public Vector2 RawValue => joystickNum.IsPresent()
        ? new Vector2(joystickNum.LocalPosition.X, joystickNum.LocalPosition.Y)
        : Vector2.Zero;

    public Vector2 Value => joystickRadius > 0f ? RawValue * (1f / joystickRadius) : Vector2.Zero;

    public void ResetJoyStick()
    {
        if (joystickNum.IsPresent())
            joystickNum.LocalPosition = Vector3.Zero;
    }

    public void OnPress(bool pressed)
    {
        if (pressed)
        {
            // A second finger on a held joystick is ignored until the first lets go.
            if (mPressed)
                return;
            mPressed = true;
            mTouchID = UIInput.currentTouchID;
            ProcessTouch();
        }
        else
        {
            mPressed = false;
            ResetJoyStick();
        }
    }

    public void OnDrag(Vector2 delta)
    {
        if (mPressed && UIInput.currentTouchID == mTouchID)
            ProcessTouch();
    }

    void ProcessTouch()
    {
        var touch = UIInput.currentTouch;
        if (touch is not null)
            touch.clickNotification = UIClickNotification.BasedOnDelta;
        var root = UIRoot.Main;
        float w = root.IsPresent() ? root.ScreenWidth : 1280f;
        float h = root.IsPresent() ? root.ScreenHeight : 720f;
        var p = UIInput.lastEventPosition - new Vector2(w / 2f, h / 2f);
        var c = center.IsPresent()
            ? new Vector2(center.LocalPosition.X * w / 1280f, center.LocalPosition.Y * h / 720f)
            : Vector2.Zero;
        MoveKnob(p - c);
    }

    /// <summary>Puts the knob along <paramref name="offset"/> from the centre, no farther than the radius.</summary>
    public void MoveKnob(Vector2 offset)
    {
        if (!joystickNum.IsPresent())
            return;
        float len = offset.Length();
        float m = Math.Clamp(len, 0f, joystickRadius);
        var k = len > 1e-6f ? offset / len * m : Vector2.Zero;
        joystickNum.LocalPosition = new Vector3(k.X, k.Y, 0f);
    }
}
