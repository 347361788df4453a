using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Content.Templates;

/// <summary>
/// The gameplay camera on its body: no collider, no gravity, a damped spring to its rest point and the
/// shaker that kicks it. It looks along +x at the arena plane from <see cref="CameraData.Distance"/> away.
/// </summary>
public static class CameraRig
{
    public const string Name = "gameCamera";
    public const string MainCameraTag = "MainCamera";

    public static Node Build() => Build(CombatDataLoader.LoadCombat().Camera!);

    /// <summary>A rig from the data, put in <paramref name="scene"/> at its rest point looking along +x, with its field of view.</summary>
    public static Camera Place(Scene scene, Vector3 rest, float fieldOfView)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var camera = scene.Instantiate(Build(), rest, Camera.SideView).Get<Camera>()!;
        camera.fieldOfView = fieldOfView;
        return camera;
    }

    /// <summary>A camera template; place it with its rest point looking at (0, y, z) of the arena.</summary>
    public static Node Build(CameraData d)
    {
        ArgumentNullException.ThrowIfNull(d);
        var root = new Node(Name)
        {
            Tag = MainCameraTag,
            LocalPosition = new Vector3(-d.Distance, 0f, 0f),
            LocalRotation = Camera.SideView,
        };
        root.AddComponent(new Camera { fieldOfView = d.FieldOfView });
        root.AddComponent(new Rigidbody { mass = d.Mass, useGravity = false, drag = 0f, angularDrag = 5f });
        root.AddComponent(new CameraSpring { stiffness = d.Stiffness, damping = d.Damping });
        root.AddComponent(new CameraShakeController());
        return root;
    }
}
