using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>
/// The banner's timers, one per run: <see cref="timerNative"/> always counts physics-step time; <see cref="timer"/>
/// counts only once the privacy notice was agreed to, and every 15 s both start again.
/// </summary>
public sealed class BannerAd : Component
{
    public const string ObjectName = "BannerAd";
    public const float Cycle = 15f;

    public float timer;
    public float timerNative;
    public int ban;

    /// <summary>The live banner of the current scene, or null.</summary>
    public static BannerAd? Instance => Scene.Current?.GetSingleton<BannerAd>() is { } b && b.IsPresent() ? b : null;

    protected override void OnCreate()
    {
        var scene = LiveScene;
        if (scene.GetSingleton<BannerAd>() is { } other && other != this && other.IsPresent())
        {
            scene.Destroy(Node);
            return;
        }
        Node.Name = ObjectName;
        scene.SetSingleton(this);
        scene.KeepAcrossLoads(Node);
    }

    protected override void OnStart()
    {
        if (Instance == this)
            LiveScene.KeepAcrossLoads(Node);
    }

    protected override void OnDestroyed()
    {
        if (Scene?.GetSingleton<BannerAd>() == this)
            Scene.ClearSingleton(this);
    }

    protected override void OnPhysicsStep()
    {
        float step = Time.fixedDeltaTime;
        timerNative += step;
        if (LiveScene.GetSingleton<Settings>() is null || PersistenData.Privacy != 1)
            return;
        timer += step;
        if (timer >= Cycle)
        {
            timer = 0f;
            timerNative = 0f;
        }
    }

    public void BannerAdto() => timer = 0f;
}
