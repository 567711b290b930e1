using System.Collections;
using Mergefall.Game.Core;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;

namespace Mergefall.Game.Services;

/// <summary>
/// Checks the connection again and again in the game scene: a check, then a real-time wait while online. The
/// first failed check raises <see cref="ActionManager.OnInternetConnectionFailed"/> and polling stops until a
/// successful retry raises <see cref="ActionManager.OnInternetConnectionSuccess"/>.
/// </summary>
public class VexlonNetworkListener : Component
{
    /// <summary>Seconds between two checks while online; set by the scene, positive.</summary>
    public float listeningWaitTime = 10f;

    public bool hasInternetConnection;

    public WaitForSecondsRealtime wait = null!;

    public RoutineHandle networkListenerRoutine;

    // True once a check answered: with "offline" the panel is open and its retry restarts polling.
    private bool _answered;

    protected override void Awake()
    {
        wait = new WaitForSecondsRealtime(listeningWaitTime);
        ActionManager.OnInternetConnectionSuccess += Restart;
        World.GetSystem<ApplicationState>().FocusChanged += OnFocusChanged;
        networkListenerRoutine = StartRoutine(NetworkListener());
    }

    protected override void OnDestroy()
    {
        ActionManager.OnInternetConnectionSuccess -= Restart;
        World.GetSystem<ApplicationState>().FocusChanged -= OnFocusChanged;
    }

    private IEnumerator NetworkListener()
    {
        bool? answer = null;
        VexlonNetworkConnection.CheckInternetConnection(online => answer = online);
        while (answer == null)
        {
            yield return null;
        }

        hasInternetConnection = answer.Value;
        _answered = true;
        if (!hasInternetConnection)
        {
            ActionManager.OnInternetConnectionFailed?.Invoke();
            yield break;
        }

        yield return wait;
        networkListenerRoutine = StartRoutine(NetworkListener());
    }

    private void Restart()
    {
        StopAllRoutines();
        networkListenerRoutine = StartRoutine(NetworkListener());
    }

    // Focus lost before the first answer used to leave polling stopped for good: it restarts unless the last
    // answer was "offline", whose panel is open and restarts polling through its retry.
    private void OnFocusChanged(bool focused)
    {
        if (!focused)
        {
            StopAllRoutines();
            return;
        }

        if (hasInternetConnection || !_answered)
        {
            StopRoutine(networkListenerRoutine);
            networkListenerRoutine = StartRoutine(NetworkListener());
        }
    }
}
