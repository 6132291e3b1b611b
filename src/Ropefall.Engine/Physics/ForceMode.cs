namespace Ropefall.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next fixed step (the change of velocity depends on the mass).</summary>
    Force,

    /// <summary>An acceleration in m/s², acting over the next fixed step whatever the mass.</summary>
    Acceleration,

    /// <summary>A momentum change in N·s, applied at once (the change of velocity is the impulse over the mass).</summary>
    Impulse,

    /// <summary>A velocity change in m/s, applied at once whatever the mass.</summary>
    VelocityChange,
}
