using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>
/// The controls screen: every action with its keyboard keys and its gamepad buttons. Pressing an action's
/// key button waits for a new key (Esc gives up); a key another action holds asks first whether to swap.
/// Bindings are stored as they change.
/// </summary>
public sealed class ControlsUI : GameUI, IUIButtonListener
{
    public KeyBindings? bindings;

    /// <summary>One key button per action of <see cref="KeyBindings.Rebindable"/>, in that order, and its caption.</summary>
    public UIButton?[] keyButtons = [];
    public UILabel?[] keyLabels = [];
    public UIButton? btnBack;
    public UIButton? btnReset;

    /// <summary>Shown while a new key is awaited.</summary>
    public UILabel? lbPrompt;

    /// <summary>The swap question, its text and its two answers.</summary>
    public Node? conflictPanel;
    public UILabel? lbConflict;
    public UIButton? btnSwap;
    public UIButton? btnKeep;

    // What the gamepad does, fixed: the pad is not rebound.
    public static readonly string[] PadNames = ["LS ← / D-pad ←", "LS → / D-pad →", "A", "X / RT", "LB", "RB", "Y", "—", "Start"];

    [NotCopied] GameAction? capturing;
    [NotCopied] int captureFrame;
    [NotCopied] GameAction pendingAction;
    [NotCopied] Key pendingKey;

    /// <summary>The action waiting for a key, or null.</summary>
    public GameAction? Capturing => capturing;

    public bool IsAskingToSwap => conflictPanel.IsPresent() && conflictPanel.ActiveSelf;

    public override void Show()
    {
        base.Show();
        CloseConflict();
        StopCapture();
        Refresh();
    }

    public override void Hide()
    {
        StopCapture();
        CloseConflict();
        base.Hide();
    }

    public void OnButtonClick(UIButton button)
    {
        if (button == btnBack)
        {
            Hide();
            return;
        }
        if (button == btnReset)
        {
            bindings?.ResetToDefaults();
            Refresh();
            return;
        }
        if (button == btnSwap)
        {
            bindings?.Bind(pendingAction, pendingKey);
            CloseConflict();
            Refresh();
            return;
        }
        if (button == btnKeep)
        {
            CloseConflict();
            return;
        }
        int i = Array.IndexOf(keyButtons, button);
        if (i >= 0 && i < KeyBindings.Rebindable.Length)
            StartCapture(KeyBindings.Rebindable[i]);
    }

    /// <summary>Waits for the next key for <paramref name="action"/>; the arrows and Enter bind too, so the focus keys are held off.</summary>
    public void StartCapture(GameAction action)
    {
        capturing = action;
        // The press that chose the action is not its new key.
        captureFrame = Time.frameCount;
        UISystem.Of(LiveScene).navigationSuspended = true;
        lbPrompt?.Node.SetActive(true);
        btnReset?.Node.SetActive(false);
    }

    void StopCapture()
    {
        if (capturing is null)
            return;
        capturing = null;
        if (Scene is { } scene)
            UISystem.Of(scene).navigationSuspended = false;
        lbPrompt?.Node.SetActive(false);
        btnReset?.Node.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (capturing is not { } action || Time.frameCount <= captureFrame)
            return;
        var input = LiveScene.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            StopCapture();
            return;
        }
        foreach (var key in AllKeys)
        {
            if (!input.GetKeyDown(key) || !KeyBindings.Bindable(key))
                continue;
            StopCapture();
            Offer(action, key);
            return;
        }
    }

    static readonly Key[] AllKeys = Enum.GetValues<Key>();

    void Offer(GameAction action, Key key)
    {
        if (bindings is null)
            return;
        if (bindings.Conflict(action, key) is { } other)
        {
            pendingAction = action;
            pendingKey = key;
            if (lbConflict.IsPresent())
                lbConflict.text = Texts.Format(TextKey.ControlsSwapAsk, ActionName(other) + " (" + KeyName(key) + ")");
            conflictPanel?.SetActive(true);
            return;
        }
        bindings.Bind(action, key);
        Refresh();
    }

    void CloseConflict() => conflictPanel?.SetActive(false);

    /// <summary>Writes every action's keys on its button.</summary>
    public void Refresh()
    {
        if (bindings is null)
            return;
        for (int i = 0; i < keyLabels.Length && i < KeyBindings.Rebindable.Length; i++)
        {
            if (keyLabels[i] is { } label && label.IsPresent())
                label.text = KeysText(bindings.Of(KeyBindings.Rebindable[i]));
        }
    }

    protected override void OnLanguageChange(int language) => CloseConflict();

    public static string KeysText(IReadOnlyList<Key> keys)
    {
        var names = new string[keys.Count];
        for (int i = 0; i < names.Length; i++)
            names[i] = KeyName(keys[i]);
        return string.Join(" / ", names);
    }

    public static string KeyName(Key key) => key switch
    {
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        _ => key.ToString(),
    };

    public static string ActionName(GameAction action) => action switch
    {
        GameAction.PowerUp1 => Texts.PowerUpName(PowerUpType.Heal),
        GameAction.PowerUp2 => Texts.PowerUpName(PowerUpType.Immortal),
        GameAction.PowerUp3 => Texts.PowerUpName(PowerUpType.Freeze),
        _ => Texts.Get(ActionKey(action)),
    };

    public static string ActionKey(GameAction action) => action switch
    {
        GameAction.MoveLeft => TextKey.ActionLeft,
        GameAction.MoveRight => TextKey.ActionRight,
        GameAction.Jump => TextKey.ActionJump,
        GameAction.Attack => TextKey.ActionAttack,
        GameAction.Backpack => TextKey.ActionBackpack,
        GameAction.Pause => TextKey.ActionPause,
        GameAction.PowerUp1 => Texts.PowerUpKey(PowerUpType.Heal),
        GameAction.PowerUp2 => Texts.PowerUpKey(PowerUpType.Immortal),
        GameAction.PowerUp3 => Texts.PowerUpKey(PowerUpType.Freeze),
        _ => TextKey.ControlsTitle,
    };
}
