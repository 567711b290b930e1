using Mergefall.Game.Core;

namespace Mergefall.Game.Services;

/// <summary>The start-up scene's failed-connection panel: shown when the first check fails, closed by a successful retry.</summary>
public class SDKNetworkFailedPanel : ConnectionRetryPanel
{
    protected override void Awake()
    {
        base.Awake();
        SDKActions.OnSDKNetworkConnectionFailed += Open;
    }

    protected override void OnDestroy() => SDKActions.OnSDKNetworkConnectionFailed -= Open;

    protected override void OnConnectionRestored() => SDKActions.OnSDKNetworkConnectionSuccess?.Invoke();

    protected override void OnRetryFailed(string message) => SDKActions.SDKToastMessage?.Invoke(message);
}
