namespace Brawlor.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons, applied over the next fixed step.</summary>
    Force = 0,
    /// <summary>Continuous acceleration, mass ignored.</summary>
    Acceleration = 5,
    /// <summary>Instant change of momentum.</summary>
    Impulse = 1,
    /// <summary>Instant change of velocity, mass ignored.</summary>
    VelocityChange = 2,
}
