using System.Numerics;

namespace Stickbrawl.Engine.Drawing;

/// <summary>
/// A perspective camera at its node, looking along the node's forward axis with the node's up as screen
/// up (<see cref="SideView"/> turns a node to look along +x, so screen right is world −z). It projects
/// into the <see cref="VirtualScreen"/>: x from the left edge, y from the bottom edge, in pixels.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The node rotation that looks along world +x with y up: right is −z.</summary>
    public static Quaternion SideView => Rotations.Euler(0f, 90f, 0f);

    float fov = 60f;

    /// <summary>Vertical field of view in degrees (kept between 1 and 179).</summary>
    public float fieldOfView
    {
        get => fov;
        set => fov = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    /// <summary>What the screen is cleared to before the world is drawn.</summary>
    public Color backgroundColor { get; set; } = new(0.1f, 0.12f, 0.16f, 1f);

    /// <summary>The current scene's first camera tagged "MainCamera", else its first camera.</summary>
    public static Camera? main => Scene.Current is { } scene ? MainOf(scene) : null;

    /// <summary>The first enabled camera of <paramref name="scene"/> tagged "MainCamera", else its first enabled camera.</summary>
    public static Camera? MainOf(Scene scene)
    {
        var all = scene.FindAll<Camera>();
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].Node.Tag == "MainCamera" && all[i].Enabled)
                return all[i];
        }
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].Enabled)
                return all[i];
        }
        return null;
    }

    /// <summary>Pixels per world unit at one unit of depth: (screen height / 2) / tan(fov / 2).</summary>
    public float FocalLength => VirtualScreen.Height * 0.5f / MathF.Tan(fov * 0.5f * MathF.PI / 180f);

    /// <summary>
    /// A snapshot of the camera's pose for projecting many points without touching the node again.
    /// </summary>
    public Projection GetProjection()
    {
        var rot = Node.Rotation;
        return new Projection(
            Node.Position,
            Vector3.Transform(Vector3.UnitX, rot),
            Vector3.Transform(Vector3.UnitY, rot),
            Vector3.Transform(Vector3.UnitZ, rot),
            FocalLength,
            nearClipPlane);
    }

    /// <summary>The screen point of a world point: x, y in virtual pixels (y up), z the depth in world units in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => GetProjection().WorldToScreen(world);

    /// <summary>The point of the play plane (x = 0) under a screen point; the camera's own plane point if the view runs parallel to it.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen) => GetProjection().ScreenToPlane(screen, 0f);

    /// <summary>The world point at a screen point and a depth (z) in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => GetProjection().ScreenToWorld(screen);

    /// <summary>The camera's view basis and lens, detached from the node.</summary>
    public readonly struct Projection
    {
        public readonly Vector3 Position;
        public readonly Vector3 Right;
        public readonly Vector3 Up;
        public readonly Vector3 Forward;
        public readonly float Focal;
        public readonly float Near;

        public Projection(Vector3 position, Vector3 right, Vector3 up, Vector3 forward, float focal, float near)
        {
            Position = position;
            Right = right;
            Up = up;
            Forward = forward;
            Focal = focal;
            Near = near;
        }

        /// <summary>x, y in virtual pixels from the bottom-left, z the depth; points behind the camera get a negative z.</summary>
        public Vector3 WorldToScreen(Vector3 world)
        {
            var d = world - Position;
            float depth = Vector3.Dot(d, Forward);
            float x = Vector3.Dot(d, Right);
            float y = Vector3.Dot(d, Up);
            float s = Focal / (MathF.Abs(depth) < 1e-6f ? 1e-6f : depth);
            return new Vector3(VirtualScreen.Width * 0.5f + x * s, VirtualScreen.Height * 0.5f + y * s, depth);
        }

        /// <summary>Screen pixels per world unit at a depth.</summary>
        public float PixelsPerUnit(float depth) => Focal / MathF.Max(depth, 1e-6f);

        public Vector3 ScreenToWorld(Vector3 screen)
        {
            float depth = screen.Z;
            float x = (screen.X - VirtualScreen.Width * 0.5f) * depth / Focal;
            float y = (screen.Y - VirtualScreen.Height * 0.5f) * depth / Focal;
            return Position + Right * x + Up * y + Forward * depth;
        }

        /// <summary>Where the ray through a screen point meets the plane x = <paramref name="planeX"/>.</summary>
        public Vector3 ScreenToPlane(Vector2 screen, float planeX)
        {
            var dir = Forward
                + Right * ((screen.X - VirtualScreen.Width * 0.5f) / Focal)
                + Up * ((screen.Y - VirtualScreen.Height * 0.5f) / Focal);
            if (MathF.Abs(dir.X) < 1e-6f)
                return new Vector3(planeX, Position.Y, Position.Z);
            float t = (planeX - Position.X) / dir.X;
            return Position + dir * t;
        }
    }
}
