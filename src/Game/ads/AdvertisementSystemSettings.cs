using Mergefall.Platform.Assets;

namespace Mergefall.Game.Ads;

/// <summary>The advertising configuration: the mediation SDK key and the ad unit ids per platform (the first of each is used).</summary>
public class AdvertisementSystemSettings : Asset
{
    public string sdk_KEY = "";

    public string[] _bannerAdUnitsDRD = [];

    public string[] _interstitialAdUnitsDRD = [];

    public string[] _rewardedVideoAdUnitsDRD = [];

    public string[] _bannerAdUnitsIOS = [];

    public string[] _interstitialAdUnitsIOS = [];

    public string[] _rewardedVideoAdUnitsIOS = [];

    public string SDK_KEY => sdk_KEY;

    public string[] BannerAdUnits => _bannerAdUnitsDRD;

    public string[] InterstitialAdUnits => _interstitialAdUnitsDRD;

    public string[] RewardedVideoAdUnits => _rewardedVideoAdUnitsDRD;
}
