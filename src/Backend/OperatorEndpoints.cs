/*
 * Serves the operator's requests in two styles over the same state: JSON endpoints and form posts
 * from the HTML page. A JSON change goes through ReadOperatorObject, which checks the token header
 * before it reads the body; a form is read first, because its token is one of its fields. The read
 * helpers give back either the parsed body or a ready refusal, which the handler returns as it
 * stands. A form post that succeeds redirects to "/" with a "saved" word, and Page turns that word
 * into its notice.
 */
using System.Globalization;
using System.Text.Json;

namespace Mergefall.Backend;

/// <summary>
/// The operator side: the page at "/", and the endpoints that change switches and remote values. Every change
/// needs the operator token, in the <see cref="OperatorToken.HeaderName"/> header (JSON endpoints) or in the
/// page's form field "token".
/// </summary>
internal static class OperatorEndpoints
{
    /// <summary>
    /// Bound on one request body, 65536 bytes: passed to JsonBody for JSON, and compared with the
    /// declared length in ReadForm for forms.
    /// </summary>
    private const int MaxBodyBytes = 64 * 1024;

    public static IResult Page(HttpContext context, FaultSwitches switches, RemoteValuesFile values, AnalyticsStore store, AdNetwork ads, CrossPromoFile crossPromos)
    {
        // The query word only picks one of these fixed sentences, so its own text never reaches
        // the page. A missing or unknown word gives null, and Render then leaves the notice out.
        // The words must match those in the redirects of the form handlers.
        var notice = context.Request.Query["saved"].ToString() switch
        {
            "switches" => "Switches saved.",
            "value" => "Remote value saved.",
            "cross-promos" => "Cross-promotion list saved.",
            "ads" => "Ad network saved.",
            _ => null,
        };
        return Results.Content(OperatorPage.Render(switches.State, values.Current(), store.CountsByNameAndSdk(), AdEndpoints.State(ads), notice, crossPromos.Current()), "text/html; charset=utf-8");
    }

    public static IResult State(HttpRequest request, OperatorToken token, FaultSwitches switches, RemoteValuesFile values, AnalyticsStore store, AdNetwork ads)
    {
        // Reading the state needs the token too, though nothing is changed here.
        if (!Authorized(request, token))
        {
            return Forbidden();
        }

        return Results.Json(new
        {
            switches = switches.State,
            values = values.Current().ToDictionary(p => p.Key, p => p.Value),
            counts = store.CountsByName().ToDictionary(p => p.Key, p => p.Value),
            ads = AdEndpoints.State(ads),
        }, BackendApp.Json);
    }

    /// <summary>JSON with any of "outage", "delayMs", "fail", "garbled", "empty"; keys left out keep their value.</summary>
    public static async Task<IResult> SetSwitches(HttpRequest request, OperatorToken token, FaultSwitches switches)
    {
        var (document, refusal) = await ReadOperatorObject(request, token, "the body must be one JSON object").ConfigureAwait(false);
        if (document == null)
        {
            return refusal!;
        }

        // ReadOperatorObject hands over an open document, so it is disposed here, after the last
        // read of its elements.
        using (document)
        {
            var root = document.RootElement;
            var s = switches.State;
            try
            {
                // Bool and Delay give null for a missing key, so ?? keeps the present setting:
                // {"fail":true} sent while the delay is 300 turns Fail on and leaves 300 alone.
                // The copy is built in a local, so a FormatException on any key leaves the live
                // switches untouched.
                s = s with
                {
                    Outage = Bool(root, "outage") ?? s.Outage,
                    DelayMs = Delay(root) ?? s.DelayMs,
                    Fail = Bool(root, "fail") ?? s.Fail,
                    Garbled = Bool(root, "garbled") ?? s.Garbled,
                    Empty = Bool(root, "empty") ?? s.Empty,
                };
            }
            catch (FormatException e)
            {
                return Results.BadRequest(new { error = e.Message });
            }

            switches.State = s;
            return Results.Json(s, BackendApp.Json);
        }
    }

