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

    protected override void OnFrame()
    {
        if (info.IsPresent() && info.isFallen > 0f && info.isGrounded)
            StayBalanced();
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
