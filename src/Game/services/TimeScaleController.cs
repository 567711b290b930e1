using System.Globalization;
using Mergefall.Game.Core;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;

namespace Mergefall.Game.Services;

/// <summary>
/// Counts the overlays that want the game's time frozen. Every overlay sends one stop and later exactly one
/// release through <see cref="ActionManager.ChangeTimeScaleStatus"/>; the time scale is 0 while any stop is
/// open and 1 again only once every stop has been released. Nothing else in the game writes the time scale.
/// </summary>
public class TimeScaleController : Component
{
    /// <summary>Stops not yet released.</summary>
    public int stopRequestCount;

    private float _stoppedAt;

    /// <summary>A stop (true) freezes the game's time; a release (false) lets it run again once none is left open.</summary>
    public void ChangeTimeScaleStatus(bool stopTimeScale)
    {
        if (stopTimeScale)
        {
            stopRequestCount++;
            if (stopRequestCount == 1)
            {
                _stoppedAt = Time.UnscaledTime;
                Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Time scale: stopped at {_stoppedAt:0.00} s"));
            }

            Time.TimeScale = 0f;
            return;
        }

        if (stopRequestCount <= 0)
        {
            return;
        }

        stopRequestCount--;
        if (stopRequestCount == 0)
        {
            Time.TimeScale = 1f;
            var now = Time.UnscaledTime;
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Time scale: running at {now:0.00} s after {now - _stoppedAt:0.00} s"));
        }
    }

    protected override void Awake() => ActionManager.ChangeTimeScaleStatus += ChangeTimeScaleStatus;

    // The overlays that hold the stops belong to the scene and go with it, so their releases never come:
    // without this a scene load under an open panel would leave the next scene frozen with nothing on screen.
    protected override void OnDestroy()
    {
        ActionManager.ChangeTimeScaleStatus -= ChangeTimeScaleStatus;
        if (stopRequestCount > 0)
        {
            Debug.Log("TimeScaleController: " + stopRequestCount + " open stop(s) dropped with the scene; time runs again");
            stopRequestCount = 0;
            Time.TimeScale = 1f;
        }
    }
}
