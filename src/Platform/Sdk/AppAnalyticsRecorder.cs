/*
 * Passes each event on to the sink within the same call; a null name throws, while a null list is
 * recorded as empty.
 */
namespace Mergefall.Platform.Sdk;

/// <summary>The app-analytics SDK stand-in.</summary>
public sealed class AppAnalyticsRecorder(IAnalyticsSink sink) : IAppAnalytics
{
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        sink.Record(AnalyticsSdkNames.AppAnalytics, name, parameters ?? []);
    }
}
