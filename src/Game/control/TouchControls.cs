using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>When the on-screen joystick and buttons show: as the player's input goes, always, or never.</summary>
public enum TouchControlsMode
{
    Auto = 0,
    Always = 1,
    Never = 2,
}

/// <summary>
/// Makes the on-screen controls step aside for a player on the keyboard or a gamepad: they fade out once
/// the keys or a pad steer the fighter (they hid the floor's pits and edges), and fade back in when a
/// finger or the mouse presses one of them (their touch areas stay live while faded). The mode is stored.
/// </summary>
public sealed class TouchControls : Component
{
    public const string ModeKey = "TouchControls";
    public const float FadeSeconds = 0.25f;

    /// <summary>The panel over the controls; its alpha is the fade.</summary>
    public UIPanel? panel;

    /// <summary>Where the controls sit: a press on a touch area under it counts as touch input.</summary>
    public Node? controls;

    bool wanted = true;
    bool areasOn = true;

    public static TouchControlsMode Mode
    {
        get
        {
            // Read every frame: a range check, not a reflection over the enum.
            int v = PersistenData.Store.GetInt(ModeKey, (int)TouchControlsMode.Auto);
            return v is >= (int)TouchControlsMode.Auto and <= (int)TouchControlsMode.Never ? (TouchControlsMode)v : TouchControlsMode.Auto;
        }
        set => PersistenData.Store.SetInt(ModeKey, Enum.IsDefined(value) ? (int)value : (int)TouchControlsMode.Auto);
    }

    /// <summary>True while the controls are meant to be seen (the fade may still be on its way).</summary>
    public bool Shown => wanted;

    protected override void OnFrame()
    {
        if (!panel.IsPresent())
            return;
        var mode = Mode;
        wanted = mode switch
        {
            TouchControlsMode.Always => true,
            TouchControlsMode.Never => false,
            _ => Decide(wanted),
        };
        SetAreas(mode != TouchControlsMode.Never);
        float target = wanted ? 1f : 0f;
        float step = Time.unscaledDeltaTime / FadeSeconds;
        panel.alpha = panel.alpha < target ? Math.Min(target, panel.alpha + step) : Math.Max(target, panel.alpha - step);
    }

    bool Decide(bool now)
    {
        if (TouchOnControls())
            return true;
        var input = LiveScene.GetSingleton<ActionInput>();
        if (input is null)
            return now;
        if (input.MoveAxis != 0f)
            return false;
        for (var a = GameAction.MoveLeft; a <= GameAction.PowerUp3; a++)
        {
            if (input.Get(a))
                return false;
        }
        return now;
    }

    bool TouchOnControls()
    {
        if (!controls.IsPresent())
            return false;
        var touches = UISystem.Of(LiveScene).ActiveTouches;
        for (int i = 0; i < touches.Count; i++)
        {
            var area = touches[i].pressed;
            if (area.IsPresent() && area.Node.IsChildOf(controls))
                return true;
        }
        return false;
    }

    // "Never": nothing to see, so nothing to press by surprise either.
    void SetAreas(bool on)
    {
        if (on == areasOn || !controls.IsPresent())
            return;
        areasOn = on;
        SetAreas(controls, on);
    }

    static void SetAreas(Node node, bool on)
    {
        var area = node.Get<UITouchArea>();
        if (area is not null)
            area.Enabled = on;
        foreach (var child in node.Children)
            SetAreas(child, on);
    }
}
