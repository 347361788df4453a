using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>
/// Keeps the label on its node showing <see cref="key"/> in the player's language: set when it is created or
/// shown, and again at once when the language changes, even while its screen is hidden.
/// </summary>
public sealed class LocalizedText : Component
{
    public string key = "";

    [NotCopied] Settings? store;
    [NotCopied] Action<int>? onLanguage;

    protected override void OnCreate()
    {
        store = LiveScene.GetSingleton<Settings>();
        if (store is not null)
        {
            onLanguage = Show;
            PersistenData.AddLanguageListener(store, onLanguage);
        }
        Refresh();
    }

    protected override void OnEnabled() => Refresh();

    protected override void OnDestroyed()
    {
        if (store is not null && onLanguage is not null)
            PersistenData.RemoveLanguageListener(store, onLanguage);
        store = null;
        onLanguage = null;
    }

    /// <summary>Shows the text in the stored language.</summary>
    public void Refresh() => Show(store is null ? 0 : store.GetInt(StoreKeys.Language, 0));

    void Show(int language)
    {
        if (key.Length > 0 && Node.Get<UILabel>() is { } label)
            label.text = Texts.Get(key, language);
    }
}
