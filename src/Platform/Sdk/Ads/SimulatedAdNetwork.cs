using System.Globalization;
using System.Text.Json;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;
using Mergefall.Platform.Web;

namespace Mergefall.Platform.Sdk.Ads;

/// <summary>
/// The desktop ad mediation SDK: ads come from the backend's simulated network ("ads/request"), full-screen ads
/// and the banner are drawn in the window. Every callback is posted to the main-thread queue, so it runs in a
/// later frame and never inside the call that caused it. A loaded ad expires after the time its creative
/// names and is then reported as a failed load; a creative marked to fail reports the display failure followed
/// by a hidden callback, as some real networks do.
/// </summary>
public sealed partial class SimulatedAdNetwork(World world) : IAdMediation
{
    /// <summary>How long an ad request may take before it counts as a failed load.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    // One table per format (indexed by the format), keyed by the unit: tables with a reference key share the
    // runtime's compiled code, where a tuple key would be compiled on its first use, a hitch in that frame.
    private readonly Dictionary<string, LoadedAd>[] _loaded = PerAdFormat.Tables<Dictionary<string, LoadedAd>>();
    private readonly HashSet<string>[] _loading = PerAdFormat.Tables<HashSet<string>>();
    private AdNetworkDriver? _driver;
    private FullScreenAdView? _view;
    private BannerView? _banner;
    private string? _bannerUnit;
    private bool _bannerAutoRefresh = true;
    private double _bannerRefreshAt;
    private bool _verbose;

    public bool IsInitialized { get; private set; }

    public event Action<string>? SdkInitialized;

    public AdFormatCallbacks Interstitial { get; } = new();

    public AdFormatCallbacks Rewarded { get; } = new();

    public AdFormatCallbacks Banner { get; } = new();

    /// <summary>Seconds a rewarded ad plays before it grants its reward.</summary>
    public float RewardedSeconds { get; set; } = 15f;

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float InterstitialCloseDelaySeconds { get; set; } = 5f;

    /// <summary>Seconds between the banner's own refreshes, until they are stopped.</summary>
    public float BannerRefreshSeconds { get; set; } = 30f;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenAdView? CurrentView => _view is { IsDestroyed: false } ? _view : null;

    /// <summary>The banner's view once created, or null.</summary>
    public BannerView? BannerView => _banner;

    public string SdkKey { get; private set; } = "";

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey ?? "";

    public void SetVerboseLogging(bool enabled) => _verbose = enabled;

    public void InitializeSdk()
    {
        EnsureDriver();
        world.MainThread.Post(() =>
        {
            if (IsInitialized)
            {
                return;
            }

            IsInitialized = true;
            Log("initialised");
            SdkInitialized?.Invoke("{\"sdk\":\"simulated\",\"consent\":\"unknown\",\"countryCode\":\"XX\"}");
        });
    }

    public void LoadAd(AdFormat format, string unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (!_loading[(int)format].Add(unit))
        {
            return;
        }

        var name = format.ToString().ToLowerInvariant();
        var url = world.GetSystem<ServiceEndpoints>().Service($"ads/request?format={name}&unit={Uri.EscapeDataString(unit)}");
        if (url == null)
        {
            world.MainThread.Post(() => LoadEnded(format, unit, null, "no connection to the ad network"));
            return;
        }

        world.GetSystem<WebRequests>().Get(url, r => OnAnswer(format, unit, r), timeout: RequestTimeout);
    }

    public bool IsAdReady(AdFormat format, string unit) => _loaded[(int)format].ContainsKey(unit);

    public void ShowAd(AdFormat format, string unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var callbacks = For(format);
        if (format == AdFormat.Banner || CurrentView != null || !_loaded[(int)format].Remove(unit, out var ad))
        {
            var why = CurrentView != null ? "another ad is on screen" : "no ad loaded";
            world.MainThread.Post(() => callbacks.RaiseDisplayFailed(unit, why, AdInfo.Empty(unit, format)));
            return;
        }

        if (ad.FailsToDisplay)
        {
            world.MainThread.Post(() =>
            {
                callbacks.RaiseDisplayFailed(unit, "the creative could not be played", ad.Info);
                callbacks.RaiseHidden(unit, ad.Info);
            });
            return;
        }

        _view = FullScreenAdView.Open(world, ad.Info, format == AdFormat.Rewarded ? RewardedSeconds : InterstitialCloseDelaySeconds, this);
        world.MainThread.Post(() =>
        {
            callbacks.RaiseDisplayed(unit, ad.Info);
            callbacks.RaiseRevenuePaid(unit, ad.Info);
        });
    }

    public void CreateBanner(string unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        EnsureDriver();
        _bannerUnit = unit;
        _banner ??= BannerView.Open(world, this);
        LoadAd(AdFormat.Banner, unit);
    }

    public void ShowBanner(string unit) => _banner?.SetVisible(true);

    public void HideBanner(string unit) => _banner?.SetVisible(false);

    public void StopBannerAutoRefresh(string unit) => _bannerAutoRefresh = false;

    /// <summary>The viewer clicked the call to action: reported as a click; nothing is opened.</summary>
    internal void ReportClick(AdInfo info)
    {
        Log("click on \"" + info.Creative?.CallToAction + "\" reported; no address is opened");
        world.MainThread.Post(() => For(info.Format).RaiseClicked(info.AdUnitIdentifier, info));
    }

