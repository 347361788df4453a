using Stickbrawl.Desktop.Assets;
using Stickbrawl.Desktop.Hosting;
using Stickbrawl.Engine;

namespace Stickbrawl.Bench;

/// <summary>
/// The repository's assets as the headless host loads them (sprite sizes and borders, sounds and tracks; no
/// pixels), read once per process. A game scene built without them cannot size its sprites: the weapon
/// list logged "no sprite 'wp_…' to size to" for icons that are there.
/// </summary>
static class BenchAssets
{
    static readonly Lazy<LoadedAssets> Loaded = new(() => AssetLoader.Load(AssetFolder.Locate(null), withPixels: false));

    /// <summary>Gives <paramref name="scene"/> what the hosts give theirs before the game is built.</summary>
    public static Scene Furnish(Scene scene)
    {
        SceneContext.Furnish(scene, Loaded.Value);
        return scene;
    }
}
