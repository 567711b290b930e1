namespace Mergefall.Platform.Physics3D;

/// <summary>How <see cref="Rigidbody3D.AddForce"/> applies its vector.</summary>
public enum ForceMode3D
{
    /// <summary>A force in newtons over the next physics step.</summary>
    Force,

    /// <summary>An instant change of momentum (newton-seconds).</summary>
    Impulse,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}
