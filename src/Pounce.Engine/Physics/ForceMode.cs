namespace Pounce.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> turns a vector into a velocity change.</summary>
public enum ForceMode
{
    /// <summary>Continuous and mass-dependent: Δv = F / m · dt, spread over the next physics step.</summary>
    Force,
    /// <summary>Continuous and mass-independent: Δv = a · dt.</summary>
    Acceleration,
    /// <summary>Instant and mass-dependent: Δv = J / m.</summary>
    Impulse,
    /// <summary>Instant and mass-independent: Δv = v.</summary>
    VelocityChange,
}
