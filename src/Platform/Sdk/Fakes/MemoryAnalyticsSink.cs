namespace Mergefall.Platform.Sdk.Fakes;

/// <summary>One event as a recorder was given it.</summary>
public sealed record RecordedAnalyticsEvent(string Sdk, string Name, IReadOnlyList<AnalyticsParameter> Parameters);

/// <summary>Keeps every recorded event in a list, for tests.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    public List<RecordedAnalyticsEvent> Events { get; } = [];

    public void Record(string sdk, string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        Events.Add(new RecordedAnalyticsEvent(sdk, name, [.. parameters]));

    /// <summary>The events of one SDK.</summary>
    public IReadOnlyList<RecordedAnalyticsEvent> Of(string sdk) => Events.FindAll(e => e.Sdk == sdk);
}
