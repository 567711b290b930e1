using System.Collections;
using Mergefall.Game.Core;
using Mergefall.Game.Remote;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;

namespace Mergefall.Game.Ads;

/// <summary>
/// Counts seconds of real time of play and, every "interstitial_time" seconds, asks the coffee break to show an
/// interstitial. Counting pauses while a rewarded ad is up and after a level failure until the next play; a
/// rewarded ad watched to the end starts the count again. One listener lives for the whole app.
/// </summary>
public class InterstitialListener : Component
{
    private static InterstitialListener? instance;

    public int interCounter;

    private RoutineHandle _countdown;
    private Action<bool>? _onBreakReady;
    private Action? _restart;

    public RemoteManager? remoteManager;

    public WaitForSecondsRealtime? wait;

    public int interstitialWaitTime;

    public bool waitForOtherProcess;

    public bool isRWActive;

    /// <summary>The app's listener, or null before the first game scene.</summary>
    public static InterstitialListener? Instance =>
        instance is { IsDestroyed: false } i && i.World == Platform.World.Current ? i : null;

    /// <summary>True while a countdown runs (or waits to ask for its break).</summary>
    public bool IsCounting => _countdown.IsRunning;

    public void OnGameStart()
    {
        waitForOtherProcess = false;
        isRWActive = false;
    }

    public void OnGameFail()
    {
        waitForOtherProcess = true;
        isRWActive = true;
    }

    public void OnRWStatusChanged(bool value) => isRWActive = value;

    public void OnRewardedWatched() => StartInterTimer();

    private void OnBreakReady(bool ready)
    {
        if (!ready)
        {
            StartInterTimer();
        }
    }

    /// <summary>Starts the count again from zero.</summary>
    public void StartInterTimer()
    {
        if (_countdown.IsRunning)
        {
            StopRoutine(_countdown);
        }

        waitForOtherProcess = false;
        _countdown = StartRoutine(Countdown());
    }

    protected override void Awake()
    {
        if (Instance == null)
        {
            instance = this;
            Register(this);
            SceneObject.DontDestroyOnLoad(SceneObject);
            return;
        }

        // The game scene was loaded again, and its load emptied the hub: the app's listener hears it again.
        Register(instance!);
        SceneObject.Destroy(SceneObject);
    }

    protected override void Start()
    {
        if (instance == this && remoteManager is { InterstitialActive: true })
        {
            GameManager.Instance.GameStart += StartInterTimer;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static void Register(InterstitialListener target)
    {
        target.remoteManager = RemoteManager.Instance;
        if (!target.remoteManager.InterstitialActive)
        {
            return;
        }

        ActionManager.OnRewardedWatched += target.OnRewardedWatched;
        ActionManager.OnRWStatusChanged += target.OnRWStatusChanged;
        target.interstitialWaitTime = target.remoteManager.InterstitialTime;
        target.wait = new WaitForSecondsRealtime(1f);
        var flow = GameManager.Instance;
        flow.GameStart += target.OnGameStart;
        flow.GameFail += target.OnGameFail;
    }

    private IEnumerator Countdown()
    {
        interCounter = 0;
        while (interCounter < interstitialWaitTime)
        {
            yield return wait;
            while (isRWActive || waitForOtherProcess)
            {
                yield return null;
            }

            interCounter++;
        }

        // At least one frame before asking: with a wait of 0 or less and no ad loaded, the "not ready" answer
        // starts a new countdown inside this call, which would ask again at once, without end.
        do
        {
            yield return null;
        }
        while (waitForOtherProcess);

        // The answers are made once: without an ad to show, the countdown asks again every few seconds.
        ActionManager.OnInterstitialCoffeeBreakRequested?.Invoke(_onBreakReady ??= OnBreakReady, _restart ??= StartInterTimer);
    }
}
