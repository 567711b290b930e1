using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Sdk.Ads;

namespace Mergefall.Game.Remote;

/// <summary>
/// Reports the revenue of every paid ad impression to the attribution and app-analytics SDKs, and logs
/// push-messaging activity. It hears the ad mediation SDK's paid impressions of the three formats from its
/// creation to its end and hands each to <see cref="OnAdRevenuePaid"/> with the format ("Interstitial",
/// "Rewarded" or "Banner").
/// </summary>
public class ControllerFirebase : Component
{
    /// <summary>Never set.</summary>
    public static ControllerFirebase? Instance;

    private IPushMessaging? _push;
    private IAdMediation? _ads;

    /// <summary>A paid impression: an attribution ad-revenue record, then "ad_impression" and "custom_ad_impression".</summary>
    public void OnAdRevenuePaid(string format, AdImpressionInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(format);
        ArgumentNullException.ThrowIfNull(adInfo);
        var sdks = World.GetSystem<SdkServices>();
        var revenue = new AttributionAdRevenue("applovin_max_sdk")
        {
            AdRevenueNetwork = adInfo.NetworkName,
            AdRevenueUnit = adInfo.AdUnitIdentifier,
            AdRevenuePlacement = adInfo.Placement,
        };
        revenue.SetRevenue(adInfo.Revenue, "USD");
        revenue.AddCallbackParameter("ad_format", format);
        sdks.Attribution.TrackAdRevenue(revenue);

        AnalyticsParameter[] parameters =
        [
            AnalyticsParameter.OfText("ad_platform", "applovin_max"),
            AnalyticsParameter.OfText("ad_source", adInfo.NetworkName),
            AnalyticsParameter.OfText("ad_unit_name", adInfo.AdUnitIdentifier),
            AnalyticsParameter.OfText("ad_format", format),
            AnalyticsParameter.OfDouble("value", adInfo.Revenue),
            AnalyticsParameter.OfText("currency", "USD"),
        ];
        sdks.AppAnalytics.LogEvent("ad_impression", parameters);
        sdks.AppAnalytics.LogEvent("custom_ad_impression", parameters);
    }

    protected override void Awake()
    {
        _ads = World.GetSystem<SdkServices>().Ads;
        _ads.Interstitial.RevenuePaid += OnInterstitialRevenuePaid;
        _ads.Rewarded.RevenuePaid += OnRewardedRevenuePaid;
        _ads.Banner.RevenuePaid += OnBannerRevenuePaid;
    }

    protected override void Start()
    {
        _push = World.GetSystem<SdkServices>().Push;
        _push.TokenReceived += OnTokenReceived;
        _push.MessageReceived += OnMessageReceived;
    }

    protected override void OnDestroy()
    {
        if (_ads != null)
        {
            _ads.Interstitial.RevenuePaid -= OnInterstitialRevenuePaid;
            _ads.Rewarded.RevenuePaid -= OnRewardedRevenuePaid;
            _ads.Banner.RevenuePaid -= OnBannerRevenuePaid;
        }

        if (_push != null)
        {
            _push.TokenReceived -= OnTokenReceived;
            _push.MessageReceived -= OnMessageReceived;
        }
    }

    private static AdImpressionInfo Impression(AdInfo info) => new(info.NetworkName, info.AdUnitIdentifier, info.Placement, info.Revenue);

    private void OnInterstitialRevenuePaid(string unit, AdInfo info) => OnAdRevenuePaid("Interstitial", Impression(info));

    private void OnRewardedRevenuePaid(string unit, AdInfo info) => OnAdRevenuePaid("Rewarded", Impression(info));

    private void OnBannerRevenuePaid(string unit, AdInfo info) => OnAdRevenuePaid("Banner", Impression(info));

    // The token identifies the device to the push service: it is not written anywhere.
    private static void OnTokenReceived(string token) => Debug.Log("Received a push registration token.");

    private static void OnMessageReceived(PushMessage message) => Debug.Log("Received a new message from: " + message.From);
}
