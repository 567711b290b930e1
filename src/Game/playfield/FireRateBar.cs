using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Playfield;

/// <summary>Shows the tap speed multiplier: a bar filled from empty at the minimum to full at the maximum, and particles that emit in proportion.</summary>
public class FireRateBar : Component
{
    /// <summary>The bar's fill.</summary>
    public Image fillImage = null!;

    /// <summary>The particle systems that emit with the bar.</summary>
    public ParticleSystem[] fireRateParticles = [];

    /// <summary>One record per particle system, taken at creation.</summary>
    public FireRateParticleData[] fireRateParticleData = [];

    /// <summary>Fills the bar by where the multiplier lies in its range and sets the particles' emission to match.</summary>
    public void OnFireRateSpeedChanged(float currentValue, Vector2 border)
    {
        var span = border.Y - border.X;

        // An empty range has no position inside it: the bar stays empty rather than showing NaN.
        var fill = span != 0f && float.IsFinite(span) ? (currentValue - border.X) / span : 0f;
        fillImage.FillAmount = fill;
        SetParticleEmission(fillImage.FillAmount);
    }

    /// <summary>Sets every particle system's emission to <paramref name="amount"/> (0 to 1) of its recorded rate.</summary>
    public void SetParticleEmission(float amount)
    {
        for (var i = 0; i < fireRateParticleData.Length; i++)
        {
            fireRateParticleData[i].emission.RateMultiplier = amount * fireRateParticleData[i].emissionRateOverTime;
        }
    }

    protected override void Awake()
    {
        fireRateParticleData = new FireRateParticleData[fireRateParticles.Length];
        for (var i = 0; i < fireRateParticles.Length; i++)
        {
            fireRateParticleData[i] = new FireRateParticleData { emission = fireRateParticles[i], emissionRateOverTime = fireRateParticles[i].RateMultiplier };
            fireRateParticles[i].RateMultiplier = 0f;
        }

        ActionManager.OnSpeedChanged += OnFireRateSpeedChanged;
    }

    protected override void OnDestroy() => ActionManager.OnSpeedChanged -= OnFireRateSpeedChanged;
}
