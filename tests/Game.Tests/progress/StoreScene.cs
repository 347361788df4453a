using Stickbrawl.Engine;

namespace Stickbrawl.GameTests;

/// <summary>A scene with a real settings store in a fresh temporary folder; <see cref="Restart"/> starts the game again on the same folder.</summary>
public sealed class StoreScene : IDisposable
{
    public StoreScene()
    {
        Folder = Path.Combine(Path.GetTempPath(), "stickbrawl-tests", Guid.NewGuid().ToString("N"));
        Start();
    }

    public string Folder { get; }

    public Scene Scene { get; private set; } = null!;

    public Settings Store { get; private set; } = null!;

    /// <summary>Ends the running game (one last frame, then the host's dispose) and starts a new one on the same folder.</summary>
    public void Restart()
    {
        Scene.Tick(1f / 60f);
        Store.Dispose();
        Start();
    }

    void Start()
    {
        Scene = new Scene();
        Store = Settings.Open(Folder, Scene.Clock).AttachTo(Scene);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
