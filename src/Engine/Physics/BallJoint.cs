using System.Numerics;

namespace Stickbrawl.Engine.Physics;

/// <summary>A free pin between two bodies (a ball joint in the plane), such as a hand holding a weapon. Remove it with Destroy.</summary>
public sealed class BallJoint : Joint
{
    /// <summary>Pins <paramref name="b"/> to <paramref name="a"/> at a world point; both keep their current placement.</summary>
    public static BallJoint Create(Rigidbody a, Rigidbody b, Vector3 worldAnchor)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var joint = new BallJoint
        {
            connectedBody = b,
            anchor = a.Node.InverseTransformPoint(worldAnchor),
        };
        a.Node.AddComponent(joint);
        return joint;
    }
}
