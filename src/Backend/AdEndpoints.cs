/*
 * Answers ad requests from the simulated network and lets the operator change its settings, either
 * as JSON (Set) or through the page's form (Form). Request checks the format and unit, waits out
 * the latency and then has AdNetwork draw the answer. Set and Form both check the operator's
 * token, build complete new settings from the current ones, and store them only after every entry
 * has passed. AdNetwork holds the shared state; nothing is kept here.
 */
using System.Globalization;
using System.Text.Json;

namespace Mergefall.Backend;

/// <summary>
/// GET /ads/request?format=...&amp;unit=...: after the format's latency, a JSON answer whose "result" is "fill"
/// (with the creative), "no_fill" or "failed" (with the error). The operator sets the network per format.
/// </summary>
internal static class AdEndpoints
{
    private const int MaxBodyBytes = 16 * 1024;

    public static async Task<IResult> Request(HttpContext context, AdNetwork network)
    {
        var kind = AdNetwork.ParseFormat(context.Request.Query["format"]);
        // A missing unit becomes an empty text, which ValidUnit refuses.
        var unit = context.Request.Query["unit"].ToString();
        if (kind == null)
        {
            return Results.BadRequest(new { error = "format must be interstitial, rewarded or banner" });
        }

        if (!ValidUnit(unit))
        {
            return Results.BadRequest(new { error = "unit: 1 to 100 letters, digits, '-' or '_'" });
        }

        // Only the delay is fixed here. Answer reads the settings again after the wait, so a
        // change made meanwhile already decides between fill, no fill and failure.
        var latency = network[kind.Value].LatencyMs;
        if (latency > 0)
        {
            try
            {
                await Task.Delay(latency, context.RequestAborted).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // The caller has gone. Returning before Answer leaves the network's random
                // sequence and served count untouched.
                return Results.Empty;
            }
        }

        // Creative is null both for no fill and for a failure; the flag tells them apart. Both are
        // normal JSON answers, not HTTP errors.
        var (creative, error, failed) = network.Answer(kind.Value, unit);
        return creative != null
            ? Results.Json(new { result = "fill", creative }, BackendApp.Json)
            : Results.Json(new { result = failed ? "failed" : "no_fill", error }, BackendApp.Json);
    }

