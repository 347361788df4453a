/*
 * Builds the key-binding screen and its swap question as two hidden panels and returns the
 * ControlsUI that runs them. Build creates that component first, because the buttons name it as
 * their receiver, then stores the widgets in its fields. Conflict adds the question beside the
 * screen under the UI root, not inside it, so each is shown and hidden on its own. Blocker gives
 * both a dim backdrop.
 */
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl.Content.Layouts;

/// <summary>
/// The controls screen in the 1280 × 720 reference screen: a card of one row per action (its name, a button
/// with its keys, its gamepad buttons), the back and defaults buttons, the prompt while a key is awaited, and
/// the swap question over it all. Both are screens of their own, drawn over every other.
/// </summary>
public static class ControlsLayout
{
    public const string ScreenName = "Controls";
    public const string BackName = "ControlsBack";
    public const string ResetName = "ControlsReset";
    public const string KeyPrefix = "Key";
    public const string SwapName = "Swap";
    public const string KeepName = "Keep";

    const int ScreenDepth = 70;
    /// <summary>
    /// Must stay above ScreenDepth, or the question would be drawn under the screen it interrupts.
    /// </summary>
    const int ConflictDepth = 75;
    /// <summary>
    /// Leaves 6 between buttons 44 high. Row i is at 172 − 50i and the defaults button's top edge
    /// at −258, so nine rows fit and a tenth would overlap it.
    /// </summary>
    const float RowPitch = 50f;

    static readonly Color Outline = new(0.04f, 0.06f, 0.12f, 0.9f);
    /// <summary>
    /// With both panels open the two dims add up: 1 − 0.4 × 0.4 = 0.84 dark behind them.
    /// </summary>
    static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    static readonly Color Heading = new(1f, 0.84f, 0.25f);
    static readonly Color Soft = new(0.8f, 0.85f, 0.95f);

    public static ControlsUI Build(Node uiRoot, KeyBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        ArgumentNullException.ThrowIfNull(bindings);
        var scene = uiRoot.Scene ?? throw new InvalidOperationException("the controls screen goes under a UI root in the live scene");
        var ui = new UIBuilder(scene, Outline, labelDepth: 10, buttonDepth: 2);

        var node = ui.Node(ScreenName, uiRoot, 0f, 0f);
        node.AddComponent(new UIPanel { depth = ScreenDepth });
        var screen = node.AddComponent(new ControlsUI { bindings = bindings, Panel = node });
        Blocker(ui, node);
        ui.Sprite(node, "Frame", "khung-1", 980, 660, 0f, 0f, UISpriteType.Sliced);
        ui.Text(node, "Title", TextKey.ControlsTitle, 40, 0f, 286f, Color.White, 2.5f);

        var back = ui.Button(node, BackName, "btn_round", 70, 70, -430f, 286f, receiver: screen);
        // Depth 4 lifts the icon over its button, which the builder puts at 2.
        ui.Sprite(back.Node, "Icon", "icon_back", 40, 40, 0f, 0f).depth = 4;
        back.isBackButton = true;
        screen.btnBack = back;

        float top = 220f;
        ui.Text(node, "KeyboardHead", TextKey.ControlsKeyboard, 26, -20f, top, Heading, 1.5f);
        ui.Text(node, "GamepadHead", TextKey.ControlsGamepad, 26, 320f, top, Heading, 1.5f);
        // This order sets the rows. ControlsUI.PadNames is read with the same index, so it needs
        // an entry for each action, in the same order.
        var actions = KeyBindings.Rebindable;
        var buttons = new UIButton?[actions.Length];
        var labels = new UILabel?[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            float y = top - 48f - i * RowPitch;
            var name = ui.Text(node, "Action" + i, ControlsUI.ActionKey(actions[i]), 26, -440f, y, Color.White, 1.5f, UIPivot.Left);
            // The name starts at −440 and may reach −220, while the key button begins at −180. A
            // longer translation shrinks instead of running into it.
            name.overflow = UILabelOverflow.Shrink;
            name.width = 220;
            name.height = 40;
            var key = ui.Button(node, KeyPrefix + actions[i], "btn_wide", 320, 44, -20f, y, sliced: true, receiver: screen);
            key.Node.Get<UISprite>()!.color = new Color(0.55f, 0.65f, 0.95f);
            if (i == 0)
                key.isDefaultFocus = true;
            buttons[i] = key;
            // Empty for now: the keys' text is set through screen.keyLabels, whose index matches
            // keyButtons and the actions.
            labels[i] = ui.Caption(key.Node, "", 24);
            var pad = ui.Label(node, "Pad" + i, ControlsUI.PadNames[i], 22, 320f, y, Soft, 1.5f);
            pad.overflow = UILabelOverflow.Shrink;
            pad.width = 260;
            pad.height = 40;
        }
        screen.keyButtons = buttons;
        screen.keyLabels = labels;

        var reset = ui.Button(node, ResetName, "btn_wide", 220, 64, 0f, -290f, sliced: true, receiver: screen);
        ui.TextCaption(reset.Node, TextKey.ControlsReset, 26);
        screen.btnReset = reset;
        // In the defaults button's place while a key is awaited.
        var prompt = ui.Text(node, "Prompt", TextKey.ControlsPress, 28, 0f, -290f, Heading, 2f);
        prompt.Node.SetActive(false);
        screen.lbPrompt = prompt;

        Conflict(ui, uiRoot, screen);
        // Hidden last, once the fields are filled; the screen appears only when its node is
        // activated.
        node.SetActive(false);
        return screen;
    }

    static void Conflict(UIBuilder ui, Node uiRoot, ControlsUI screen)
    {
        var node = ui.Node("ControlsSwap", uiRoot, 0f, 0f);
        node.AddComponent(new UIPanel { depth = ConflictDepth });
        Blocker(ui, node);
        ui.Sprite(node, "Frame", "khung-1", 620, 260, 0f, 0f, UISpriteType.Sliced);
        // A plain label, not a keyed text, since the question must first have its {0} filled in.
        var text = ui.Label(node, "Ask", "", 28, 0f, 50f, Color.White, 2f);
        text.overflow = UILabelOverflow.Shrink;
        text.width = 560;
        text.height = 50;
        screen.lbConflict = text;
        var swap = ui.Button(node, SwapName, "btn_wide", 200, 76, -120f, -50f, sliced: true, receiver: screen);
        ui.TextCaption(swap.Node, TextKey.ControlsSwap, 30);
        swap.isDefaultFocus = true;
        screen.btnSwap = swap;
        var keep = ui.Button(node, KeepName, "btn_wide", 200, 76, 120f, -50f, sliced: true, receiver: screen);
        keep.Node.Get<UISprite>()!.color = new Color(0.6f, 0.62f, 0.7f);
        ui.TextCaption(keep.Node, TextKey.ControlsKeep, 30);
        // Going back answers "keep", so leaving the question does not accept the swap.
        keep.isBackButton = true;
        screen.btnKeep = keep;
        screen.conflictPanel = node;
        node.SetActive(false);
    }

    // A full-screen dim that takes every touch, so nothing under the screen is pressed.
    static void Blocker(UIBuilder ui, Node parent)
    {
        var dim = ui.Sprite(parent, "Dim", "", 1280, 720, 0f, 0f);
        dim.color = Dim;
        // Behind the panel's own widgets, so they stay bright and can still be pressed.
        dim.depth = -1;
        dim.Node.AddComponent(new UITouchArea());
    }
}
