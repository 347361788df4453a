using Stickbrawl.Desktop.Assets;
using Stickbrawl.Desktop.Rendering;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Hosting;

/// <summary>What a scene builder gets: the empty scene, the loaded assets, the options, and a place for UI drawers.</summary>
public sealed class SceneContext
{
    readonly List<IUiDrawer> uiDrawers = new();

    public SceneContext(Scene scene, LoadedAssets assets, Options options)
    {
        Scene = scene;
        Assets = assets;
        Options = options;
    }

    public Scene Scene { get; }
    public LoadedAssets Assets { get; }
    public Options Options { get; }

    /// <summary>Drawn in order on the virtual screen after the world (and its blur); not called headless.</summary>
    public IReadOnlyList<IUiDrawer> UiDrawers => uiDrawers;

    public void AddUiDrawer(IUiDrawer drawer) => uiDrawers.Add(drawer);
}
