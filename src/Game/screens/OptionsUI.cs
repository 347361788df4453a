using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>
/// The options screen: the sound and music switches (a knob at +45 when on, −45 when off) and the language
/// selector, which steps through the languages and wraps.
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
    }

    public void ClickShow()
    {
        Show();
        checkShowSound();
        checkShowMusic();
        checkShowLanguage();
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

    protected override void OnLanguageChange(int language) => checkShowLanguage();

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
    }

    static void ShowSwitch(Node? knob, UISprite? track, bool on)
    {
        if (knob.IsPresent())
            knob.LocalPosition = new Vector3(on ? KnobOffset : -KnobOffset, 0f, 0f);
        if (track.IsPresent())
            track.color = on ? OnColor : OffColor;
    }
}
