namespace Mergefall.Platform.Sdk;

/// <summary>The names the recorders give their SDKs in the records.</summary>
public static class AnalyticsSdkNames
{
    public const string Social = "social";
    public const string AppAnalytics = "app_analytics";
    public const string Attribution = "attribution";
    public const string AttributionAdRevenue = "attribution_ad_revenue";
    public const string GameAnalytics = "game_analytics";
}
