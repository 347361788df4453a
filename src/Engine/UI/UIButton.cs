using System.Numerics;

namespace Stickbrawl.Engine.UI;

/// <summary>
/// Listens to a button without a delegate. A component reference survives template copies (delegates do not),
/// so a list row can point its button's <see cref="UIButton.receiver"/> at itself in the template.
/// </summary>
public interface IUIButtonListener
{
    void OnButtonClick(UIButton button);

    void OnButtonPress(UIButton button, bool pressed)
    {
    }

    void OnButtonDrag(UIButton button, Vector2 delta)
    {
    }
}

/// <summary>
/// A touchable widget that raises press, release, click and drag, and tints its widget while pressed or
/// disabled. Needs a <see cref="UITouchArea"/> on its node. Three ways to listen: the C# events (subscribe
/// in OnCreate: copies of a template do not carry them), a <see cref="receiver"/> component, or any
/// <see cref="IUIClickHandler"/> / <see cref="IUIPressHandler"/> on the same node.
/// </summary>
public class UIButton : Component, IUIPressHandler, IUIClickHandler, IUIDragHandler
{
    /// <summary>The widget tinted for the pressed and disabled looks; the widget on this node when unset.</summary>
    public UIWidget? tweenTarget;

    /// <summary>Multiplies the target's colour while pressed.</summary>
    public Color pressedTint = new(0.75f, 0.75f, 0.75f, 1f);

    /// <summary>Multiplies the target's colour while the button is disabled.</summary>
    public Color disabledTint = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>A component implementing <see cref="IUIButtonListener"/> that hears this button.</summary>
    public Component? receiver;

    /// <summary>
    /// Whether the keyboard and gamepad focus can land here. Controls that are held while playing (a
    /// joystick, a jump button) turn it off: the same keys steer the fighter.
    /// </summary>
    public bool navigable = true;

    /// <summary>Pressed by the back key (Esc, a gamepad's B or Back) while it is touchable on the top-most screen.</summary>
    public bool isBackButton;

    /// <summary>Where the focus lands first when its screen opens under the keyboard or a gamepad.</summary>
    public bool isDefaultFocus;

    bool disabled;

    [NotCopied] bool isPressed;

    public event Action? onPress;
    public event Action? onRelease;
    public event Action? onClick;
    public event Action<Vector2>? onDrag;

    /// <summary>True while a pointer holds the button down.</summary>
    public bool IsPressed => isPressed;

    /// <summary>A disabled button raises nothing, looks greyed and lets touches through (its touch area is switched off).</summary>
    public bool isEnabled
    {
        get => !disabled && Enabled;
        set
        {
            disabled = !value;
            var area = Node.Get<UITouchArea>();
            if (area is not null)
                area.Enabled = value;
            if (disabled)
                isPressed = false;
            ApplyTint();
        }
    }

    IUIButtonListener? Listener => receiver.IsPresent() ? receiver as IUIButtonListener : null;

    UIWidget? Target => tweenTarget.IsPresent() ? tweenTarget : Node.Get<UIWidget>();

    protected internal override void OnEnabled() => ApplyTint();

    protected internal override void OnDisabled()
    {
        isPressed = false;
        var t = Target;
        if (t is not null)
            t.stateTint = Color.White;
    }

    public virtual void OnPress(bool pressed)
    {
        if (pressed && !isEnabled)
            return;
        if (!pressed && !isPressed)
            return; // the press never reached us
        isPressed = pressed;
        ApplyTint();
        var listener = Listener;
        if (pressed)
            onPress?.Invoke();
        else
            onRelease?.Invoke();
        listener?.OnButtonPress(this, pressed);
    }

    public virtual void OnClick()
    {
        if (!isEnabled)
            return;
        onClick?.Invoke();
        Listener?.OnButtonClick(this);
    }

    public virtual void OnDrag(Vector2 delta)
    {
        if (!isEnabled || !isPressed)
            return;
        onDrag?.Invoke(delta);
        Listener?.OnButtonDrag(this, delta);
    }

    void ApplyTint()
    {
        var t = Target;
        if (t is null)
            return;
        t.stateTint = disabled ? disabledTint : isPressed ? pressedTint : Color.White;
    }
}
