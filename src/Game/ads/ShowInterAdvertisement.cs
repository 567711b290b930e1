namespace Mergefall.Game.Ads;

/// <summary>An interstitial request: who hears whether it was shown, and who hears when it is over.</summary>
public delegate void ShowInterAdvertisement(Action<bool> onInterstitialComplete, Action onAdvertisementComplete);
