using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>
/// Holds the camera's body at its rest point with a damped spring, so a shake swings out and settles.
/// The rest point is where the body is when it starts, unless set.
/// </summary>
public sealed class CameraSpring : Component
{
    public Vector3 restPosition;
    public bool hasRest;

    /// <summary>Pull per unit of distance (mass-independent).</summary>
    public float stiffness = 300f;

    /// <summary>Pull against the speed (mass-independent).</summary>
    public float damping = 25f;

    [NotCopied] Rigidbody? rig;

    protected override void OnStart()
    {
        rig = Get<Rigidbody>();
        if (!hasRest)
        {
            restPosition = Node.Position;
            hasRest = true;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!rig.IsPresent())
            return;
        var a = (restPosition - rig.position) * stiffness - rig.velocity * damping;
        rig.AddForce(a, ForceMode.Acceleration);
    }
}
