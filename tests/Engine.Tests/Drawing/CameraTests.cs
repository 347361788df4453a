/*
 * Checks how a camera maps world points onto a 1280 by 720 virtual screen and back. SideCamera
 * builds the camera on the -x side of the play plane x = 0, looking along +x, and the tests
 * compare its answers with numbers worked out from the field of view. Screen x and y count from
 * the bottom-left corner, and z carries the depth along the view axis.
 */
using System.Numerics;
using Stickbrawl.Engine.Drawing;

namespace Stickbrawl.Engine.Tests.Drawing;

public class CameraTests
{
    // A camera 10 units in front of the play plane looking along +x with a 60° vertical field of view:
    // one world unit on the plane is 360 / tan(30°) / 10 pixels.
    static readonly float Ppu = 360f / MathF.Tan(MathF.PI / 6f) / 10f;

    /// <summary>
    /// Without a place given, the camera stands 10 units from the plane, the distance Ppu is worked
    /// out for, so Ppu holds only for that place and the default 60° view.
    /// </summary>
    static Camera SideCamera(Scene scene, float fov = 60f, Vector3? at = null)
    {
        var n = scene.CreateNode("camera");
        n.Position = at ?? new Vector3(-10f, 0f, 0f);
        n.Rotation = Camera.SideView;
        var c = n.AddComponent<Camera>();
        c.fieldOfView = fov;
        return c;
    }

    /// <summary>
    /// Scale falls with depth: the point at x = 10 lies 20 from the camera, so its 2 units span 1
    /// Ppu, while the one at x = -5 lies 5 away and its 1 unit spans 2 Ppu.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Points => new()
    {
        { "centre", new Vector3(0, 0, 0), new Vector3(640, 360, 10) },
        { "toward -z is screen right", new Vector3(0, 0, -2), new Vector3(640 + 2 * Ppu, 360, 10) },
        { "toward +z is screen left", new Vector3(0, 0, 3), new Vector3(640 - 3 * Ppu, 360, 10) },
        { "up is up (y from the bottom)", new Vector3(0, 1.5f, 0), new Vector3(640, 360 + 1.5f * Ppu, 10) },
        { "down", new Vector3(0, -4, 0), new Vector3(640, 360 - 4 * Ppu, 10) },
        { "deeper points shrink toward the centre", new Vector3(10, 2, -2), new Vector3(640 + Ppu, 360 + Ppu, 20) },
        { "nearer points spread out", new Vector3(-5, 1, 0), new Vector3(640, 360 + 2 * Ppu, 5) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Projects_world_points_into_the_virtual_screen(string because, Vector3 world, Vector3 expected)
    {
        var camera = SideCamera(new Scene());
        var s = camera.WorldToScreenPoint(world);
        Assert.True(Vector3.Distance(expected, s) < 1e-2f, $"{because}: expected {expected}, got {s}");
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        var camera = SideCamera(new Scene());
        Assert.True(camera.WorldToScreenPoint(new Vector3(-12f, 0f, 0f)).Z < 0f);
    }

    /// <summary>
    /// The focal length is 360 / tan(fov / 2): tan 45° gives 360, tan 15° gives 1343.54. One unit
    /// up at depth 10 then lands 36 or 134.35 above the middle.
    /// </summary>
    [Theory]
    [InlineData(90f, 360f)]
    [InlineData(30f, 1343.54f)]
    public void The_field_of_view_sets_the_scale(float fov, float focal)
    {
        var camera = SideCamera(new Scene(), fov);
        var s = camera.WorldToScreenPoint(new Vector3(0f, 1f, 0f));
        Assert.Equal(360f + focal / 10f, s.Y, 1);
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(0f, 0f)]
    [InlineData(1280f, 720f)]
    [InlineData(100f, 650f)]
    public void Screen_points_map_back_onto_the_play_plane(float x, float y)
    {
        var camera = SideCamera(new Scene(), at: new Vector3(-8f, 2f, 3f));
        var world = camera.ScreenToWorldPoint(new Vector2(x, y));
        // Each point on the ray through a pixel projects back to that pixel, so the round trip
        // alone would not prove that the plane was hit.
        Assert.Equal(0f, world.X, 4);
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
    }

    [Fact]
    public void A_rolled_camera_turns_the_picture()
    {
        var camera = SideCamera(new Scene());
        // Rolled 90° about its view axis: world up now points to the screen's left or right, not up.
        camera.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f) * Camera.SideView;
        var s = camera.WorldToScreenPoint(new Vector3(0f, 1f, 0f));
        Assert.Equal(360f, s.Y, 1);
        Assert.Equal(Ppu, MathF.Abs(s.X - 640f), 1);
    }

    [Fact]
    public void Main_is_the_camera_tagged_MainCamera()
    {
        var scene = new Scene();
        // The untagged camera is made first, so picking the first camera would fail.
        SideCamera(scene);
        var tagged = SideCamera(scene);
        tagged.Node.Tag = "MainCamera";
        Assert.Same(tagged, Camera.main);
    }
}
