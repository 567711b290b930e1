using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Services;

/// <summary>
/// The lost-connection panel of the game scene: opens on <see cref="ActionManager.OnInternetConnectionFailed"/>
/// and freezes the game through the time-scale counter (one stop while open, one release when closed) until its
/// retry finds the connection again.
/// </summary>
public class NetworkErrorPanel : ConnectionRetryPanel
{
    public Vector3 panelDefaultScale;

    /// <summary>The time scale when the panel opened; kept for the record, the counter restores the time.</summary>
    public float currentTimeScale = 1f;

    private readonly TimeStopRequest _stop = new();

    /// <summary>Opens (true) with a pop and a time stop, or closes (false) and releases the stop.</summary>
    public override void ControlPanel(bool active)
    {
        base.ControlPanel(active);
        // The panel object itself is the pop's id: hash codes of different objects can be equal.
        var id = panelGO;
        Tween.Kill(id);
        if (active)
        {
            if (!_stop.IsHeld)
            {
                currentTimeScale = Platform.Timing.Time.TimeScale;
            }

            _stop.Stop();
            panelGO.Transform.LocalScale = Vector3.Zero;
            panelGO.Transform.ScaleTo(panelDefaultScale, 0.4f).SetEase(Ease.OutBack).SetUpdate(true).SetId(id);
            return;
        }

        _stop.Release();
    }

    protected override void Awake()
    {
        panelDefaultScale = panelGO.Transform.LocalScale;
        base.Awake();
        ActionManager.OnInternetConnectionFailed += Open;
    }

    protected override void OnDestroy() => ActionManager.OnInternetConnectionFailed -= Open;

    protected override void OnConnectionRestored() => ActionManager.OnInternetConnectionSuccess?.Invoke();

    protected override void OnRetryFailed(string message) => ActionManager.ShowToastMessage?.Invoke(message);
}
