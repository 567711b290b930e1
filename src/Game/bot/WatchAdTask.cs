using Mergefall.Platform.Sdk;
using Mergefall.Platform.Sdk.Ads;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Bot;

/// <summary>
/// Deals with a full-screen ad on screen, as a player would: closes an interstitial once it can be closed, and
/// watches a rewarded ad to its reward before closing it, except for one in ten, which it closes early.
/// While the ad plays it waits, tapping nothing.
/// </summary>
public sealed class WatchAdTask : IBotTask
{
    /// <summary>Share of rewarded ads the bot closes before their reward.</summary>
    public const float SkipShare = 0.1f;

    private FullScreenAdView? _seen;
    private bool _skipThisOne;

    public string Name => "ad";

    /// <summary>Rewarded ads closed early.</summary>
    public int Skipped { get; private set; }

    public string? TryPlan(GameBot bot, BotGesture gesture)
    {
        ArgumentNullException.ThrowIfNull(bot);
        ArgumentNullException.ThrowIfNull(gesture);
        if (bot.World.GetSystem<SdkServices>().Ads is not SimulatedAdNetwork { CurrentView: { } view })
        {
            return null;
        }

        if (view != _seen)
        {
            _seen = view;
            _skipThisOne = view.IsRewarded && bot.World.Random.Chance(SkipShare);
        }

        var closeNow = view.IsRewarded ? view.RewardGranted || (_skipThisOne && view.CountdownText.Length > 0) : view.CanClose;
        var rect = view.CloseButton.GetComponent<RectTransform>();
        if (!closeNow || rect == null || !view.CloseButton.SceneObject.ActiveInHierarchy)
        {
            // Something is on screen that takes every touch: nothing else to do until it can be closed.
            return "";
        }

        if (view.IsRewarded && !view.RewardGranted)
        {
            Skipped++;
        }

        gesture.Tap(rect.ScreenRect.Center);
        return "close " + (view.IsRewarded ? "rewarded" : "interstitial") + " ad";
    }
}
