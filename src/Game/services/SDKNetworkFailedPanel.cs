using Mergefall.Game.Core;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Services;

/// <summary>The start-up scene's failed-connection panel: shown when the first check fails, closed by a successful retry.</summary>
public class SDKNetworkFailedPanel : Component
{
    public SceneObject dimeBG = null!;

    public SceneObject panelGO = null!;

    public Button retryConnectionButton = null!;

    public void ControlPanel(bool active)
    {
        dimeBG.SetActive(active);
        panelGO.SetActive(active);
    }

    protected override void Awake()
    {
        retryConnectionButton.OnClick.AddListener(RetryConnection);
        SDKActions.OnSDKNetworkConnectionFailed += Open;
    }

    protected override void OnDestroy() => SDKActions.OnSDKNetworkConnectionFailed -= Open;

    private void Open() => ControlPanel(true);

    private void RetryConnection()
    {
        retryConnectionButton.Interactable = false;
        VexlonNetworkConnection.CheckInternetConnection(online =>
        {
            if (online)
            {
                ControlPanel(false);
                SDKActions.OnSDKNetworkConnectionSuccess?.Invoke();
            }
            else
            {
                SDKActions.SDKToastMessage?.Invoke(VexUtil.INTERNET_CONNECTION_FAILED);
            }

            retryConnectionButton.Interactable = true;
        });
    }
}
