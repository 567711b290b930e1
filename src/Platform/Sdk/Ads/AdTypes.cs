namespace Mergefall.Platform.Sdk.Ads;

/// <summary>The formats of the ad mediation SDK.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}

/// <summary>Tables kept apart for each ad format, indexed by the format.</summary>
internal static class PerAdFormat
{
    public static T[] Tables<T>()
        where T : new()
    {
        var tables = new T[Enum.GetValues<AdFormat>().Length];
        for (var i = 0; i < tables.Length; i++)
        {
            tables[i] = new T();
        }

        return tables;
    }
}

/// <summary>What a served ad shows: the picture's colours and pattern, and its texts.</summary>
public sealed record AdCreativeInfo(
    string Id,
    string Advertiser,
    string Headline,
    string CallToAction,
    Color TopColor,
    Color BottomColor,
    string Pattern,
    int PatternSeed);

/// <summary>
/// The SDK's record of one ad: its unit, the network that served it, the placement, what its impression pays
/// (US dollars) and its creative (none when the record describes a failure).
/// </summary>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat Format, string NetworkName, string? Placement, double Revenue, AdCreativeInfo? Creative)
{
    public static AdInfo Empty(string unit, AdFormat format) => new(unit, format, "", null, 0, null);
}

/// <summary>The reward a rewarded ad grants when watched to the end.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>
/// The callbacks of one format. The SDK raises them on the main thread in a later frame than the call that
/// caused them; a scriptable fake raises them when the test says.
/// </summary>
public sealed class AdFormatCallbacks
{
    public event Action<string, AdInfo>? Loaded;

    public event Action<string, string>? LoadFailed;

    public event Action<string, AdInfo>? Displayed;

    public event Action<string, AdInfo>? Clicked;

    public event Action<string, AdInfo>? Hidden;

    public event Action<string, string, AdInfo>? DisplayFailed;

    public event Action<string, AdInfo>? RevenuePaid;

    /// <summary>Rewarded ads only: the ad was watched far enough to grant its reward.</summary>
    public event Action<string, AdReward, AdInfo>? ReceivedReward;

    /// <summary>Banners only.</summary>
    public event Action<string, AdInfo>? Expanded;

    /// <summary>Banners only.</summary>
    public event Action<string, AdInfo>? Collapsed;

    public void RaiseLoaded(string unit, AdInfo info) => Loaded?.Invoke(unit, info);

    public void RaiseLoadFailed(string unit, string error) => LoadFailed?.Invoke(unit, error);

    public void RaiseDisplayed(string unit, AdInfo info) => Displayed?.Invoke(unit, info);

    public void RaiseClicked(string unit, AdInfo info) => Clicked?.Invoke(unit, info);

    public void RaiseHidden(string unit, AdInfo info) => Hidden?.Invoke(unit, info);

    public void RaiseDisplayFailed(string unit, string error, AdInfo info) => DisplayFailed?.Invoke(unit, error, info);

    public void RaiseRevenuePaid(string unit, AdInfo info) => RevenuePaid?.Invoke(unit, info);

    public void RaiseReceivedReward(string unit, AdReward reward, AdInfo info) => ReceivedReward?.Invoke(unit, reward, info);

    public void RaiseExpanded(string unit, AdInfo info) => Expanded?.Invoke(unit, info);

    public void RaiseCollapsed(string unit, AdInfo info) => Collapsed?.Invoke(unit, info);
}

/// <summary>
/// The ad mediation SDK: initialisation, and for each format load, ready, show and its callbacks, plus the
/// banner's create, show, hide, manual refresh and auto-refresh switch.
/// </summary>
public interface IAdMediation
{
    bool IsInitialized { get; }

    /// <summary>Initialisation finished; carries the SDK configuration as text.</summary>
    event Action<string>? SdkInitialized;

    AdFormatCallbacks Interstitial { get; }

    AdFormatCallbacks Rewarded { get; }

    AdFormatCallbacks Banner { get; }

    void SetSdkKey(string sdkKey);

    void SetVerboseLogging(bool enabled);

    void InitializeSdk();

    void LoadAd(AdFormat format, string unit);

    bool IsAdReady(AdFormat format, string unit);

    /// <summary>Shows a loaded interstitial or rewarded ad; without one, the display-failed callback comes.</summary>
    void ShowAd(AdFormat format, string unit);

    /// <summary>Creates the banner at the bottom centre of the screen and loads its first content.</summary>
    void CreateBanner(string unit);

    void ShowBanner(string unit);

    void HideBanner(string unit);

    void StopBannerAutoRefresh(string unit);
}
