namespace CardRunner.Platform;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons over the next fixed step (mass counts).</summary>
    Force,
    /// <summary>Metres per second squared over the next fixed step (mass ignored).</summary>
    Acceleration,
    /// <summary>A push at once, in newton-seconds: the velocity changes by value / mass.</summary>
    Impulse,
    /// <summary>The velocity changes by the value at once, whatever the mass.</summary>
    VelocityChange,
}
