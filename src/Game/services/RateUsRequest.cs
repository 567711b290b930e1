using System.Collections;
using Mergefall.Game.Core;
using Mergefall.Game.Remote;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Timing;

namespace Mergefall.Game.Services;

/// <summary>
/// Asks the store's in-app review service for its rating dialog once per install, the remote number of seconds
/// after a game starts. The mark is stored before the request goes out, so a failed request is not repeated.
/// </summary>
public class RateUsRequest : Component
{
    private Action? _onGameStart;
    private Action? _request;

    /// <summary>Starts the review routine at once, without looking at or setting the mark (a button, a test).</summary>
    public void AndroidRequestRate() => StartRoutine(RequestAndroid());

    /// <summary>The review routine: request a flow, then launch it; a failing step is logged with its error code.</summary>
    public IEnumerator RequestAndroid()
    {
        var manager = new ReviewManager();
        var request = manager.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error != ReviewErrorCode.NoError || request.Result == null)
        {
            Debug.Log("Rate us: the review request failed: " + request.Error);
            yield break;
        }

        var launch = manager.LaunchReviewFlow(request.Result);
        yield return new WaitUntil(() => launch.IsDone);
        if (launch.Error != ReviewErrorCode.NoError)
        {
            Debug.Log("Rate us: the review launch failed: " + launch.Error);
        }
    }

    // The game flow belongs to the same scene and goes with it, so the handler is never removed.
    protected override void Start()
    {
        _onGameStart = OnGameStart;
        GameManager.Instance.GameStart += _onGameStart;
    }

    private void OnGameStart()
    {
        if (PrefManager.IsRateUsRequested())
        {
            return;
        }

        _request ??= MakeRequest;
        Invoke(_request, RemoteManager.Instance.RateUsRequest);
    }

    private void MakeRequest()
    {
        PrefManager.SetRateUsRequested(true);
        StartRoutine(RequestAndroid());
    }
}
