using System.Numerics;

namespace Mergefall.Platform.Rendering;

/// <summary>
/// One live particle. Position and velocity are in the system's simulation space (world, or the system's
/// local space: see <see cref="ParticleSystem.SimulationToWorld"/>). <see cref="Color"/> and <see cref="Size"/>
/// are the values to draw this frame, over-lifetime changes applied.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public Color Color;
    public float StartSize;
    public float Size;
    public float Age;
    public float Lifetime;

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
