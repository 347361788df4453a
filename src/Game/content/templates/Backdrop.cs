using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;

namespace Stickbrawl.Content.Templates;

/// <summary>The picture behind an arena: hung in the play plane at the camera's height, filling its view.</summary>
public static class Backdrop
{
    /// <summary>
    /// A background sprite for a side camera at <paramref name="camera"/> with a vertical field of view of
    /// <paramref name="fieldOfView"/> degrees; <paramref name="margin"/> above 1 leaves room for a shaking camera.
    /// </summary>
    public static SpriteRenderer Create(Scene scene, Vector3 camera, float fieldOfView, string sprite = "", float margin = 1f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        float viewHeight = 2f * -camera.X * MathF.Tan(fieldOfView * MathF.PI / 360f) * margin;
        var node = scene.CreateNode("Background");
        node.Position = new Vector3(0f, camera.Y, camera.Z);
        return node.AddComponent(new SpriteRenderer
        {
            sprite = sprite,
            size = new Vector2(viewHeight * VirtualScreen.Aspect, viewHeight),
            sortingLayerName = SortingLayer.Background,
        });
    }
}
