using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>
/// Holds the fighter up: lifts one body by how far the head is above the ground, switches the knee pushes,
/// and pulls an airborne fighter down harder the longer it is in the air.
/// </summary>
public sealed class CharacterStanding : Component
{
    public const string IgnoreRigidbodyTag = "IgnoreRigidbody";

    /// <summary>Knee pushes stay on this long after the last ground contact.</summary>
    public const float KneeGroundWindow = 0.3f;

    public Rigidbody? rigToLift;

    /// <summary>Lift before scaling, by head-to-ground distance in world units.</summary>
    public Curve? standForceCurve;

    public float standForceMultiplier = 1f;
    public float gravityForceMultiplayer = 1f;

    /// <summary>Seconds in the air: the ramp of the extra gravity.</summary>
    public float gravity;

    public Rigidbody? duckRig;
    // The fighter's own bodies, found once per copy.
    [NotCopied] public Rigidbody[] rigs = [];
    public bool useGravity = true;
    public ConstantForce? leftKneeForce;
    public ConstantForce? rightKneeForce;
    public CharacterInformation? info;

    /// <summary>
    /// Set by <see cref="CharacterRecovery"/> while it helps a fighter up that has been down too long: no
    /// growing extra gravity (lying on a corpse is no walkable ground and used to pin it harder every
    /// second), and the lift acts on or off the ground, scaled by <see cref="recoveryLiftMultiplier"/>.
    /// </summary>
    public bool recovering;

    public float recoveryLiftMultiplier = 1f;

    protected override void OnStart()
    {
        if (rigs.Length == 0)
            rigs = (info.IsPresent() ? info.Node : Node).GetAllInChildren<Rigidbody>().ToArray();
    }

    protected override void OnPhysicsStep()
    {
        if (!info.IsPresent() || info.freeze)
            return;
        if (Time.timeScale < 0.1f)
            return;
        if (leftKneeForce.IsPresent() && rightKneeForce.IsPresent())
        {
            bool on = info.sinceGrounded < KneeGroundWindow && info.isFallen > 0f;
            leftKneeForce.Enabled = on;
            rightKneeForce.Enabled = on;
        }
        float dt = Time.deltaTime;
        if (info.isGrounded || recovering)
            gravity = 0f;
        else if (useGravity)
            gravity += dt;
        else
            gravity = 0f;
        if (info.isFallen <= 0f)
            return;
        if (recovering)
        {
            Lift(info.shortestDistanceFromHeadToGround, standForceMultiplier * recoveryLiftMultiplier);
            return;
        }
        ApplyGravity();
        if (info.isGrounded)
            Stand();
    }

    /// <summary>Extra pull down on every body, growing with the time in the air.</summary>
    public void ApplyGravity()
    {
        var pull = -Vector3.UnitY * (Time.deltaTime * gravity * gravityForceMultiplayer);
        foreach (var rb in rigs)
        {
            if (!rb.IsPresent())
                continue;
            var parent = rb.Node.Parent;
            if (parent is not null && parent.Tag == IgnoreRigidbodyTag)
                continue;
            rb.AddForce(pull, ForceMode.Acceleration);
        }
    }

    /// <summary>Lifts <see cref="rigToLift"/> by the standing curve at the head's distance from the ground.</summary>
    public void Stand()
    {
        if (info.IsPresent())
            Lift(info.shortestDistanceFromHeadToGround, standForceMultiplier);
    }

    void Lift(float distance, float multiplier)
    {
        if (!rigToLift.IsPresent())
            return;
        float curve = standForceCurve?.Evaluate(distance) ?? 0f;
        float s = rigToLift.velocity.Length();
        rigToLift.AddForce(Vector3.UnitY * ((curve * multiplier + s * 100f) * Time.deltaTime), ForceMode.Acceleration);
    }
}