    /// <summary>A JSON object of key to text; each key is set (new keys are added).</summary>
    public static async Task<IResult> SetRemoteValues(HttpRequest request, OperatorToken token, RemoteValuesFile values)
    {
        var (document, refusal) = await ReadOperatorObject(request, token, "the body must be one JSON object of key to text").ConfigureAwait(false);
        if (document == null)
        {
            return refusal!;
        }

        using (document)
        {
            // The pairs are gathered and checked before Set is called, so one bad pair refuses the
            // whole request: {"a_b":"1","C":"2"} stores nothing, not even a_b.
            var changes = new List<KeyValuePair<string, string>>();
            foreach (var p in document.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String || !ValidKey(p.Name))
                {
                    return Results.BadRequest(new { error = $"\"{p.Name}\": keys are lower-case words joined by underscores, values are texts" });
                }

                changes.Add(new(p.Name, p.Value.GetString()!));
            }

            values.Set(changes);
            return Results.Json(values.Current().ToDictionary(p => p.Key, p => p.Value));
        }
    }

    /// <summary>
    /// Replaces the whole switch state, unlike SetSwitches, which merges: a form shows every
    /// switch, so what it leaves out counts as off.
    /// </summary>
    public static async Task<IResult> FormSwitches(HttpRequest request, OperatorToken token, FaultSwitches switches)
    {
        var (form, refusal) = await ReadOperatorForm(request, token).ConfigureAwait(false);
        if (form == null)
        {
            return refusal!;
        }

        var delayText = form["delayMs"].ToString();
        var delay = 0;
        // An empty or missing field skips the parse and leaves the delay at 0. NumberStyles.None
        // takes bare digits only, so "-5", "+5" and " 5" are refused and no check for negative
        // numbers is needed.
        if (delayText.Length > 0
            && (!int.TryParse(delayText, NumberStyles.None, CultureInfo.InvariantCulture, out delay) || delay > SwitchState.MaxDelayMs))
        {
            return Results.BadRequest($"delay: milliseconds from 0 to {SwitchState.MaxDelayMs}");
        }

        // Browsers send a checkbox only when it is ticked, so the presence of the field is the
        // answer and its value is not looked at.
        switches.State = new SwitchState
        {
            Outage = form.ContainsKey("outage"),
            DelayMs = delay,
            Fail = form.ContainsKey("fail"),
            Garbled = form.ContainsKey("garbled"),
            Empty = form.ContainsKey("empty"),
        };
        return Results.Redirect("/?saved=switches");
    }

    public static async Task<IResult> FormRemoteValue(HttpRequest request, OperatorToken token, RemoteValuesFile values)
    {
        var (form, refusal) = await ReadOperatorForm(request, token).ConfigureAwait(false);
        if (form == null)
        {
            return refusal!;
        }

        // The key is trimmed, so a stray space around it does not fail ValidKey; the value is
        // stored just as typed, spaces included.
        var key = form["key"].ToString().Trim();
        if (!ValidKey(key))
        {
            return Results.BadRequest("key: lower-case words joined by underscores");
        }

        values.Set([new(key, form["value"].ToString())]);
        return Results.Redirect("/?saved=value");
    }

    public static async Task<IResult> FormCrossPromos(HttpRequest request, OperatorToken token, CrossPromoFile crossPromos)
    {
        var form = await ReadForm(request).ConfigureAwait(false);
        if (form == null)
        {
            return Results.BadRequest("expected a form");
        }

        if (!token.Matches(form["token"]))
        {
            return FormForbidden();
        }

        // Set answers with a text that describes the problem, or null once the list is accepted;
        // the text is shown on a page with status 400.
        if (crossPromos.Set(form["list"].ToString()) is { } problem)
        {
            return Results.Content(OperatorPage.Message("List not saved", problem), "text/html; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
        }

        return Results.Redirect("/?saved=cross-promos");
    }

    /// <summary>
    /// Takes 1 to 100 characters from a-z, 0-9 and the underscore. Underscores may stand anywhere,
    /// so "level_2" and "_x" both pass, while "Level" and "a-b" do not.
    /// </summary>
    internal static bool ValidKey(string key) =>
        key.Length is > 0 and <= 100 && key.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_');

    /// <summary>
    /// The operator header wins; an Authorization header is looked at only when that one is missing
    /// or empty. The scheme matches in any case, so "bearer abc " gives "abc". With neither header
    /// the value stays empty, which Matches refuses.
    /// </summary>
    internal static bool Authorized(HttpRequest request, OperatorToken token)
    {
        var value = request.Headers[OperatorToken.HeaderName].ToString();
        if (value.Length == 0 && request.Headers.Authorization.ToString() is { } auth
            && auth.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
        {
            value = auth["Bearer ".Length..].Trim();
        }

        return token.Matches(value);
    }

    /// <summary>
    /// The refusal for JSON endpoints; FormForbidden gives the same status as an HTML page, for a
    /// person at a browser.
    /// </summary>
    internal static IResult Forbidden() =>
        Results.Json(new { error = "a valid operator token is required" }, statusCode: StatusCodes.Status403Forbidden);

    internal static IResult FormForbidden() =>
        Results.Content(OperatorPage.Message("Wrong operator token", "The token is in the backend's data folder, file \"operator-token\"."),
            "text/html; charset=utf-8", statusCode: StatusCodes.Status403Forbidden);

    // The token first, then the body: a request without the token learns nothing of what the body should be.
    private static async Task<(JsonDocument? Document, IResult? Refusal)> ReadOperatorObject(HttpRequest request, OperatorToken token, string notAnObject)
    {
        if (!Authorized(request, token))
        {
            return (null, Forbidden());
        }

        var (document, refusal) = await JsonBody.ReadAsync(request, MaxBodyBytes).ConfigureAwait(false);
        if (document == null)
        {
            return (null, refusal);
        }

        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            // The caller gets no document on this path and so could not dispose it; it has to be
            // released here.
            document.Dispose();
            return (null, Results.BadRequest(new { error = notAnObject }));
        }

        return (document, null);
    }

    // A page form carries the token in its field "token"; the refusal is the answer when the form or the token is wrong.
    private static async Task<(IFormCollection? Form, IResult? Refusal)> ReadOperatorForm(HttpRequest request, OperatorToken token)
    {
        var form = await ReadForm(request).ConfigureAwait(false);
        if (form == null)
        {
            return (null, Results.BadRequest("expected a form"));
        }

        return token.Matches(form["token"]) ? (form, null) : (null, FormForbidden());
    }

    internal static async Task<IFormCollection?> ReadForm(HttpRequest request)
    {
        // The size is judged before any of the body is read, so a post that declares no length,
        // such as a chunked one, is refused too. Exactly 65536 bytes still passes.
        if (!request.HasFormContentType || request.ContentLength is null or > MaxBodyBytes)
        {
            return null;
        }

        try
        {
            return await request.ReadFormAsync(request.HttpContext.RequestAborted).ConfigureAwait(false);
        }
        catch (InvalidDataException)
        {
            // A malformed form, or one over the form reader's own limits, ends as null like a
            // wrong content type, so callers have one case to answer.
            return null;
        }
    }

    /// <summary>
    /// A missing key is null, meaning "keep"; a JSON null is present and therefore an error, as are
    /// "true" in quotes and 1.
    /// </summary>
    private static bool? Bool(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v))
        {
            return null;
        }

        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"\"{name}\" must be true or false"),
        };
    }

    private static int? Delay(JsonElement root)
    {
        if (!root.TryGetProperty("delayMs", out var v))
        {
            return null;
        }

        // A fraction such as 1.5, a number too large for an int and one outside the range all end
        // in the same FormatException, which SetSwitches turns into a 400.
        return v.TryGetInt32(out var ms) && ms is >= 0 and <= SwitchState.MaxDelayMs
            ? ms
            : throw new FormatException($"\"delayMs\" must be milliseconds from 0 to {SwitchState.MaxDelayMs}");
    }
}
