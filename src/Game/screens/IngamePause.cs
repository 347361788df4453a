using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>
/// Pausing a fight: the pause key (read by the in-game screen in its frame, before its other keys) and
/// button, the window losing focus, and the pause panel's resume, menu and controls buttons. It only pauses
/// while the level is still being played.
/// </summary>
public sealed class IngamePause : Component
{
    public Game? game;

    /// <summary>The in-play panel: there is nothing to pause without it.</summary>
    public Node? panelInplay;

    /// <summary>The small panel the pause button opens over the in-play HUD.</summary>
    public Node? panelPause;

    /// <summary>The controls screen, opened from the pause panel; none until the scene links it.</summary>
    public ControlsUI? controlsUI;

    /// <summary>The screen whose way to the menu the pause panel's menu button takes.</summary>
    public IngameUI? ingame;

    public bool IsPaused => panelPause.IsPresent() && panelPause.ActiveSelf;

    protected override void OnCreate() => ApplicationFocus.Of(LiveScene).Changed += OnFocusChanged;

    protected override void OnDestroyed()
    {
        if (Scene is { } scene)
            ApplicationFocus.Of(scene).Changed -= OnFocusChanged;
    }

    // A player who looks away comes back to the pause panel, not to a fight that went on without them.
    void OnFocusChanged(bool focused)
    {
        if (!focused && !IsPaused)
            ShowPause();
    }

    /// <summary>The pause key of this frame: pauses, or resumes from the pause panel. The screen calls it before its other keys.</summary>
    public void ReadPauseKey(ActionInput input)
    {
        // The controls screen over the pause panel owns the keys (P may be the key being bound).
        if (!input.GetDown(GameAction.Pause) || (controlsUI.IsPresent() && controlsUI.IsShown))
            return;
        if (IsPaused)
            ResumeFromPause();
        else
            ShowPause();
    }

    /// <summary>The pause button: stops the game under the pause panel, while the level is still being played.</summary>
    public void ShowPause()
    {
        if (!game.IsPresent() || !panelInplay.IsPresent() || !panelInplay.ActiveInHierarchy)
            return;
        // Once the level has ended the controls are off for good; resuming would hand them back.
        // Versus has no on-screen controls: its match is over once its end has begun.
        bool playing = game.InVersus
            ? game.inGameplay && !game.callingEndGame
            : game.playerController.IsPresent() && game.playerController.Node.ActiveSelf;
        if (!playing)
            return;
        game.PauseGame();
        panelPause?.SetActive(true);
    }

    public void ResumeFromPause()
    {
        panelPause?.SetActive(false);
        game?.ResumeGame();
    }

    public void MenuFromPause()
    {
        panelPause?.SetActive(false);
        ingame?.ToMenu();
    }

    /// <summary>The pause panel's controls button: the bindings over the paused fight.</summary>
    public void OpenControls()
    {
        if (controlsUI.IsPresent())
            controlsUI.Show();
    }
}
