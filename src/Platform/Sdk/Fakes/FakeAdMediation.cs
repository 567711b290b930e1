using Mergefall.Platform.Sdk.Ads;

namespace Mergefall.Platform.Sdk.Fakes;

/// <summary>
/// A scriptable ad mediation SDK for tests. It records every call; loads fill in the next frame unless
/// <see cref="Fill"/> is off; initialisation comes in the next frame when <see cref="AutoInitialize"/>, else
/// when the test calls <see cref="CompleteInitialization"/>. A show does nothing by itself: <see cref="OnShow"/>
/// or <see cref="Emit"/> scripts what the network reports. Every callback runs from the main-thread queue.
/// </summary>
public sealed class FakeAdMediation(World world) : IAdMediation
{
    // One set per format (indexed by the format): a set of strings shares the runtime's compiled code, where a
    // tuple key would be compiled on its first use, in the middle of a frame.
    private readonly HashSet<string>[] _ready = PerAdFormat.Tables<HashSet<string>>();

    // A load's answer waits in its format's queue and one delivery per format, made once, answers the oldest: a
    // banner reloads all session long, and a new call text, record and closure for each load would be garbage.
    private readonly Queue<PendingLoad>[] _loads = PerAdFormat.Tables<Queue<PendingLoad>>();
    private readonly Dictionary<string, string>[] _loadTexts = PerAdFormat.Tables<Dictionary<string, string>>();
    private readonly Dictionary<string, AdInfo>[] _infos = PerAdFormat.Tables<Dictionary<string, AdInfo>>();
    private Action[]? _deliveries;

    public bool IsInitialized { get; private set; }

    public event Action<string>? SdkInitialized;

    public AdFormatCallbacks Interstitial { get; } = new();

    public AdFormatCallbacks Rewarded { get; } = new();

    public AdFormatCallbacks Banner { get; } = new();

    /// <summary>Every call, in order, as "Name(format, unit)".</summary>
    public List<string> Calls { get; } = [];

    public bool AutoInitialize { get; set; } = true;

    /// <summary>Whether loads fill (ready) or fail with "No Fill".</summary>
    public bool Fill { get; set; } = true;

    /// <summary>What the network does when an ad is shown; by default nothing.</summary>
    public Action<AdFormat, string>? OnShow { get; set; }

    /// <summary>The ad record the fake reports.</summary>
    public static AdInfo InfoFor(AdFormat format, string unit) =>
        new(unit, format, "FakeNetwork", null, format == AdFormat.Banner ? 0.001 : 0.02, null);

    public void SetSdkKey(string sdkKey) => Calls.Add("SetSdkKey(" + sdkKey + ")");

    public void SetVerboseLogging(bool enabled) => Calls.Add("SetVerboseLogging(" + enabled + ")");

    public void InitializeSdk()
    {
        Calls.Add("InitializeSdk");
        if (AutoInitialize)
        {
            CompleteInitialization();
        }
    }

    /// <summary>Reports initialisation in the next frame.</summary>
    public void CompleteInitialization() => world.MainThread.Post(() =>
    {
        IsInitialized = true;
        SdkInitialized?.Invoke("{\"sdk\":\"fake\"}");
    });

    public void LoadAd(AdFormat format, string unit)
    {
        var texts = _loadTexts[(int)format];
        if (!texts.TryGetValue(unit, out var text))
        {
            text = $"LoadAd({format}, {unit})";
            texts[unit] = text;
        }

        Calls.Add(text);
        _loads[(int)format].Enqueue(new PendingLoad(unit, Fill));
        _deliveries ??= MakeDeliveries();
        world.MainThread.Post(_deliveries[(int)format]);
    }

    private Action[] MakeDeliveries()
    {
        var deliveries = new Action[_loads.Length];
        for (var i = 0; i < deliveries.Length; i++)
        {
            var format = (AdFormat)i;
            deliveries[i] = () => DeliverLoad(format);
        }

        return deliveries;
    }

    // Answers the format's oldest load as the network would: loaded (and ready, but for a banner) or no fill.
    private void DeliverLoad(AdFormat format)
    {
        var (unit, fill) = _loads[(int)format].Dequeue();
        var callbacks = CallbacksOf(format);
        if (fill)
        {
            if (format != AdFormat.Banner)
            {
                _ready[(int)format].Add(unit);
            }

            var infos = _infos[(int)format];
            if (!infos.TryGetValue(unit, out var info))
            {
                info = InfoFor(format, unit);
                infos[unit] = info;
            }

            callbacks.RaiseLoaded(unit, info);
        }
        else
        {
            callbacks.RaiseLoadFailed(unit, "No Fill");
        }
    }

    public bool IsAdReady(AdFormat format, string unit) => _ready[(int)format].Contains(unit);

    /// <summary>Marks an ad ready or not without a callback (an ad that expired unnoticed, for example).</summary>
    public void SetReady(AdFormat format, string unit, bool ready)
    {
        if (ready)
        {
            _ready[(int)format].Add(unit);
        }
        else
        {
            _ready[(int)format].Remove(unit);
        }
    }

    public void ShowAd(AdFormat format, string unit)
    {
        Calls.Add($"ShowAd({format}, {unit})");
        _ready[(int)format].Remove(unit);
        OnShow?.Invoke(format, unit);
    }

    public void CreateBanner(string unit)
    {
        Calls.Add("CreateBanner(" + unit + ")");
        LoadAd(AdFormat.Banner, unit);
    }

    public void ShowBanner(string unit) => Calls.Add("ShowBanner(" + unit + ")");

    public void HideBanner(string unit) => Calls.Add("HideBanner(" + unit + ")");

    public void StopBannerAutoRefresh(string unit) => Calls.Add("StopBannerAutoRefresh(" + unit + ")");

    /// <summary>Runs <paramref name="raise"/> on the format's callbacks from the main-thread queue (the next frame).</summary>
    public void Emit(AdFormat format, Action<AdFormatCallbacks, string> raise, string unit)
    {
        ArgumentNullException.ThrowIfNull(raise);
        var callbacks = CallbacksOf(format);
        world.MainThread.Post(() => raise(callbacks, unit));
    }

    private AdFormatCallbacks CallbacksOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => Banner,
    };

    private readonly record struct PendingLoad(string Unit, bool Fill);
}
