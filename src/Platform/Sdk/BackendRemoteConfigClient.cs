using System.Text.Json;
using Mergefall.Platform.Timing;
using Mergefall.Platform.Web;

namespace Mergefall.Platform.Sdk;

/// <summary>
/// The desktop remote-config client: fetches the backend's "remote-config" (one JSON object of key to text)
/// with the ETag of its last answer, so an unchanged set answers 304 and is taken from memory. No answer or a
/// timed-out one faults the fetch; an error status or a body that is not such an object completes it with a
/// failed last-fetch status.
/// </summary>
public sealed class BackendRemoteConfigClient(World world) : RemoteConfigClientBase(world)
{
    /// <summary>How long a fetch may take.</summary>
    public static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(8);

    private string? _etag;
    private List<KeyValuePair<string, string>>? _lastBody;

    public override void CheckAndFixDependencies(Action<DependencyStatus> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        DefaultApp ??= new SdkApp();
        Later(() => done(DependencyStatus.Available));
    }

    public override void Fetch(TimeSpan cacheExpiration, Action<SdkTaskStatus> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var url = World.GetSystem<ServiceEndpoints>().Service("remote-config");
        if (url == null)
        {
            LastFetchStatus = LastFetchStatus.Failure;
            Later(() => done(SdkTaskStatus.Faulted));
            return;
        }

        LastFetchStatus = LastFetchStatus.Pending;
        var headers = _etag != null && _lastBody != null && cacheExpiration >= TimeSpan.Zero
            ? new[] { new KeyValuePair<string, string>("If-None-Match", _etag) }
            : null;
        World.GetSystem<WebRequests>().Get(url, r => OnAnswer(r, done), headers, FetchTimeout);
    }

    private void OnAnswer(WebResult result, Action<SdkTaskStatus> done)
    {
        if (result.Kind == WebResultKind.ConnectionError)
        {
            Debug.LogWarning("Remote config: no answer from the service (" + result.Error + ")");
            LastFetchStatus = LastFetchStatus.Failure;
            done(SdkTaskStatus.Faulted);
            return;
        }

        if (result.StatusCode == 304 && _lastBody != null)
        {
            Fetched([.. _lastBody], DeviceClock.UtcNow);
            done(SdkTaskStatus.RanToCompletion);
            return;
        }

        var values = result.Kind == WebResultKind.Success ? Parse(result.Text) : null;
        if (values == null)
        {
            Debug.LogWarning($"Remote config: the service's answer cannot be used (HTTP {result.StatusCode}, {result.Text.Length} characters)");
            LastFetchStatus = LastFetchStatus.Failure;
            done(SdkTaskStatus.RanToCompletion);
            return;
        }

        _etag = result.GetHeader("ETag");
        _lastBody = values;
        Fetched([.. values], DeviceClock.UtcNow);
        done(SdkTaskStatus.RanToCompletion);
    }

    /// <summary>The pairs of a JSON object of key to text, in order; null for anything else.</summary>
    internal static List<KeyValuePair<string, string>>? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var list = new List<KeyValuePair<string, string>>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    return null;
                }

                list.Add(new(p.Name, p.Value.GetString()!));
            }

            return list;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
