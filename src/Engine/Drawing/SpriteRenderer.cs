using System.Numerics;

namespace Stickbrawl.Engine.Drawing;

/// <summary>
/// A picture from the sprite atlas, drawn facing the camera at its node's position. It turns with the
/// node's up axis as the camera sees it, and is mirrored when the node's right and up axes, as seen, make
/// a mirror image (a fighter's hip flipped to face the other way). Pictures face screen right (world −z)
/// on a node turned by <see cref="Camera.SideView"/>. An unknown sprite name draws nothing.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Sprite pixels per world unit when <see cref="size"/> is left at zero.</summary>
    public const float PixelsPerUnit = 100f;

    public string? sprite { get; set; }

    public Color color { get; set; } = Color.White;

    /// <summary>Width and height in world units, multiplied by the node's scale; zero means the sprite's own size at <see cref="PixelsPerUnit"/>.</summary>
    public Vector2 size { get; set; }

    public bool flipX { get; set; }

    public bool flipY { get; set; }
}
