/*
 * Builds a running game scene whose ad network is a fake that tests steer by hand. The constructor
 * registers the game, connects the online services, fetches the fake, loads the first scene and
 * runs start-up, and only then begins recording. Tests usually call WaitForLoadedAds, request a
 * show through ActionManager and play the network's side with Report. Stops, Releases and Toasts
 * collect what the game raised meanwhile, and Dispose tears down the game underneath.
 */
using Mergefall.Game.Ads;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Sdk.Ads;
using Mergefall.Platform.Sdk.Fakes;

namespace Mergefall.Game.Tests.Ads;

/// <summary>The real game scene with the fake ad network, counting every stop and release of the game's time.</summary>
internal sealed class AdvertisementFixture : IDisposable
{
    public const string RewardedUnit = "mergefall_rewarded_main";
    public const string InterstitialUnit = "mergefall_interstitial_main";

    public AdvertisementFixture(bool initialize = true)
    {
        GameSetup.Register(Game.World);
        Analytics = OnlineServices.Connect(Game.World)!;
        Ads = (FakeAdMediation)Game.World.GetSystem<SdkServices>().Ads;
        // Set before the scene loads and start-up runs, so that a test can hold the SDK in its
        // uninitialised state from the beginning.
        Ads.AutoInitialize = initialize;
        Game.World.Scenes.LoadSceneNow(0);
        OnlineServices.RunStartUp(Game.Host);
        Game.Host.StepFrame();
        // Subscribed after start-up, so the lists hold only what the test itself causes. A true
        // argument is a stop and false a release, each stored with its unscaled time, which keeps
        // running while the game is stopped.
        ActionManager.ChangeTimeScaleStatus += stop => (stop ? Stops : Releases).Add(Game.World.Clock.UnscaledTime);
        ActionManager.ShowToastMessage += Toasts.Add;
    }

    /// <summary>
    /// Property initialisers run before the constructor body, so the world already exists when the
    /// services are registered on it.
    /// </summary>
    public GameFixture Game { get; } = new();

    public FakeAdMediation Ads { get; }

    public MemoryAnalyticsSink Analytics { get; }

    public List<float> Stops { get; } = [];

    public List<float> Releases { get; } = [];

    public List<string> Toasts { get; } = [];

    public AdvertisementManager Manager => AdvertisementManager.Instance!;

    public TimeScaleController TimeScale => Game.World.FindFirst<TimeScaleController>()!;

    /// <summary>Runs real time until the adapter's first loads (3 s and 4 s after initialisation) have filled.</summary>
    public void WaitForLoadedAds()
    {
        // Half a second beyond the later of the two loads leaves room for the fills to be
        // reported.
        Game.Host.AdvanceRealSeconds(4.5f);
        Assert.True(Manager.sdkInitialized);
        Assert.True(Ads.IsAdReady(AdFormat.Rewarded, RewardedUnit));
    }

    /// <summary>The network's reports for a show, each delivered in the next frame.</summary>
    public void Report(AdFormat format, string unit, params string[] steps)
    {
        foreach (var step in steps)
        {
            var info = FakeAdMediation.InfoFor(format, unit);
            Ads.Emit(format, (c, u) =>
            {
                switch (step)
                {
                    case "displayed":
                        c.RaiseDisplayed(u, info);
                        // Revenue is raised together with the display, so each "displayed" step
                        // also counts as one paid impression.
                        c.RaiseRevenuePaid(u, info);
                        break;
                    case "reward":
                        c.RaiseReceivedReward(u, new AdReward("coins", 1), info);
                        break;
                    case "hidden":
                        c.RaiseHidden(u, info);
                        break;
                    case "display failed":
                        c.RaiseDisplayFailed(u, "failed", info);
                        break;
                    default:
                        throw new ArgumentException(step);
                }
            }, unit);
            // Stepping after each report puts the reports in separate frames, so their order in
            // the array is the order the game sees.
            Game.Host.StepFrame();
        }
    }

    public void Dispose() => Game.Dispose();
}
