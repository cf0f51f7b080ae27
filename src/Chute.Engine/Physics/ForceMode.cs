namespace Chute.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (mass matters).</summary>
    Force,
    /// <summary>An acceleration, applied over the next physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant impulse: velocity changes at once by impulse / mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}
