using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>
/// The run animation: alternating torques swing the legs about the hip's sideways axis, the arms are pushed
/// forward, and the knee springs stiffen while running.
/// </summary>
public sealed class CharacterStep : Component
{
    /// <summary>Knee twist-limit spring while running and while not, before <see cref="kneeSpringScale"/>.</summary>
    public const float RunKneeSpring = 40f;
    public const float RunKneeDamper = 5f;
    public const float IdleKneeSpring = 4f;
    public const float IdleKneeDamper = 0f;

    /// <summary>The legs are driven only while the fighter touched the ground this recently.</summary>
    public const float DriveGroundWindow = 0.5f;

    /// <summary>A step switches only while the fighter touched the ground this recently.</summary>
    public const float SwitchGroundWindow = 0.1f;

    public Rigidbody? leftLeg;
    public Rigidbody? rightLeg;
    public Rigidbody? leftElbow;
    public Rigidbody? leftHand;
    public Rigidbody? rightElbow;
    public Rigidbody? rightHand;
    public HingeJoint? leftKnee;
    public HingeJoint? rightKnee;
    public float torque;
    public float force;
    public CharacterInformation? info;
    public Node? hip;
    public float legAngle = 70f;
    public float switchTime = 0.3f;
    public float counter;
    public float side = 1f;
    public bool running;

    /// <summary>The knee springs' values are for a light body; the template scales them to its masses.</summary>
    public float kneeSpringScale = 1f;

    public void PlayRunAnimation()
    {
        running = true;
        SetKneeSprings(RunKneeSpring, RunKneeDamper);
    }

    public void StopRunAnimation()
    {
        running = false;
        SetKneeSprings(IdleKneeSpring, IdleKneeDamper);
    }

    void SetKneeSprings(float spring, float damper)
    {
        foreach (var knee in (ReadOnlySpan<HingeJoint?>)[leftKnee, rightKnee])
        {
            if (!knee.IsPresent())
                continue;
            knee.spring = spring * kneeSpringScale;
            knee.damper = damper * kneeSpringScale;
        }
    }

    protected override void OnFrame()
    {
        if (!info.IsPresent() || !info.isAlive)
        {
            running = false;
            return;
        }
        float dt = Time.deltaTime;
        counter += dt;
        if (running && info.sinceGrounded < DriveGroundWindow && hip.IsPresent())
        {
            var hipRight = hip.Right;
            leftLeg?.AddTorque(hipRight * (dt * side * torque), ForceMode.Acceleration);
            rightLeg?.AddTorque(-hipRight * (dt * side * torque), ForceMode.Acceleration);
            var arms = hip.Forward * (dt * force);
            leftElbow?.AddForce(arms, ForceMode.Acceleration);
            leftHand?.AddForce(arms, ForceMode.Acceleration);
            rightElbow?.AddForce(arms, ForceMode.Acceleration);
            rightHand?.AddForce(arms, ForceMode.Acceleration);
        }
        if (!leftLeg.IsPresent() || !rightLeg.IsPresent())
            return;
        float a = Rotations.Angle(rightLeg.Node.Up, leftLeg.Node.Up);
        if (a > legAngle && counter > switchTime && info.sinceGrounded < SwitchGroundWindow && running)
        {
            counter = 0f;
            side = -side;
        }
    }
}
