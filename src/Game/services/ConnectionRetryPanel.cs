using Mergefall.Game.Core;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Services;

/// <summary>
/// A panel that blocks play while the device is offline. Its retry button checks the connection again; the
/// button stays non-interactive until the check answers, so a check is never asked twice at once.
/// </summary>
public abstract class ConnectionRetryPanel : Component
{
    public SceneObject dimeBG = null!;

    public SceneObject panelGO = null!;

    public Button retryConnectionButton = null!;

    /// <summary>Opens (true) or closes (false) the panel.</summary>
    public virtual void ControlPanel(bool active)
    {
        dimeBG.SetActive(active);
        panelGO.SetActive(active);
    }

    protected override void Awake() => retryConnectionButton.OnClick.AddListener(RetryConnection);

    /// <summary>Called after the panel closed on a successful retry.</summary>
    protected abstract void OnConnectionRestored();

    /// <summary>Called when a retry found the device still offline.</summary>
    protected abstract void OnRetryFailed(string message);

    protected void Open() => ControlPanel(true);

    private void RetryConnection()
    {
        retryConnectionButton.Interactable = false;
        VexlonNetworkConnection.CheckInternetConnection(online =>
        {
            if (online)
            {
                ControlPanel(false);
                OnConnectionRestored();
            }
            else
            {
                OnRetryFailed(VexUtil.INTERNET_CONNECTION_FAILED);
            }

            retryConnectionButton.Interactable = true;
        });
    }
}
