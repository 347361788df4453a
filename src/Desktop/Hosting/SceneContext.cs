using Stickbrawl.Desktop.Assets;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Desktop.Hosting;

/// <summary>What a scene builder gets: the empty scene, the loaded assets, the options and the settings store.</summary>
public sealed class SceneContext : IDisposable
{
    /// <summary>
    /// A new scene as both hosts start it: action input, the UI toolkit sized from the atlas, every sound and
    /// track registered, and the settings store of the data folder attached (saved in the background at frame
    /// ends, and on dispose).
    /// </summary>
    public static SceneContext Create(Options options, LoadedAssets assets)
    {
        var scene = new Scene(options.Seed);
        scene.SetSingleton(new ActionInput());
        scene.SetSingleton(new DeviceInputs());
        Furnish(scene, assets);
        string[] dataArgs = options.DataDir is null ? [] : ["--data-dir", options.DataDir];
        var store = Settings.Open(DataFolder.Resolve(dataArgs), scene.Clock).AttachTo(scene);
        // The frame only takes a snapshot; the disk is a pool thread's business.
        store.BackgroundSaves = true;
        return new SceneContext(scene, assets, options, store);
    }

    /// <summary>
    /// What a scene needs of the assets before it is built: the UI toolkit sized from the atlas (a widget
    /// sized to its sprite asks it), every sound and track registered by name. Figures that build the game
    /// on a bare scene call this too, so they run the scene the hosts run.
    /// </summary>
    public static void Furnish(Scene scene, LoadedAssets assets)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(assets);
        UISystem.Of(scene).SpriteInfo = assets.Atlas;
        var audio = AudioSystem.For(scene);
        foreach (var c in assets.Sounds)
            audio.Register(c);
        foreach (var c in assets.Music)
            audio.Register(c);
    }

    public SceneContext(Scene scene, LoadedAssets assets, Options options, Settings? store = null)
    {
        Scene = scene;
        Assets = assets;
        Options = options;
        Store = store;
    }

    /// <summary>The settings store, or null for a context built without one (tests).</summary>
    public Settings? Store { get; }

    /// <summary>Saves what the last frames wrote.</summary>
    public void Dispose() => Store?.Dispose();

    public Scene Scene { get; }
    public LoadedAssets Assets { get; }
    public Options Options { get; }

}