    /// <summary>JSON of format name to any of "fillRate", "latencyMs", "loadFailureRate", "displayFailureRate", "expirySeconds".</summary>
    public static async Task<IResult> Set(HttpRequest request, OperatorToken token, AdNetwork network)
    {
        // Checked before the body is read, so a refused caller costs no parsing.
        if (!OperatorEndpoints.Authorized(request, token))
        {
            return OperatorEndpoints.Forbidden();
        }

        var (document, refusal) = await JsonBody.ReadAsync(request, MaxBodyBytes).ConfigureAwait(false);
        if (document == null)
        {
            return refusal!;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return Results.BadRequest(new { error = "the body must be one JSON object of format to settings" });
            }

            // Collected first and applied after the loop, so one bad entry changes nothing: a
            // valid "banner" followed by a "rewarded" with fillRate 2 leaves both as they were.
            var changes = new List<(AdFormatKind, AdFormatSettings)>();
            foreach (var p in document.RootElement.EnumerateObject())
            {
                // ParseFormat ignores letter case. A format named twice is read twice, each time
                // against the stored settings, and the last one stands.
                if (AdNetwork.ParseFormat(p.Name) is not { } kind || p.Value.ValueKind != JsonValueKind.Object)
                {
                    return Results.BadRequest(new { error = $"\"{p.Name}\": formats are interstitial, rewarded and banner, each an object" });
                }

                try
                {
                    var s = Read(p.Value, network[kind]);
                    // AdNetwork's setter throws on the same problems; asking here turns them into
                    // a 400 that names the format.
                    if (s.Problem() is { } problem)
                    {
                        return Results.BadRequest(new { error = $"{p.Name}: {problem}" });
                    }

                    changes.Add((kind, s));
                }
                catch (FormatException e)
                {
                    // Thrown by Double and Int when a field has the wrong type.
                    return Results.BadRequest(new { error = $"{p.Name}: {e.Message}" });
                }
            }

            foreach (var (kind, s) in changes)
            {
                network[kind] = s;
            }

            return Results.Json(State(network), BackendApp.Json);
        }
    }

    /// <summary>The page's form: per format the fields "{format}.fill" (percent), ".latency", ".loadFailure", ".displayFailure" (percent), ".expiry".</summary>
    public static async Task<IResult> Form(HttpRequest request, OperatorToken token, AdNetwork network)
    {
        // Read before the token check, unlike in Set, because the token is itself a form field.
        var form = await OperatorEndpoints.ReadForm(request).ConfigureAwait(false);
        if (form == null)
        {
            return Results.BadRequest("expected a form");
        }

        if (!token.Matches(form["token"]))
        {
            return OperatorEndpoints.FormForbidden();
        }

        var changes = new List<(AdFormatKind, AdFormatSettings)>();
        foreach (var kind in Enum.GetValues<AdFormatKind>())
        {
            var name = kind.ToString().ToLowerInvariant();
            var old = network[kind];
            // The page shows rates in percent while the settings hold shares, so the fallback is
            // multiplied by 100 here and divided again below: "85" is stored as 0.85, and a blank
            // field keeps its old rate.
            if (!Number(form[name + ".fill"], old.FillRate * 100, out var fill)
                || !Number(form[name + ".latency"], old.LatencyMs, out var latency)
                || !Number(form[name + ".loadFailure"], old.LoadFailureRate * 100, out var load)
                || !Number(form[name + ".displayFailure"], old.DisplayFailureRate * 100, out var display)
                || !Number(form[name + ".expiry"], old.ExpirySeconds, out var expiry))
            {
                return Results.BadRequest($"{name}: every field is a number");
            }

            // The casts drop any fraction of latency and expiry: "250.9" becomes 250.
            var s = new AdFormatSettings
            {
                FillRate = fill / 100,
                LatencyMs = (int)latency,
                LoadFailureRate = load / 100,
                DisplayFailureRate = display / 100,
                ExpirySeconds = (int)expiry,
            };
            if (s.Problem() is { } problem)
            {
                return Results.BadRequest($"{name}: {problem}");
            }

            changes.Add((kind, s));
        }

        // As in Set, reached only when every format is valid.
        foreach (var (kind, s) in changes)
        {
            network[kind] = s;
        }

        return Results.Redirect("/?saved=ads");
    }

    /// <summary>
    /// Keys are the lower-case names that ParseFormat accepts, so they can be used again as keys in
    /// a Set body.
    /// </summary>
    public static Dictionary<string, AdFormatSettings> State(AdNetwork network) =>
        Enum.GetValues<AdFormatKind>().ToDictionary(k => k.ToString().ToLowerInvariant(), k => network[k]);

    /// <summary>
    /// The length is tested first, so an overlong unit is refused without scanning it. Only ASCII
    /// counts: "é" is not a letter here.
    /// </summary>
    internal static bool ValidUnit(string unit) =>
        unit.Length is > 0 and <= 100 && unit.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// Makes a changed copy; a field that is absent keeps its value from s, so a body need only
    /// name what changes.
    /// </summary>
    private static AdFormatSettings Read(JsonElement e, AdFormatSettings s) => s with
    {
        FillRate = Double(e, "fillRate") ?? s.FillRate,
        LatencyMs = Int(e, "latencyMs") ?? s.LatencyMs,
        LoadFailureRate = Double(e, "loadFailureRate") ?? s.LoadFailureRate,
        DisplayFailureRate = Double(e, "displayFailureRate") ?? s.DisplayFailureRate,
        ExpirySeconds = Int(e, "expirySeconds") ?? s.ExpirySeconds,
    };

    /// <summary>
    /// Null means only that the property is absent. A property that is present with a JSON null or
    /// a text throws instead.
    /// </summary>
    private static double? Double(JsonElement e, string name) =>
        !e.TryGetProperty(name, out var v) ? null
        : v.ValueKind == JsonValueKind.Number ? v.GetDouble()
        : throw new FormatException($"\"{name}\" must be a number");

    /// <summary>
    /// A fraction such as 1.5 or a number beyond the int range throws as well, and is not rounded
    /// or cut.
    /// </summary>
    private static int? Int(JsonElement e, string name) =>
        !e.TryGetProperty(name, out var v) ? null
        : v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i
        : throw new FormatException($"\"{name}\" must be a whole number");

    /// <summary>
    /// A missing or blank field succeeds with the fallback. Otherwise the text is read with a point
    /// as the decimal sign, so "1,5" fails, and so do "NaN" and "Infinity", which the parser alone
    /// would accept.
    /// </summary>
    private static bool Number(string? text, double fallback, out double value)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            value = fallback;
            return true;
        }

        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }
}