    /// <summary>A rewarded ad played to the end.</summary>
    internal void ReportReward(AdInfo info) =>
        world.MainThread.Post(() => Rewarded.RaiseReceivedReward(info.AdUnitIdentifier, new AdReward("coins", 1), info));

    /// <summary>The viewer closed the full-screen ad.</summary>
    internal void ReportClosed(FullScreenAdView view, AdInfo info)
    {
        if (_view == view)
        {
            _view = null;
        }

        world.MainThread.Post(() => For(info.Format).RaiseHidden(info.AdUnitIdentifier, info));
    }

    /// <summary>Expires loaded ads and runs the banner's own refresh; called every frame in real time.</summary>
    internal void Tick(double now)
    {
        for (var f = 0; f < _loaded.Length; f++)
        {
            List<string>? expired = null;
            foreach (var (unit, ad) in _loaded[f])
            {
                if (now >= ad.ExpiresAt)
                {
                    (expired ??= []).Add(unit);
                }
            }

            if (expired != null)
            {
                var format = (AdFormat)f;
                foreach (var unit in expired)
                {
                    _loaded[f].Remove(unit);
                    Log($"{format} ad of {unit} expired");
                    For(format).RaiseLoadFailed(unit, "ad expired");
                }
            }
        }

        if (_bannerUnit != null && _bannerAutoRefresh && _bannerRefreshAt > 0 && now >= _bannerRefreshAt)
        {
            _bannerRefreshAt = 0;
            LoadAd(AdFormat.Banner, _bannerUnit);
        }
    }

    private void OnAnswer(AdFormat format, string unit, WebResult result)
    {
        if (!result.Connected || result.StatusCode != 200)
        {
            LoadEnded(format, unit, null, result.Error ?? "HTTP " + result.StatusCode.ToString(CultureInfo.InvariantCulture));
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(result.Text);
            var root = doc.RootElement;
            var kind = root.GetProperty("result").GetString();
            if (kind != "fill")
            {
                LoadEnded(format, unit, null, kind == "no_fill" ? "No Fill" : root.TryGetProperty("error", out var e) ? e.GetString() ?? "load failed" : "load failed");
                return;
            }

            LoadEnded(format, unit, Parse(format, unit, root.GetProperty("creative")), null);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Debug.LogWarning("Ad network: a garbled answer for " + unit + " counts as a failed load (" + e.Message + ")");
            LoadEnded(format, unit, null, "garbled answer");
        }
    }

    private void LoadEnded(AdFormat format, string unit, LoadedAd? ad, string? error)
    {
        _loading[(int)format].Remove(unit);
        var callbacks = For(format);
        if (ad == null)
        {
            Log($"{format} load of {unit} failed: {error}");
            if (format == AdFormat.Banner)
            {
                ScheduleBannerRefresh();
            }

            callbacks.RaiseLoadFailed(unit, error ?? "load failed");
            return;
        }

        if (format == AdFormat.Banner)
        {
            _banner?.Show(ad.Info);
            ScheduleBannerRefresh();
            callbacks.RaiseLoaded(unit, ad.Info);
            if (_banner is { Visible: true })
            {
                callbacks.RaiseRevenuePaid(unit, ad.Info);
            }

            return;
        }

        _loaded[(int)format][unit] = ad;
        callbacks.RaiseLoaded(unit, ad.Info);
    }

    private void ScheduleBannerRefresh() => _bannerRefreshAt = Time.UnscaledTime + BannerRefreshSeconds;

    private LoadedAd Parse(AdFormat format, string unit, JsonElement c)
    {
        var creative = new AdCreativeInfo(
            c.GetProperty("id").GetString()!,
            c.GetProperty("advertiser").GetString()!,
            c.GetProperty("headline").GetString()!,
            c.GetProperty("callToAction").GetString()!,
            Color.FromHex(c.GetProperty("topColor").GetString()!),
            Color.FromHex(c.GetProperty("bottomColor").GetString()!),
            c.GetProperty("pattern").GetString()!,
            c.GetProperty("patternSeed").GetInt32());
        var revenue = c.GetProperty("revenue").GetDouble();
        var info = new AdInfo(unit, format, c.GetProperty("network").GetString()!, null, double.IsFinite(revenue) && revenue >= 0 ? revenue : 0, creative);
        var expires = Math.Max(1, c.GetProperty("expiresInSeconds").GetInt32());
        return new LoadedAd(info, Time.UnscaledTime + expires, c.GetProperty("failsToDisplay").GetBoolean());
    }

    private AdFormatCallbacks For(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => Banner,
    };

    private void EnsureDriver()
    {
        if (_driver is { IsDestroyed: false })
        {
            return;
        }

        var host = new SceneObject(world, "AdNetwork");
        SceneObject.DontDestroyOnLoad(host);
        _driver = host.AddComponent<AdNetworkDriver>();
        _driver.Network = this;
    }

    private void Log(string text)
    {
        if (_verbose)
        {
            Debug.Log("Ad network: " + text);
        }
    }

    private sealed record LoadedAd(AdInfo Info, double ExpiresAt, bool FailsToDisplay);
}

/// <summary>Runs the simulated network's clock-driven work every frame, in real time.</summary>
internal sealed class AdNetworkDriver : Component
{
    public SimulatedAdNetwork? Network { get; set; }

    protected internal override void Update() => Network?.Tick(Time.UnscaledTime);
}
