using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>
/// The options screen: the sound and music switches (a knob at +45 when on, −45 when off), the language
/// selector, which steps through the languages and wraps, the on-screen controls' mode, which steps the same
/// way, and the way to the controls screen.
/// </summary>
public class OptionsUI : GameUI, IUIButtonListener
{
    public const float KnobOffset = 45f;

    public Node? soundTransform;
    public Node? musicTransform;
    public UILabel? lbLanguage;
    public string[] allLanguages = [];
    public TweenScale? tweener;

    public UIButton? btnBack;
    public UIButton? btnSound;
    public UIButton? btnMusic;
    public UIButton? btnLanguage;
    public UIButton? btnTouch;
    public UIButton? btnControls;

    /// <summary>Name of the on-screen controls' mode.</summary>
    public UILabel? lbTouch;

    /// <summary>The controls screen, drawn over this one; none until the scene links it.</summary>
    public ControlsUI? controlsUI;

    /// <summary>Tinted with the switch's state, so on and off read at a glance as well as by the knob.</summary>
    public UISprite? sprSoundTrack;
    public UISprite? sprMusicTrack;

    public static readonly Color OnColor = new(0.3f, 0.82f, 0.55f);
    public static readonly Color OffColor = new(0.45f, 0.47f, 0.55f);

    protected override void OnCreate()
    {
        base.OnCreate();
        checkShowSound();
        checkShowMusic();
        checkShowLanguage();
        checkShowTouch();
    }

    public void ClickShow()
    {
        Show();
        checkShowSound();
        checkShowMusic();
        checkShowLanguage();
        checkShowTouch();
        if (tweener.IsPresent())
        {
            tweener.ResetToBeginning();
            tweener.PlayForward();
        }
    }

    public void ClickHide()
    {
        PersistenData.SavePoint();
        Game.instance?.LoadMenu(false);
        Hide();
    }

    public void checkShowSound() => ShowSwitch(soundTransform, sprSoundTrack, PersistenData.Sound);

    public void checkShowMusic() => ShowSwitch(musicTransform, sprMusicTrack, PersistenData.Music);

    public void checkShowLanguage()
    {
        if (!lbLanguage.IsPresent() || allLanguages.Length == 0)
            return;
        int i = PersistenData.Language;
        // A stored index outside the list (a list grown shorter, a hand-edited file) shows the first language.
        if ((uint)i >= (uint)allLanguages.Length)
            i = 0;
        lbLanguage.text = allLanguages[i];
    }

    /// <summary>The mode's name; <see cref="TouchControls.Mode"/> already reads an unknown stored value as auto.</summary>
    public void checkShowTouch()
    {
        if (lbTouch.IsPresent())
            lbTouch.text = Texts.Get(TouchModeKey(TouchControls.Mode));
    }

    public static string TouchModeKey(TouchControlsMode mode) => mode switch
    {
        TouchControlsMode.Always => TextKey.OptionsTouchAlways,
        TouchControlsMode.Never => TextKey.OptionsTouchNever,
        _ => TextKey.OptionsTouchAuto,
    };

    protected override void OnLanguageChange(int language)
    {
        checkShowLanguage();
        checkShowTouch();
    }

    /// <summary>Auto, always, never, then auto again; the controls read the stored mode every frame.</summary>
    public void NextTouchButton()
    {
        TouchControls.Mode = TouchControls.Mode switch
        {
            TouchControlsMode.Auto => TouchControlsMode.Always,
            TouchControlsMode.Always => TouchControlsMode.Never,
            _ => TouchControlsMode.Auto,
        };
        checkShowTouch();
    }

    /// <summary>The controls screen over this one; closing it shows this screen again.</summary>
    public void OpenControls()
    {
        if (controlsUI.IsPresent())
            controlsUI.Show();
    }

    public void SoundButton()
    {
        PersistenData.Sound = !PersistenData.Sound;
        checkShowSound();
    }

    public void MusicButton()
    {
        PersistenData.Music = !PersistenData.Music;
        checkShowMusic();
    }

    public void NextLanguageButton()
    {
        if (allLanguages.Length == 0)
            return;
        int current = PersistenData.Language;
        // A stored index outside the list counts as the first language.
        if ((uint)current >= (uint)allLanguages.Length)
            current = 0;
        int next = current + 1 >= allLanguages.Length ? 0 : current + 1;
        PersistenData.Language = next;
        checkShowLanguage();
    }

    public void OnButtonClick(UIButton button)
    {
        if (button == btnBack)
            ClickHide();
        else if (button == btnSound)
            SoundButton();
        else if (button == btnMusic)
            MusicButton();
        else if (button == btnLanguage)
            NextLanguageButton();
        else if (button == btnTouch)
            NextTouchButton();
        else if (button == btnControls)
            OpenControls();
    }

    static void ShowSwitch(Node? knob, UISprite? track, bool on)
    {
        if (knob.IsPresent())
            knob.LocalPosition = new Vector3(on ? KnobOffset : -KnobOffset, 0f, 0f);
        if (track.IsPresent())
            track.color = on ? OnColor : OffColor;
    }
}
