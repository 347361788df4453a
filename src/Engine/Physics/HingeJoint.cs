namespace Stickbrawl.Engine.Physics;

/// <summary>
/// A hinge in the play plane. Angles are in degrees, counter-clockwise as the camera sees it, of this body
/// relative to the connected body, and 0 in the placement the joint was made in.
/// <para>
/// Limits hold the angle in [<see cref="min"/>, <see cref="max"/>]. With <see cref="useSpring"/> that range
/// becomes soft: outside it a spring (torque −spring · excess − damper · relative spin, radians) pulls the
/// angle back, and a hard stop sits <see cref="hardLimitMargin"/> degrees further out. The motor drives the
/// relative spin toward <see cref="motorSpeed"/> (degrees per second) with at most <see cref="maxMotorTorque"/>.
/// </para>
/// <para>
/// <see cref="mirrored"/> serves facing flips: it reads the limits as [−max, −min] and reverses the motor,
/// so a limb bends the same way after its body turned round.
/// </para>
/// </summary>
public sealed class HingeJoint : Joint
{
    bool limitsValue;
    float minValue;
    float maxValue;
    bool springValue;
    float stiffnessValue;
    float damperValue;
    float marginValue = 25f;
    bool motorValue;
    float motorSpeedValue;
    float motorTorqueValue;
    bool mirroredValue;

    public bool useLimits
    {
        get => limitsValue;
        set
        {
            limitsValue = value;
            Apply();
        }
    }

    public float min
    {
        get => minValue;
        set
        {
            minValue = value;
            Apply();
        }
    }

    public float max
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Apply();
        }
    }

    public bool useSpring
    {
        get => springValue;
        set
        {
            springValue = value;
            Apply();
        }
    }

    /// <summary>Stiffness of the limit spring (torque per radian beyond the soft range).</summary>
    public float spring
    {
        get => stiffnessValue;
        set => stiffnessValue = Math.Max(0f, value);
    }

    /// <summary>Damping of the limit spring (torque per radian per second of relative spin).</summary>
    public float damper
    {
        get => damperValue;
        set => damperValue = Math.Max(0f, value);
    }

    /// <summary>How far (degrees) beyond the soft range the hard stop sits while the spring is on.</summary>
    public float hardLimitMargin
    {
        get => marginValue;
        set
        {
            marginValue = Math.Max(0f, value);
            Apply();
        }
    }

    public bool useMotor
    {
        get => motorValue;
        set
        {
            motorValue = value;
            Apply();
        }
    }

    public float motorSpeed
    {
        get => motorSpeedValue;
        set
        {
            motorSpeedValue = value;
            Apply();
        }
    }

    public float maxMotorTorque
    {
        get => motorTorqueValue;
        set
        {
            motorTorqueValue = Math.Max(0f, value);
            Apply();
        }
    }

    public bool mirrored
    {
        get => mirroredValue;
        set
        {
            mirroredValue = value;
            Apply();
        }
    }

    /// <summary>Sets both limits at once (they may change at any time).</summary>
    public void SetLimits(float min, float max)
    {
        minValue = min;
        maxValue = max;
        Apply();
    }

    /// <summary>The current angle in degrees (as the solver measures it, not mirrored).</summary>
    public float angle => solver is null ? 0f : solver.JointAngle * PlaneMath.Rad2Deg;

    /// <summary>Relative spin in degrees per second.</summary>
    public float velocity => solver is null ? 0f : solver.JointSpeed * PlaneMath.Rad2Deg;

    /// <summary>The limits as they act now, after mirroring, in degrees.</summary>
    public (float lo, float hi) EffectiveLimits
    {
        get
        {
            float lo = Math.Min(minValue, maxValue);
            float hi = Math.Max(minValue, maxValue);
            return mirroredValue ? (-hi, -lo) : (lo, hi);
        }
    }

    internal override void Configure() => Apply();

    void Apply()
    {
        var j = solver;
        if (j is null)
            return;
        var (lo, hi) = EffectiveLimits;
        if (limitsValue)
        {
            if (springValue)
            {
                lo -= marginValue;
                hi += marginValue;
            }
            j.SetLimits(lo * PlaneMath.Deg2Rad, hi * PlaneMath.Deg2Rad);
            j.LimitEnabled = true;
        }
        else
        {
            j.LimitEnabled = false;
        }
        j.MotorEnabled = motorValue;
        j.MotorSpeed = (mirroredValue ? -motorSpeedValue : motorSpeedValue) * PlaneMath.Deg2Rad;
        j.MaxMotorTorque = motorTorqueValue;
    }

    internal override void BeforeStep()
    {
        var j = solver;
        if (j is null)
            return;
        // A limb spun round by a huge hit counts its angle in whole turns; the limit would then unwind every
        // turn and throw the ragdoll about at the speed cap for ever. A hinge's angle is where its bodies are.
        float wound = j.JointAngle;
        if (wound > MathF.PI || wound < -MathF.PI)
        {
            float turns = MathF.Round(wound / (2f * MathF.PI));
            j.ReferenceAngle += turns * 2f * MathF.PI;
            frameAngle = j.ReferenceAngle;
        }
        if (!springValue || !limitsValue)
            return;
        var (lo, hi) = EffectiveLimits;
        float a = j.JointAngle;
        float excess;
        if (a < lo * PlaneMath.Deg2Rad)
            excess = a - lo * PlaneMath.Deg2Rad;
        else if (a > hi * PlaneMath.Deg2Rad)
            excess = a - hi * PlaneMath.Deg2Rad;
        else
            return;
        float torque = -stiffnessValue * excess - damperValue * j.JointSpeed;
        j.BodyB.ApplyTorque(torque);
        j.BodyA.ApplyTorque(-torque);
    }
}
