namespace Mergefall.Platform.Sdk;

/// <summary>Where the recorders put what they are given: the outbox on the desktop, a list in tests.</summary>
public interface IAnalyticsSink
{
    /// <summary>
    /// Keeps one event of one SDK: its name and its parameters in the order given. The recorders reuse the list for
    /// their next event, so a sink copies what it keeps.
    /// </summary>
    void Record(string sdk, string name, IReadOnlyList<AnalyticsParameter> parameters);
}
