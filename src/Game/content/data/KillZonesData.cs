namespace Stickbrawl.Content.Data;

/// <summary>The four kill zones around every arena, given by their inner faces, just outside the camera's view.</summary>
public sealed class KillZonesData
{
    /// <summary>z of the "Left" zone's inner face (screen left is +z).</summary>
    public float Left { get; set; }

    /// <summary>z of the "Right" zone's inner face.</summary>
    public float Right { get; set; }

    /// <summary>y of the "Top" zone's lower face.</summary>
    public float Top { get; set; }

    /// <summary>y of the "Bottom" zone's upper face.</summary>
    public float Bottom { get; set; }

    /// <summary>How thick each zone is; the zones overlap at the corners so nothing slips between them.</summary>
    public float Thickness { get; set; }
}
