using Stickbrawl.Desktop.Gallery;

namespace Stickbrawl.Desktop.Hosting;

/// <summary>A scene the game can start in: <c>--name</c> on the command line picks it.</summary>
public sealed record SceneEntry(string Name, string Description, Action<SceneContext> Build);

/// <summary>
/// The scenes the executable knows. A new one is one line here; the command line and the usage text
/// follow by themselves.
/// </summary>
public static class SceneRegistry
{
    /// <summary>What a player sees without options (the gallery until the menu exists).</summary>
    public const string DefaultScene = "gallery";

    static readonly List<SceneEntry> entries =
    [
        new("gallery", "every kind of UI widget, the atlas, particles, stick figures and the blur (F2)", GalleryScene.Build),
        new("menu", "the menu over its demonstration fight, the daily missions and the coin counter", Menu.MenuPreviewScene.Build),
        new("practice", "steer the blue fighter against three computer fighters on a practice arena", Practice.PracticeScene.Build),
    ];

    public static IReadOnlyList<SceneEntry> All => entries;

    public static SceneEntry? Find(string name)
    {
        foreach (var e in entries)
        {
            if (string.Equals(e.Name, name, StringComparison.Ordinal))
                return e;
        }
        return null;
    }
}
