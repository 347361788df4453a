/*
 * Drives the options screen by pressing its widgets inside a running menu scene, then checks both
 * the stored settings and what is drawn. Each test starts with Open, which builds the menu, starts
 * it and presses the options button. From there Press works a widget by name, Nav sends a keyboard
 * command, and the results are read from PersistenData, the labels and the switch knobs. A test
 * that needs a setting stored beforehand hands Open a callback, because the menu has to start with
 * that value in place.
 */
using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.GameTests;

/// <summary>The options screen as the menu opens it: the two switches, the language selector and the way back.</summary>
public sealed class OptionsTests
{
    /// <summary>
    /// The callback runs after the scene is constructed and before Start, so a setting it writes is
    /// already stored when the menu starts.
    /// </summary>
    static (MenuScene m, OptionsUI o) Open(Action? before = null)
    {
        var m = new MenuScene();
        before?.Invoke();
        m.Start();
        m.Run(1f);
        m.Press(MenuLayout.OptionsName);
        return (m, m.Parts.options!);
    }

    /// <summary>
    /// One frame runs after the command, so focus and visibility are read after the scene has
    /// ticked.
    /// </summary>
    static void Nav(MenuScene m, UINavCommand c)
    {
        m.UI.Navigate(c);
        m.Run(FighterArena.Frame);
    }

    /// <summary>
    /// A switch shows its state through the knob's X alone: 45 is on, -45 is off.
    /// </summary>
    static float Knob(Node? n) => n!.LocalPosition.X;

    [Fact]
    public void A_fresh_install_shows_both_switches_on_and_the_first_language()
    {
        var (m, o) = Open();
        Assert.True(o.IsShown);
        // Opening the screen hides the menu's own buttons and blurs the picture behind; the Back
        // test expects both undone.
        Assert.False(m.Parts.menu.outmenu!.ActiveSelf);
        Assert.True(m.Blur.Enabled);
        Assert.Equal(45f, Knob(o.soundTransform));
        Assert.Equal(45f, Knob(o.musicTransform));
        Assert.Equal("中文", o.lbLanguage!.text);
        // The order matters, because the stored language is an index into this list: 0 is 中文 and 1
        // is English.
        Assert.Equal(["中文", "English"], o.allLanguages);
    }

    [Fact]
    public void The_switches_flip_the_stored_settings_and_their_knobs()
    {
        var (m, o) = Open();
        m.Press(OptionsLayout.SoundName);
        Assert.False(PersistenData.Sound);
        Assert.Equal(-45f, Knob(o.soundTransform));
        m.Press(OptionsLayout.MusicName);
        Assert.False(PersistenData.Music);
        Assert.Equal(-45f, Knob(o.musicTransform));
        // The sound knob is read again after the music press, so a press that moved both knobs
        // would fail here.
        Assert.Equal(-45f, Knob(o.soundTransform));
        m.Press(OptionsLayout.SoundName);
        Assert.True(PersistenData.Sound);
        Assert.Equal(45f, Knob(o.soundTransform));
    }

    /// <summary>
    /// The two switches act at different times: sound is checked when a moment tries to play, while
    /// music acts on a track that is already playing.
    /// </summary>
    [Fact]
    public void Sound_off_silences_a_moments_sound_before_it_plays_and_music_off_stops_the_track_at_once()
    {
        var (m, o) = Open();
        var scene = m.Arena.Scene;
        var audio = AudioSystem.For(scene);
        var node = scene.CreateNode("music");
        var source = node.AddComponent(new AudioSource { group = AudioGroup.Music });
        // The clip lasts 60 seconds, far longer than the test runs, so the track can't stop merely
        // by reaching its end.
        node.AddComponent(new MusicBox { clips = [new AudioClip("calm", 60f)] });
        var moment = scene.CreateNode("moment").AddComponent(new PlaySoundScript { soundClip = new AudioClip("ding", 1f) });
        m.Run(0.1f);
        Assert.True(source.isPlaying);

        m.Press(OptionsLayout.SoundName);
        // Counted after the press, so a sound started by the press itself is already included.
        int before = audio.PlayingCount;
        moment.OnStateEnter();
        Assert.Equal(before, audio.PlayingCount);

        m.Press(OptionsLayout.MusicName);
        Assert.False(source.isPlaying);
        m.Press(OptionsLayout.MusicName);
        Assert.True(source.isPlaying);
        m.Press(OptionsLayout.SoundName);
        moment.OnStateEnter();
        // The first count was taken with the track playing, and it is playing again here, so the
        // one extra is the ding.
        Assert.Equal(audio.PlayingCount, before + 1);
    }

    [Fact]
    public void The_language_steps_through_the_list_wraps_and_redraws_the_menu_behind()
    {
        var (m, o) = Open();
        m.Press(OptionsLayout.LanguageName);
        Assert.Equal(1, PersistenData.Language);
        Assert.Equal("English", o.lbLanguage!.text);
        Assert.Equal("Options", m.Find("Options").FindDeep("Title")!.Get<UILabel>()!.text);
        // This caption belongs to the menu behind the screen, so the change of language has to
        // reach beyond the options panel.
        Assert.Equal("Level 1", m.Parts.levelCaption.text);
        m.Press(OptionsLayout.LanguageName);
        Assert.Equal(0, PersistenData.Language);
        Assert.Equal("中文", o.lbLanguage.text);
        Assert.Equal("设置", m.Find("Options").FindDeep("Title")!.Get<UILabel>()!.text);
    }

