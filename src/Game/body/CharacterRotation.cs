using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>
/// Faces the fighter the way it runs: the hip turns about the vertical axis and the head slot is mirrored.
/// In the play plane a turn about the vertical axis is a flip of the hip's out-of-plane basis, and the limb
/// joints read their limits mirrored, so knees and elbows bend the right way for the new facing.
/// </summary>
public sealed class CharacterRotation : Component
{
    const float TargetDistance = 10f;

    static readonly Vector3 Facing = Vector3.One;
    static readonly Vector3 FacingMirrored = new(-1f, 1f, 1f);

    public Vector3 targetPosition;

    /// <summary>Facing screen right (toward −z); set by <see cref="CharacterMovement.Move"/>.</summary>
    public bool lookingRight;

    public float rotationForce;
    public Rigidbody? hip;
    public Node? headSlot;

    /// <summary>Joints whose limits are authored for a fighter facing right and read mirrored while it faces left.</summary>
    public HingeJoint[] limbJoints = [];

    protected override void OnStart()
    {
        if (hip.IsPresent())
            MirrorJoints(!HipFacesRight);
    }

    protected override void OnFrame()
    {
        if (!hip.IsPresent())
            return;
        var forward = Vector3.UnitZ;
        var hipPosition = hip.position;
        if (headSlot.IsPresent())
        {
            var scale = lookingRight ? Facing : FacingMirrored;
            if (headSlot.LocalScale != scale)
                headSlot.LocalScale = scale;
        }
        targetPosition = lookingRight ? hipPosition + forward * TargetDistance : hipPosition - forward * TargetDistance;
        float lx = hip.Node.InverseTransformPoint(targetPosition).X;
        // The turn about the vertical axis has no part in the play plane: this torque is zero there, and the
        // flip below does the turn.
        hip.AddTorque(Vector3.UnitY * (Time.deltaTime * rotationForce * -lx), ForceMode.Acceleration);
        // At rest the hip's forward points away from the target: toward −z when looking right.
        if (HipFacesRight != lookingRight)
        {
            hip.FlipFacing();
            MirrorJoints(!lookingRight);
        }
    }

    /// <summary>True when the hip's basis points its forward axis toward −z (screen right).</summary>
    public bool HipFacesRight => hip.IsPresent() && Vector3.Transform(Vector3.UnitZ, hip.basis).Z < 0f;

    void MirrorJoints(bool mirrored)
    {
        foreach (var joint in limbJoints)
        {
            if (joint.IsPresent() && joint.mirrored != mirrored)
                joint.mirrored = mirrored;
        }
    }
}
