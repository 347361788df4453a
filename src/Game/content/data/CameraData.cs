namespace Stickbrawl.Content.Data;

/// <summary>The gameplay camera's body: what the shakes kick and the spring that brings it back.</summary>
public sealed class CameraData
{
    public float Mass { get; set; }
    public float Stiffness { get; set; }
    public float Damping { get; set; }
    public float FieldOfView { get; set; }

    /// <summary>How far from the arena plane it looks (world units along x).</summary>
    public float Distance { get; set; }
}
