namespace Stickbrawl.Engine.Physics;

/// <summary>How a force or torque is applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous force over the coming step (mass-dependent): Δv = F / m · Δt.</summary>
    Force,

    /// <summary>Mass-independent acceleration over the coming step: Δv = a · Δt.</summary>
    Acceleration,

    /// <summary>Instant push (mass-dependent): Δv = J / m.</summary>
    Impulse,

    /// <summary>Instant, mass-independent change of velocity: Δv = v.</summary>
    VelocityChange,
}
