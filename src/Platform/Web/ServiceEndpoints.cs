namespace Mergefall.Platform.Web;

/// <summary>
/// Where the publisher's services are: the host sets them from the command line or from the backend it
/// started. Null until set; a service without an address answers as offline.
/// </summary>
public sealed class ServiceEndpoints : IWorldSystem
{
    /// <summary>The web services (remote values, analytics, cross-promotion), ending in "/".</summary>
    public Uri? ServicesUrl { get; set; }

    /// <summary>The time server whose answers carry the trusted "date" header.</summary>
    public Uri? TimeServerUrl { get; set; }

    /// <summary>An address under the services, or null when there are none.</summary>
    public string? Service(string relativePath) =>
        ServicesUrl == null ? null : new Uri(ServicesUrl, relativePath).AbsoluteUri;
}
