/*
 * Builds the operator's HTML as one string, appended piece by piece to a StringBuilder that is
 * passed from helper to helper. Head opens the document and its body, the sections follow, and the
 * public method that called Head must append the closing tags. Render makes the full console and
 * Message a short page with a link back. Text that comes in from callers goes through E before it
 * is appended. The form field names are a contract with the handlers that read the posts, so a
 * name must be changed on both sides.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Mergefall.Backend;

/// <summary>The operator page: plain HTML, every value from the data folder or the store escaped.</summary>
internal static class OperatorPage
{
    /// <summary>
    /// Goes into the page unescaped, so it must stay a constant that holds no closing style tag.
    /// </summary>
    private const string Style = """
        body{font-family:system-ui,sans-serif;margin:24px;background:#f4f1ea;color:#222;max-width:960px}
        h1{margin:0 0 4px}h2{margin-top:28px;border-bottom:2px solid #d9c9a3;padding-bottom:4px}
        table{border-collapse:collapse;width:100%;background:#fff}td,th{border:1px solid #ddd;padding:4px 8px;text-align:left;font-size:14px}
        th{background:#efe6d2}.num{text-align:right;font-variant-numeric:tabular-nums}
        form{background:#fff;border:1px solid #ddd;padding:12px;margin:8px 0}label{margin-right:16px}
        .on{color:#b00020;font-weight:bold}.notice{background:#dff3df;border:1px solid #9c9;padding:6px 10px}
        input[type=text],input[type=password],input[type=number]{padding:3px 6px}
        """;

    /// <summary>
    /// Reads only what it is given and touches no store or file, so the page is a snapshot of the
    /// moment the caller gathered the arguments. A null notice leaves the notice box out.
    /// </summary>
    public static string Render(SwitchState switches, IReadOnlyList<KeyValuePair<string, string>> values,
        IReadOnlyList<(string Name, string Sdk, long Count)> counts, IReadOnlyDictionary<string, AdFormatSettings> ads, string? notice, string crossPromos = "")
    {
        var html = new StringBuilder(4096);
        Head(html, "Mergefall backend");
        html.Append("<h1>Mergefall backend</h1><p>Operator console. Changes need the token from the data folder's file <code>operator-token</code>.</p>");
        if (notice != null)
        {
            html.Append("<p class=\"notice\">").Append(E(notice)).Append("</p>");
        }

        // ActiveSwitches returns finished markup and is appended without E; escaping it again
        // would show its span tag as text.
        html.Append("<h2>Network fault switches</h2><p>Active: ").Append(ActiveSwitches(switches)).Append("</p>");
        html.Append("<form method=\"post\" action=\"/operator/form/switches\" id=\"switches\">");
        // Each form is posted on its own and the browser sends only that form's fields, so each
        // one needs its own token box.
        Token(html);
        Check(html, "outage", "Outage (drop connections)", switches.Outage);
        Check(html, "fail", "HTTP 500", switches.Fail);
        Check(html, "garbled", "Garbled body", switches.Garbled);
        Check(html, "empty", "Empty body", switches.Empty);
        // The bounds here only guide the browser; FormSwitches checks the posted number again
        // against the same MaxDelayMs. Invariant formatting keeps the digits in the plain form a
        // number input accepts.
        html.Append("<label>Delay <input type=\"number\" name=\"delayMs\" min=\"0\" max=\"")
            .Append(SwitchState.MaxDelayMs.ToString(CultureInfo.InvariantCulture)).Append("\" value=\"")
            .Append(switches.DelayMs.ToString(CultureInfo.InvariantCulture)).Append("\"> ms</label>");
        html.Append("<button type=\"submit\">Save switches</button></form>");

        AdNetworkForm(html, ads);

        html.Append("<h2>Remote values</h2><form method=\"post\" action=\"/operator/form/remote-value\" id=\"remote-value\">");
        Token(html);
        // The datalist only suggests the known keys; the box takes free text, so a new key can be
        // added as well.
        html.Append("<label>Key <input type=\"text\" name=\"key\" list=\"keys\" size=\"36\"></label>")
            .Append("<label>Value <input type=\"text\" name=\"value\" size=\"24\"></label><button type=\"submit\">Set value</button>")
            .Append("<datalist id=\"keys\">");
        foreach (var (key, _) in values)
        {
            html.Append("<option value=\"").Append(E(key)).Append("\">");
        }

        html.Append("</datalist></form><table><tr><th>Key</th><th>Value</th></tr>");
        foreach (var (key, value) in values)
        {
            html.Append("<tr><td>").Append(E(key)).Append("</td><td>").Append(E(value)).Append("</td></tr>");
        }

        // The placeholder is shown as it is stored, unreplaced, so saving the list again does not
        // fix it to one address.
        html.Append("</table><h2>Cross-promotion list</h2>")
            .Append("<p>One object with a <code>games</code> array; <code>{self}</code> stands for this server's address.</p>")
            .Append("<form method=\"post\" action=\"/operator/form/cross-promos\" id=\"cross-promos\">");
        Token(html);
        html.Append("<textarea name=\"list\" rows=\"14\" cols=\"100\" spellcheck=\"false\">").Append(E(crossPromos))
            .Append("</textarea><br><button type=\"submit\">Save list</button></form>");

        html.Append("<h2>Analytics events</h2>");
        if (counts.Count == 0)
        {
            html.Append("<p>No events stored yet.</p>");
        }
        else
        {
            CountTable(html, counts);
        }

        return html.Append("</body></html>").ToString();
    }

    /// <summary>One row per event name, one column per SDK that sent anything, and the totals.</summary>
    private static void CountTable(StringBuilder html, IReadOnlyList<(string Name, string Sdk, long Count)> counts)
    {
        // The columns are the distinct SDK names in ordinal order, and this list also fixes the
        // index each SDK has in the totals array below.
        var sdks = counts.Select(c => c.Sdk).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        html.Append("<table id=\"counts\"><tr><th>Event</th>");
        foreach (var sdk in sdks)
        {
            html.Append("<th class=\"num\">").Append(E(sdk)).Append("</th>");
        }

        html.Append("<th class=\"num\">All</th></tr>");
        var columns = new long[sdks.Count];
        // Rows come in the order in which each event name first appears in counts. For (a, X, 3),
        // (a, Y, 2), (b, X, 1) the table reads a: 3, 2, 5; b: 1, 0, 1; All: 4, 2, 6.
        foreach (var group in counts.GroupBy(c => c.Name, StringComparer.Ordinal))
        {
            html.Append("<tr><td>").Append(E(group.Key)).Append("</td>");
            long row = 0;
            for (var i = 0; i < sdks.Count; i++)
            {
                // A pair that was never counted has no entry, and the sum over nothing gives the 0
                // its cell needs.
                var n = group.Where(c => c.Sdk == sdks[i]).Sum(c => c.Count);
                columns[i] += n;
                row += n;
                html.Append("<td class=\"num\">").Append(n.ToString(CultureInfo.InvariantCulture)).Append("</td>");
            }

            html.Append("<td class=\"num\">").Append(row.ToString(CultureInfo.InvariantCulture)).Append("</td></tr>");
        }

        html.Append("<tr><th>All</th>");
        foreach (var n in columns)
        {
            html.Append("<th class=\"num\">").Append(n.ToString(CultureInfo.InvariantCulture)).Append("</th>");
        }

        // The row totals and the column totals add up the same cells, so summing the columns gives
        // the total for both directions.
        html.Append("<th class=\"num\">").Append(columns.Sum().ToString(CultureInfo.InvariantCulture)).Append("</th></tr></table>");
    }

    /// <summary>
    /// A complete page by itself; title and text are escaped here, so callers pass plain text and
    /// any markup in it shows literally.
    /// </summary>
    public static string Message(string title, string text)
    {
        var html = new StringBuilder();
        Head(html, title);
        return html.Append("<h1>").Append(E(title)).Append("</h1><p>").Append(E(text))
            .Append("</p><p><a href=\"/\">Back</a></p></body></html>").ToString();
    }

    private static void AdNetworkForm(StringBuilder html, IReadOnlyDictionary<string, AdFormatSettings> ads)
    {
        html.Append("<h2>Ad network</h2><form method=\"post\" action=\"/operator/form/ads\" id=\"ads\">");
        Token(html);
        html.Append("<table><tr><th>Format</th><th>Fill %</th><th>Latency ms</th><th>Load failure %</th><th>Display failure %</th><th>Expiry s</th></tr>");
        // Each format gives one row whose fields are named after it, "name.fill", "name.latency"
        // and so on, so one post carries all formats without clashes. The rates are held as
        // fractions and shown as percentages: 0.25 appears as 25.
        foreach (var (name, s) in ads)
        {
            html.Append("<tr><td>").Append(E(name)).Append("</td>");
            Number(html, name + ".fill", s.FillRate * 100);
            Number(html, name + ".latency", s.LatencyMs);
            Number(html, name + ".loadFailure", s.LoadFailureRate * 100);
            Number(html, name + ".displayFailure", s.DisplayFailureRate * 100);
            Number(html, name + ".expiry", s.ExpirySeconds);
            html.Append("</tr>");
        }

        html.Append("</table><button type=\"submit\">Save ad network</button></form>");
    }

    /// <summary>
    /// Rounding to at most three decimals hides binary noise: 0.29 * 100 is slightly under 29 as a
    /// double and still prints as "29". The invariant culture gives a decimal point, which a number
    /// input requires.
    /// </summary>
    private static void Number(StringBuilder html, string name, double value) =>
        html.Append("<td><input type=\"number\" step=\"any\" name=\"").Append(E(name)).Append("\" value=\"")
            .Append(value.ToString("0.###", CultureInfo.InvariantCulture)).Append("\" size=\"6\"></td>");

    private static void Head(StringBuilder html, string title) =>
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>").Append(E(title))
            .Append("</title><style>").Append(Style).Append("</style></head><body>");

    /// <summary>
    /// Gives "none" or a highlighted list, such as "delay 300 ms, HTTP 500". The result is HTML,
    /// and the joined text is escaped before the span is put around it.
    /// </summary>
    private static string ActiveSwitches(SwitchState s)
    {
        var on = new List<string>();
        if (s.Outage)
        {
            on.Add("outage");
        }

        if (s.DelayMs > 0)
        {
            on.Add($"delay {s.DelayMs.ToString(CultureInfo.InvariantCulture)} ms");
        }

        if (s.Fail)
        {
            on.Add("HTTP 500");
        }

        if (s.Garbled)
        {
            on.Add("garbled body");
        }

        if (s.Empty)
        {
            on.Add("empty body");
        }

        return on.Count == 0 ? "none" : "<span class=\"on\">" + E(string.Join(", ", on)) + "</span>";
    }

    /// <summary>
    /// The field is always empty when the page is drawn, so the operator types the token for each
    /// change. Its name is the one ReadOperatorForm and FormCrossPromos look up.
    /// </summary>
    private static void Token(StringBuilder html) =>
        html.Append("<label>Token <input type=\"password\" name=\"token\" autocomplete=\"off\" size=\"20\" required></label><br><br>");

    /// <summary>
    /// The name is written without escaping, so pass literals only; the label is escaped.
    /// </summary>
    private static void Check(StringBuilder html, string name, string label, bool on) =>
        html.Append("<label><input type=\"checkbox\" name=\"").Append(name).Append('"').Append(on ? " checked" : "")
            .Append("> ").Append(E(label)).Append("</label>");

    /// <summary>
    /// Also escapes quotes, so the result fits inside a double-quoted attribute as well as between
    /// tags. The default encoder turns characters outside basic Latin into numeric references,
    /// which browsers show as the characters themselves.
    /// </summary>
    private static string E(string text) => HtmlEncoder.Default.Encode(text);
}
