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

    // One routine checks again and again, reusing its answer box, so a check every few seconds makes no
    // routine, closure or delegate. A restarted routine takes a new box: an answer still on its way to the
    // stopped one lands in the old box and is dropped, as before.
    private IEnumerator NetworkListener()
    {
        var answer = new CheckAnswer();
        while (true)
        {
            answer.Value = null;
            VexlonNetworkConnection.CheckInternetConnection(answer.Callback);
            while (answer.Value == null)
            {
                yield return null;
            }

            hasInternetConnection = answer.Value.Value;
            _answered = true;
            if (!hasInternetConnection)
            {
                ActionManager.OnInternetConnectionFailed?.Invoke();
                yield break;
            }

            yield return wait;
        }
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

    private sealed class CheckAnswer
    {
        public CheckAnswer() => Callback = online => Value = online;

        public bool? Value { get; set; }

        public Action<bool> Callback { get; }
    }
}
