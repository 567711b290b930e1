namespace Mergefall.Platform.Sdk;

/// <summary>The social SDK stand-in: records app events once initialised.</summary>
public sealed class SocialRecorder(IAnalyticsSink sink) : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    /// <summary>When false, <see cref="Init"/> leaves the SDK uninitialised (a test's way to show the gate).</summary>
    public bool CanInitialize { get; set; } = true;

    public void Init() => IsInitialized = CanInitialize;

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        var list = new List<AnalyticsParameter>((parameters?.Count ?? 0) + 1);
        if (valueToSum is { } sum)
        {
            list.Add(AnalyticsParameter.OfDouble("_valueToSum", sum));
        }

        if (parameters != null)
        {
            foreach (var (key, value) in parameters)
            {
                list.Add(AnalyticsParameter.OfObject(key, value));
            }
        }

        sink.Record(AnalyticsSdkNames.Social, name, list);
    }
}
