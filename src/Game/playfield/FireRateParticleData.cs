using Mergefall.Platform.Rendering;

namespace Mergefall.Game.Playfield;

/// <summary>One fire-rate particle system and the emission rate it was made with.</summary>
public struct FireRateParticleData
{
    /// <summary>The particle system whose emission follows the bar.</summary>
    public ParticleSystem emission;

    /// <summary>Its emission rate multiplier when the bar was created: the rate of a full bar.</summary>
    public float emissionRateOverTime;
}
