namespace Reedwater.Engine.Physics;

/// <summary>How a force is applied to a rigid body.</summary>
public enum ForceMode
{
    /// <summary>Continuous force, scaled by the step and the mass.</summary>
    Force,

    /// <summary>Continuous acceleration, scaled by the step.</summary>
    Acceleration,

    /// <summary>Instant push, scaled by the mass.</summary>
    Impulse,

    /// <summary>Instant change of velocity.</summary>
    VelocityChange,
}
