/*
 * Takes in batches of analytics events and stores each batch at most once by its id. Post reads
 * the body with a size limit, has TryRead turn the JSON into a batch id and a list of events, and
 * passes both to AnalyticsStore. A batch is taken whole or refused whole: the first invalid event
 * ends the reading before the store is called.
 */
using System.Text.Json;

namespace Mergefall.Backend;

/// <summary>
/// POST /analytics/batches: {"batchId": "...", "events": [{"seq": 1, "sdk": "...", "name": "...", "params": [...],
/// "time": "..."}]}. Answers {"stored": n, "duplicate": bool}; a batch id seen before stores nothing and still succeeds.
/// </summary>
internal static class AnalyticsEndpoint
{
    public const int MaxBodyBytes = 1024 * 1024;
    public const int MaxEvents = 1000;
    private const int MaxIdLength = 128;
    private const int MaxNameLength = 256;

    public static async Task<IResult> Post(HttpRequest request, AnalyticsStore store)
    {
        var (document, refusal) = await JsonBody.ReadAsync(request, MaxBodyBytes).ConfigureAwait(false);
        if (document == null)
        {
            return refusal!;
        }

        using (document)
        {
            if (!TryRead(document.RootElement, out var batchId, out var events, out var error))
            {
                return Results.BadRequest(new { error });
            }

            var stored = await store.StoreBatchAsync(batchId, events, request.HttpContext.RequestAborted).ConfigureAwait(false);
            // StoreBatchAsync returns false for an id it already has. That is reported as 0 stored
            // and not as an error, so a sender can safely repeat a batch whose answer it lost.
            return Results.Json(new { stored = stored ? events.Count : 0, duplicate = !stored });
        }
    }

    /// <summary>
    /// The out values are usable only when this returns true; after a failure events may hold those
    /// read before the bad one.
    /// </summary>
    internal static bool TryRead(JsonElement root, out string batchId, out List<AnalyticsEvent> events, out string? error)
    {
        batchId = "";
        events = [];
        error = null;
        if (root.ValueKind != JsonValueKind.Object)
        {
            error = "the body must be one JSON object";
            return false;
        }

        // The kind is tested before GetString, which throws on numbers and objects.
        if (!root.TryGetProperty("batchId", out var id) || id.ValueKind != JsonValueKind.String
            || id.GetString() is not { Length: > 0 and <= MaxIdLength } idText)
        {
            error = $"\"batchId\" must be a text of 1 to {MaxIdLength} characters";
            return false;
        }

        batchId = idText;
        if (!root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            error = "\"events\" must be an array";
            return false;
        }

        // Tested before the loop, so an oversized batch builds no events. An empty array passes.
        if (list.GetArrayLength() > MaxEvents)
        {
            error = $"a batch holds at most {MaxEvents} events";
            return false;
        }

        var position = 0;
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object
                || !e.TryGetProperty("seq", out var seq) || !seq.TryGetInt64(out var seqValue)
                || !TryText(e, "sdk", out var sdk) || !TryText(e, "name", out var name)
                || !e.TryGetProperty("params", out var parameters) || parameters.ValueKind != JsonValueKind.Array)
            {
                error = $"event {position} needs \"seq\" (integer), \"sdk\" and \"name\" (texts up to {MaxNameLength} characters) and \"params\" (array)";
                return false;
            }

            // Time is optional: if it is missing or not a text, the event is kept with null.
            var time = e.TryGetProperty("time", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
            // The parameters are kept as raw JSON text, a string of its own that outlives the
            // document. Position counts from 0, so an error about "event 2" means the third.
            events.Add(new AnalyticsEvent(seqValue, sdk, name, parameters.GetRawText(), time));
            position++;
        }

        return true;
    }

    /// <summary>
    /// Fails on an empty text as well as on one over the limit.
    /// </summary>
    private static bool TryText(JsonElement e, string property, out string text)
    {
        text = "";
        if (!e.TryGetProperty(property, out var value) || value.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        text = value.GetString()!;
        return text.Length is > 0 and <= MaxNameLength;
    }
}
