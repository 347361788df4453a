using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Content.Layouts;

/// <summary>
/// The options screen in the 1280 × 720 reference screen: a frame in the middle with a title, a back button and
/// one row per setting (caption left, control right): sound, music, language, the on-screen controls' mode and
/// the button to the controls screen.
/// </summary>
public static class OptionsLayout
{
    public const string BackName = "OptionsBack";
    public const string SoundName = "SoundSwitch";
    public const string MusicName = "MusicSwitch";
    public const string LanguageName = "NextLanguage";
    public const string TouchName = "NextTouchMode";
    public const string ControlsName = "OpenControls";

    /// <summary>Rows the frame has room for.</summary>
    public const int Rows = 5;
    public const float RowPitch = 84f;
    public const float FrameWidth = 640f;
    public const float FrameHeight = 124f + Rows * RowPitch + 28f;

    /// <summary>The row's centre height inside the frame, row 0 at the top.</summary>
    public static float RowY(int row) => FrameHeight * 0.5f - 124f - RowPitch * 0.5f - row * RowPitch;

    /// <summary>Left edge of a row's caption and centre of its control, in the frame's units.</summary>
    public const float CaptionX = -260f;
    public const float ControlX = 170f;

    static readonly Color Outline = new(0.05f, 0.06f, 0.12f, 0.9f);
    static readonly Color TitleColor = new(1f, 0.86f, 0.3f);
    static readonly Color TextColor = new(0.94f, 0.96f, 1f);
    static readonly Color RowColor = new(0.55f, 0.65f, 0.9f, 0.35f);

    public static OptionsUI Build(UIBuilder ui, Node uiRoot, int depth)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(uiRoot);
        var node = ui.Node("Options", uiRoot, 0f, 0f);
        node.AddComponent<UIPanel>().depth = depth;
        var dim = ui.Sprite(node, "Dim", "white", 1280, 720, 0f, 0f);
        dim.color = new Color(0f, 0f, 0f, 0.35f);
        dim.depth = -10;
        dim.Node.AddComponent<UITouchArea>();

        var options = new OptionsUI { Panel = node, allLanguages = [.. Texts.LanguageNames] };
        var frame = ui.Node("Frame", node, 0f, -20f);
        options.tweener = UIBuilder.Pop(frame, 0.85f, 0.25f);
        ui.Sprite(frame, "Back", "khung-1", (int)FrameWidth, (int)FrameHeight, 0f, 0f, UISpriteType.Sliced).depth = -1;
        float top = FrameHeight * 0.5f;
        ui.Text(frame, "Title", TextKey.OptionsTitle, 40, 0f, top - 56f, TitleColor, 2.5f);

        var back = ui.Button(frame, BackName, "btn_round", 76, 76, -FrameWidth * 0.5f + 58f, top - 56f, receiver: options);
        ui.Sprite(back.Node, "Icon", "icon_back", 44, 44, 0f, 0f).depth = 1;
        // Esc and the pad's Back close the screen as the button does.
        back.isBackButton = true;
        options.btnBack = back;

        var sound = Row(ui, frame, 0, TextKey.OptionsSound);
        (options.btnSound, options.soundTransform, options.sprSoundTrack) = Switch(ui, sound, SoundName, options);
        var music = Row(ui, frame, 1, TextKey.OptionsMusic);
        (options.btnMusic, options.musicTransform, options.sprMusicTrack) = Switch(ui, music, MusicName, options);

        var language = Row(ui, frame, 2, TextKey.OptionsLanguage);
        var next = ui.Button(language, LanguageName, "btn_wide", 220, 60, ControlX, 0f, sliced: true, receiver: options);
        options.lbLanguage = ui.Label(next.Node, "Name", "", 26, -14f, 2f, Color.White, 1.5f);
        ui.Label(next.Node, "Arrow", "→", 26, 84f, 2f, Color.White, 1.5f);
        options.btnLanguage = next;

        var touch = Row(ui, frame, 3, TextKey.OptionsTouch);
        var mode = ui.Button(touch, TouchName, "btn_wide", 220, 60, ControlX, 0f, sliced: true, receiver: options);
        options.lbTouch = ui.Label(mode.Node, "Name", "", 26, -14f, 2f, Color.White, 1.5f);
        ui.Label(mode.Node, "Arrow", "→", 26, 84f, 2f, Color.White, 1.5f);
        options.btnTouch = mode;

        var keys = Row(ui, frame, 4, TextKey.OptionsControls);
        var open = ui.Button(keys, ControlsName, "btn_wide", 220, 60, ControlX, 0f, sliced: true, receiver: options);
        ui.TextCaption(open.Node, TextKey.ControlsOpen, 26);
        options.btnControls = open;

        node.AddComponent(options);
        node.SetActive(false);
        return options;
    }

    static Node Row(UIBuilder ui, Node frame, int row, string captionKey)
    {
        var n = ui.Node("Row" + row.ToString(System.Globalization.CultureInfo.InvariantCulture), frame, 0f, RowY(row));
        var back = ui.Sprite(n, "Back", "panel", (int)FrameWidth - 60, (int)RowPitch - 12, 0f, 0f, UISpriteType.Sliced);
        back.color = RowColor;
        back.depth = 0;
        ui.Text(n, "Caption", captionKey, 30, CaptionX, 0f, TextColor, 1.5f, UIPivot.Left);
        return n;
    }

    // A track the width of the knob's travel and a knob that sits at +45 (on) or −45 (off).
    static (UIButton, Node, UISprite) Switch(UIBuilder ui, Node row, string name, OptionsUI options)
    {
        // The white bar takes the switch's colour: green on, grey off.
        var button = ui.Button(row, name, "bar_fill", 150, 48, ControlX, 0f, sliced: true, receiver: options);
        var track = button.Node.Get<UISprite>()!;
        var knob = ui.Sprite(button.Node, "Knob", "circle", 44, 44, OptionsUI.KnobOffset, 0f);
        knob.depth = 2;
        return (button, knob.Node, track);
    }
}
