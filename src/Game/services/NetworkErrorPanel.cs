using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Services;

/// <summary>
/// The lost-connection panel of the game scene: opens on <see cref="ActionManager.OnInternetConnectionFailed"/>
/// and freezes the game through the time-scale counter (one stop while open, one release when closed) until its
/// retry finds the connection again.
/// </summary>
public class NetworkErrorPanel : Component
{
    public SceneObject dimeBG = null!;

    public SceneObject panelGO = null!;

    public Button retryConnectionButton = null!;

    public Vector3 panelDefaultScale;

    /// <summary>The time scale when the panel opened; kept for the record, the counter restores the time.</summary>
    public float currentTimeScale = 1f;

    private readonly TimeStopRequest _stop = new();

    /// <summary>Opens (true) or closes (false) the panel.</summary>
    public void ControlPanel(bool active)
    {
        dimeBG.SetActive(active);
        panelGO.SetActive(active);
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
        retryConnectionButton.OnClick.AddListener(RetryConnection);
        ActionManager.OnInternetConnectionFailed += Open;
    }

    protected override void OnDestroy() => ActionManager.OnInternetConnectionFailed -= Open;

    private void Open() => ControlPanel(true);

    private void RetryConnection()
    {
        retryConnectionButton.Interactable = false;
        VexlonNetworkConnection.CheckInternetConnection(online =>
        {
            if (online)
            {
                ControlPanel(false);
                ActionManager.OnInternetConnectionSuccess?.Invoke();
            }
            else
            {
                ActionManager.ShowToastMessage?.Invoke(VexUtil.INTERNET_CONNECTION_FAILED);
            }

            retryConnectionButton.Interactable = true;
        });
    }
}
