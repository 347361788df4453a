using System.Numerics;

namespace Stickbrawl.Engine.Physics;

/// <summary>Pushes the rigidbody on its node every physics step while enabled (force mode).</summary>
public sealed class ConstantForce : Component
{
    /// <summary>World force.</summary>
    public Vector3 force;

    /// <summary>Force in the body's own axes.</summary>
    public Vector3 relativeForce;

    /// <summary>World torque; only X, the turn in the plane, counts.</summary>
    public Vector3 torque;

    /// <summary>Torque in the body's own axes.</summary>
    public Vector3 relativeTorque;

    [NotCopied] Rigidbody? body;

    protected internal override void OnPhysicsStep()
    {
        if (!body.IsPresent() || body.Node != Node)
            body = Node.Get<Rigidbody>();
        if (body is null)
            return;
        if (force != Vector3.Zero)
            body.AddForce(force);
        if (relativeForce != Vector3.Zero)
            body.AddRelativeForce(relativeForce);
        if (torque != Vector3.Zero)
            body.AddTorque(torque);
        if (relativeTorque != Vector3.Zero)
            body.AddRelativeTorque(relativeTorque);
    }
}