    /// <summary>
    /// With two languages, 9 is read as index 0, so the press stores 1. Stepping from the raw value
    /// would give (9 + 1) % 2 = 0 and leave the label on 中文.
    /// </summary>
    [Fact]
    public void A_stored_language_outside_the_list_shows_the_first_and_steps_on_from_it()
    {
        var (m, o) = Open(() => PersistenData.Language = 9);
        Assert.Equal("中文", o.lbLanguage!.text);
        Assert.Equal("开始", m.Find(MenuLayout.PlayName).FindDeep("Text")!.Get<UILabel>()!.text);
        m.Press(OptionsLayout.LanguageName);
        Assert.Equal(1, PersistenData.Language);
        Assert.Equal("English", o.lbLanguage.text);
    }

    [Fact]
    public void Back_closes_the_screen_onto_the_menu_with_its_buttons()
    {
        var (m, o) = Open();
        m.Press(OptionsLayout.BackName);
        Assert.False(o.IsShown);
        Assert.True(m.Parts.menu.outmenu!.ActiveSelf);
        Assert.False(m.Blur.Enabled);
        // The demonstration is silent only while a listed screen is open.
        Assert.True(m.Demo.CanPlaySound());
    }

    /// <summary>
    /// The shown list is one longer than the stored one: shown[0] is the label before any press,
    /// and shown[i + 1] goes with storedAfter[i]. Stored 2 starts on 从不, and the first press wraps
    /// it to 0, 自动. A null row leaves the key unset.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "自动", "总是", "从不", "自动" }, new[] { 1, 2, 0 })]
    // An unknown stored mode reads as auto and steps on from it.
    [InlineData(7, new[] { "自动", "总是", "从不", "自动" }, new[] { 1, 2, 0 })]
    [InlineData(-1, new[] { "自动", "总是", "从不", "自动" }, new[] { 1, 2, 0 })]
    [InlineData(2, new[] { "从不", "自动", "总是", "从不" }, new[] { 0, 1, 2 })]
    public void The_touch_mode_steps_through_the_three_wraps_and_is_stored(int? stored, string[] shown, int[] storedAfter)
    {
        var (m, o) = Open(() =>
        {
            // Written as a raw number under the key, so that values outside the three modes, such
            // as 7 and -1, can be stored.
            if (stored is { } v)
                PersistenData.Store.SetInt(TouchControls.ModeKey, v);
        });
        Assert.Equal(shown[0], o.lbTouch!.text);
        for (int i = 0; i < storedAfter.Length; i++)
        {
            m.Press(OptionsLayout.TouchName);
            // The default of -9 is no mode, so a key that was never written fails here instead of
            // passing as 0.
            Assert.Equal(storedAfter[i], PersistenData.Store.GetInt(TouchControls.ModeKey, -9));
            Assert.Equal(shown[i + 1], o.lbTouch.text);
        }
    }

    /// <summary>
    /// The label depends on both mode and language: the language press rewrites it without changing
    /// the mode, and the next touch press steps from Never to Auto in the new language.
    /// </summary>
    [Fact]
    public void The_touch_mode_name_follows_a_language_change()
    {
        var (m, o) = Open(() => TouchControls.Mode = TouchControlsMode.Never);
        Assert.Equal("从不", o.lbTouch!.text);
        m.Press(OptionsLayout.LanguageName);
        Assert.Equal("Never", o.lbTouch.text);
        m.Press(OptionsLayout.TouchName);
        Assert.Equal("Auto", o.lbTouch.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_controls_screen_opened_from_options_closes_back_onto_options(bool byEsc)
    {
        var (m, o) = Open();
        var controls = ControlsLayout.Build(m.Root.Node, KeyBindings.Load(m.Arena.Store));
        // The options screen opens the controls screen it is given here, so this has to be set
        // before the controls button is used.
        o.controlsUI = controls;
        if (byEsc)
        {
            // As a keyboard player: down the rows to the controls button, Enter, and Esc.
            for (int i = 0; i < 8 && m.UI.Focused?.Name != OptionsLayout.ControlsName; i++)
                Nav(m, UINavCommand.Down);
            // The loop gives up after 8 steps, so the focus is checked before Enter goes to the
            // wrong button.
            Assert.Equal(OptionsLayout.ControlsName, m.UI.Focused?.Name);
            Nav(m, UINavCommand.Submit);
            Assert.True(controls.IsShown);
            Assert.Equal(ControlsLayout.KeyPrefix + GameAction.MoveLeft, m.UI.Focused?.Name);
            Nav(m, UINavCommand.Back);
        }
        else
        {
            m.Press(OptionsLayout.ControlsName);
            Assert.True(controls.IsShown);
            // The controls screen lies over the options, which stay open beneath it.
            Assert.True(o.IsShown);
            m.Press(ControlsLayout.BackName);
        }
        Assert.False(controls.IsShown);
        Assert.True(o.IsShown);
        // Closing the controls goes back one level only, so the menu's buttons are still hidden.
        Assert.False(m.Parts.menu.outmenu!.ActiveSelf);
        // The keys still drive the options screen: the focus lands on one of its buttons.
        if (byEsc)
            Assert.True(m.UI.Focused?.Node.IsChildOf(o.Panel!), m.UI.Focused?.Name);
        // A second Esc closes the options onto the menu.
        Nav(m, UINavCommand.Back);
        Assert.False(o.IsShown);
        Assert.True(m.Parts.menu.outmenu.ActiveSelf);
    }
}
