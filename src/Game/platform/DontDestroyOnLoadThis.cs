using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>Keeps its scene object across scene loads; a second copy made by a later load removes itself.</summary>
public sealed class DontDestroyOnLoadThis : Component
{
    /// <summary>The kept object of the current scene, or null.</summary>
    public static DontDestroyOnLoadThis? instance =>
        Scene.Current?.GetSingleton<DontDestroyOnLoadThis>() is { } d && d.IsPresent() ? d : null;

    protected override void OnCreate()
    {
        var scene = LiveScene;
        if (scene.GetSingleton<DontDestroyOnLoadThis>() is { } other && other != this && other.IsPresent())
        {
            scene.Destroy(Node);
            return;
        }
        scene.SetSingleton(this);
        scene.KeepAcrossLoads(Node);
    }

    protected override void OnDestroyed()
    {
        if (Scene?.GetSingleton<DontDestroyOnLoadThis>() == this)
            Scene.ClearSingleton(this);
    }
}
