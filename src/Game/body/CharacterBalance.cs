using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>Pushes a knee sideways toward where the legs lean, so a standing fighter keeps its feet under it.</summary>
public sealed class CharacterBalance : Component
{
    public CharacterInformation? info;
    public Rigidbody? leftKnee;
    public Rigidbody? rightKnee;
    public Rigidbody? leftLeg;
    public Rigidbody? rightLeg;
    public float balanceForce = 1f;

    // The idle stance: hip and shoulder hinges held apart by their motors while the fighter stands still.
    public HingeJoint? leftHip;
    public HingeJoint? rightHip;
    public HingeJoint? leftShoulder;
    public HingeJoint? rightShoulder;
    public CharacterStep? step;
    public CharacterFighting? fighting;
    public float legSpread = 28f;
    public float armSpread = 16f;
    public float swayDegrees = 2f;
    public float swayPeriod = 3f;
    public float stanceGain = 8f;
    public float stanceMaxTorque = 600f;

    /// <summary>Arms stay free this long after a punch.</summary>
    public const float PunchFreeArms = 0.6f;

    float swayClock;

    protected override void OnFrame()
    {
        if (info.IsPresent() && info.isFallen > 0f && info.isGrounded)
            StayBalanced();
    }

    protected override void OnPhysicsStep()
    {
        if (Time.timeScale < 0.1f)
            return;
        swayClock += Time.deltaTime;
        bool standing = info.IsPresent() && info.isFallen > 0f && !info.freeze && info.sinceGrounded < CharacterStanding.KneeGroundWindow
            && !(step.IsPresent() && step.running);
        float sway = swayPeriod > 0f ? swayDegrees * MathF.Sin(swayClock * (2f * MathF.PI / swayPeriod)) : 0f;
        Hold(leftHip, standing, 0.5f * legSpread + sway);
        Hold(rightHip, standing, -0.5f * legSpread + sway);
        bool armsFree = standing && !(fighting.IsPresent() && (fighting.hasWeapon || fighting.sincePunch < PunchFreeArms));
        Hold(leftShoulder, armsFree, 0.5f * armSpread - sway);
        Hold(rightShoulder, armsFree, -0.5f * armSpread - sway);
    }

    // The hinge's motor drives toward the target angle (as the solver measures it, whichever way the fighter faces).
    void Hold(HingeJoint? joint, bool on, float target)
    {
        if (!joint.IsPresent())
            return;
        if (!on)
        {
            if (joint.useMotor)
                joint.useMotor = false;
            return;
        }
        float speed = stanceGain * (target - joint.angle);
        joint.maxMotorTorque = stanceMaxTorque;
        joint.motorSpeed = joint.mirrored ? -speed : speed;
        joint.useMotor = true;
    }

    public void StayBalanced()
    {
        if (!leftLeg.IsPresent() && !rightLeg.IsPresent())
            return;
        // A template sets both legs; with one missing there is no lean to measure.
        if (!leftLeg.IsPresent() || !rightLeg.IsPresent())
            return;
        var upL = leftLeg.Node.Up;
        var upR = rightLeg.Node.Up;
        float aL = Rotations.Angle(upL, Vector3.UnitY);
        float aR = Rotations.Angle(upR, Vector3.UnitY);
        var knee = aL < aR ? leftKnee : rightKnee;
        if (!knee.IsPresent())
            return;
        var v = upL + upR;
        v.Y = 0f;
        knee.AddForce(v * (10000f * balanceForce * Time.deltaTime), ForceMode.Acceleration);
    }
}
