namespace Mergefall.Platform.Sdk;

/// <summary>The attribution SDK stand-in: an event's token is its name, its callback parameters its texts.</summary>
public sealed class AttributionRecorder(IAnalyticsSink sink) : IAttribution
{
    // Reused for every event (the sink copies what it keeps), with room for an event's few parameters.
    private readonly List<AnalyticsParameter> _list = new(8);

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        ArgumentNullException.ThrowIfNull(attributionEvent);
        var list = _list;
        list.Clear();
        foreach (var (key, value) in attributionEvent.CallbackParameters)
        {
            list.Add(AnalyticsParameter.OfText(key, value));
        }

        sink.Record(AnalyticsSdkNames.Attribution, attributionEvent.Token, list);
    }

    public void TrackAdRevenue(AttributionAdRevenue adRevenue)
    {
        ArgumentNullException.ThrowIfNull(adRevenue);
        var list = new List<AnalyticsParameter>
        {
            AnalyticsParameter.OfDouble("revenue", adRevenue.Revenue),
            AnalyticsParameter.OfText("currency", adRevenue.Currency),
            AnalyticsParameter.OfText("ad_network", adRevenue.AdRevenueNetwork),
            AnalyticsParameter.OfText("ad_unit", adRevenue.AdRevenueUnit),
            AnalyticsParameter.OfText("placement", adRevenue.AdRevenuePlacement),
        };
        foreach (var (key, value) in adRevenue.CallbackParameters)
        {
            list.Add(AnalyticsParameter.OfText(key, value));
        }

        sink.Record(AnalyticsSdkNames.AttributionAdRevenue, adRevenue.Source, list);
    }
}
