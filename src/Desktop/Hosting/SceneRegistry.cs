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
    /// <summary>What a player sees without options.</summary>
    public const string DefaultScene = GameScene;

    /// <summary>The game itself: the menu, then quick-play levels.</summary>
    public const string GameScene = "game";

    static readonly List<SceneEntry> entries =
    [
        new(GameScene, "the game: the menu with its demonstration fight, then quick-play levels", BuildGame),
        new("gallery", "every kind of UI widget, the atlas, particles, stick figures and the blur (F2)", GalleryScene.Build),
        new("practice", "steer the blue fighter against three computer fighters on a practice arena", Practice.PracticeScene.Build),
        new("arenas", "every quick-play arena and the demo yard in turn, 3 s each (N skips on)", Arenas.ArenaScene.Build),
        new("shop", "the shop walked through by time: weapons (1 s), outfits (2.5 s), power-ups (4 s), coin shop (5.5 s), a video card (6.9 s)", Shop.ShopScene.Build),
        new("hud", "the in-game screen over a flat arena, walked through its panels: pre-game, count-down, fight, backpack, pause, payout, revive offer", Hud.HudScene.Build),
    ];

    public static IReadOnlyList<SceneEntry> All => entries;

    static void BuildGame(SceneContext ctx)
    {
        Stickbrawl.Content.GameScene.Build(ctx.Scene, ctx.Options.Dev, ctx.Options.Review, ctx.Options.RateUrl);
        if (ctx.Options.Open is { } screen)
            ctx.Scene.CreateNode(nameof(ScreenOpener)).AddComponent(new ScreenOpener { screen = screen });
    }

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
