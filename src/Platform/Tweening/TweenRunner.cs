using Mergefall.Platform.Timing;

namespace Mergefall.Platform.Tweening;

/// <summary>Runs the world's tweens. Placeholder until the tween library lands.</summary>
public sealed class TweenRunner
{
    private readonly Clock _clock;

    internal TweenRunner(Clock clock) => _clock = clock;

    internal void Update(float dt, float unscaledDt) => _ = _clock;

    internal void LateUpdate(float dt, float unscaledDt)
    {
    }

    internal void FixedUpdate(float fixedDt, float timeScale)
    {
    }
}
