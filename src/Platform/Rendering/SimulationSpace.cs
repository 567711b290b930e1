namespace Mergefall.Platform.Rendering;

/// <summary>Whether live particles stay where they were emitted or move with their system.</summary>
public enum SimulationSpace
{
    /// <summary>Particles keep world positions: moving the system leaves them behind.</summary>
    World,

    /// <summary>Particles live in the system's local space and follow it.</summary>
    Local,
}
