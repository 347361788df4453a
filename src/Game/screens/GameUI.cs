using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>
/// Base of every full screen: one root panel that is shown or hidden. A screen that shows texts built from
/// numbers redraws them in <see cref="OnLanguageChange"/>; plain texts keep themselves current
/// (<see cref="LocalizedText"/>). A screen that overrides <see cref="OnCreate"/> or <see cref="OnDestroyed"/>
/// calls the base, which subscribes and unsubscribes it.
/// </summary>
public class GameUI : Component
{
    public Node? Panel;

    [NotCopied] Settings? languageStore;
    [NotCopied] Action<int>? languageHandler;

    public virtual void Show() => Panel?.SetActive(true);

    public virtual void Hide() => Panel?.SetActive(false);

    /// <summary>Whether the screen's panel is up.</summary>
    public bool IsShown => Panel.IsPresent() && Panel.ActiveInHierarchy;

    /// <summary>The player chose another language: redraw the texts this screen builds itself. Runs while hidden too.</summary>
    protected virtual void OnLanguageChange(int language)
    {
    }

    protected override void OnCreate()
    {
        languageStore = LiveScene.GetSingleton<Settings>();
        if (languageStore is not null)
        {
            languageHandler = OnLanguageChange;
            PersistenData.AddLanguageListener(languageStore, languageHandler);
        }
    }

    protected override void OnDestroyed()
    {
        if (languageStore is not null && languageHandler is not null)
            PersistenData.RemoveLanguageListener(languageStore, languageHandler);
        languageStore = null;
        languageHandler = null;
    }
}
