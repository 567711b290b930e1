namespace Mergefall.Platform.Rendering;

/// <summary>Where new particles start and which way they head, in the particle system's local space.</summary>
public enum ParticleShape
{
    /// <summary>At the origin, heading in a random direction.</summary>
    Point,

    /// <summary>Inside a sphere of the shape radius, heading outward.</summary>
    Sphere,

    /// <summary>Inside a circle of the shape radius in the xy plane, heading outward in that plane.</summary>
    Circle,

    /// <summary>From a disc of the shape radius, heading along +z and spread by the cone angle.</summary>
    Cone,

    /// <summary>Inside a box of the shape's box size, heading along +z.</summary>
    Box,

    /// <summary>Along a line on the x axis, the shape radius each side of the origin, heading along +y.</summary>
    Edge,
}
