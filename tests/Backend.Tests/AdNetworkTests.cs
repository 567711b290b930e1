/*
 * Checks the ad network of the backend: what a request is answered with, how settings shape the
 * answer, and who may change them. Most tests start their own TestBackend with command-line
 * settings as key and value pairs, then ask over HTTP through Request; the fill-rate test calls
 * AdNetwork directly. Settings come in by three routes, the command line, operator JSON and the
 * page form, and the tests read the effect back from the answers or from the AdNetwork service.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;

namespace Mergefall.Backend.Tests;

public sealed class AdNetworkTests
{
    /// <summary>
    /// Expects 200 for every outcome, since "no_fill" and "failed" are reported in the body's
    /// result and not by the status. Refused requests therefore need their own call.
    /// </summary>
    private static async Task<JsonElement> Request(HttpClient client, string format, string unit = "unit-1")
    {
        using var response = await client.GetAsync(new Uri($"/ads/request?format={format}&unit={unit}", UriKind.Relative));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // The document is disposed on return, so the element is cloned to stay readable for the
        // caller.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Each row gives a format and the range its revenue must fall in, both ends included.
    /// </summary>
    [Theory]
    [InlineData("interstitial", 0.004, 0.02)]
    [InlineData("rewarded", 0.01, 0.045)]
    [InlineData("banner", 0.0004, 0.002)]
    public async Task A_filled_request_carries_a_creative_for_its_format_and_unit(string format, double low, double high)
    {
        using var backend = new TestBackend(null, ("ad-latency", "0"));
        using var client = backend.CreateClient();

        var answer = await Request(client, format, "main_unit");

        Assert.Equal("fill", answer.GetProperty("result").GetString());
        var c = answer.GetProperty("creative");
        Assert.Equal(format, c.GetProperty("format").GetString());
        Assert.Equal("main_unit", c.GetProperty("unit").GetString());
        // The field name doubles as the failure message, so a failed run tells which field was
        // empty.
        foreach (var field in new[] { "id", "advertiser", "headline", "callToAction", "network", "pattern" })
        {
            Assert.False(string.IsNullOrEmpty(c.GetProperty(field).GetString()), field);
        }

        Assert.Matches("^#[0-9A-F]{6}$", c.GetProperty("topColor").GetString()!);
        Assert.InRange(c.GetProperty("revenue").GetDouble(), low, high);
        Assert.False(c.GetProperty("failsToDisplay").GetBoolean());
    }

    [Fact]
    public async Task Settings_per_format_from_the_command_line_shape_the_answers()
    {
        // Rates are fractions from 0 to 1, so 0 and 1 make each outcome certain without repeated
        // tries. The expiry is given without a format and still reaches the interstitial creative.
        using var backend = new TestBackend(null,
            ("ad-latency", "0"), ("ad-rewarded-fill", "0"), ("ad-banner-load-failure", "1"), ("ad-interstitial-display-failure", "1"), ("ad-expiry", "7"));
        using var client = backend.CreateClient();

        var rewarded = await Request(client, "rewarded");
        var banner = await Request(client, "banner");
        var inter = await Request(client, "interstitial");

        Assert.Equal("no_fill", rewarded.GetProperty("result").GetString());
        Assert.Equal("no fill", rewarded.GetProperty("error").GetString());
        Assert.Equal("failed", banner.GetProperty("result").GetString());
        Assert.True(inter.GetProperty("creative").GetProperty("failsToDisplay").GetBoolean());
        Assert.Equal(7, inter.GetProperty("creative").GetProperty("expiresInSeconds").GetInt32());
    }

    [Fact]
    public void Half_fill_fills_about_half_of_the_requests()
    {
        // At rate 0.5, 2000 requests should give about 1000 fills with a standard deviation near
        // 22, so a margin of 100 is over four deviations wide. The fixed seed keeps the count from
        // changing between runs.
        var network = new AdNetwork(new Dictionary<AdFormatKind, AdFormatSettings> { [AdFormatKind.Rewarded] = new() { FillRate = 0.5 } }, seed: 7);
        var filled = Enumerable.Range(0, 2000).Count(_ => network.Answer(AdFormatKind.Rewarded, "u").Creative != null);
        Assert.InRange(filled, 900, 1100);
    }

    [Fact]
    public async Task The_answer_waits_for_the_latency()
    {
        // The banner's own latency has to win over the general 0.
        using var backend = new TestBackend(null, ("ad-latency", "0"), ("ad-banner-latency", "400"));
        using var client = backend.CreateClient();
        // Gets the backend running before the clock starts; otherwise start-up time could hide a
        // missing delay.
        await Request(client, "rewarded");

        var watch = Stopwatch.StartNew();
        await Request(client, "banner");

        // Leaves 20 ms below the set 400 for timer rounding. There is no upper limit, so a slow
        // machine does not fail the test.
        Assert.True(watch.ElapsedMilliseconds >= 380, $"answered after {watch.ElapsedMilliseconds} ms");
    }

    /// <summary>
    /// The numeric row matters because .NET enum parsing accepts numbers as well as names. The last
    /// row's %2F decodes to a slash inside the unit.
    /// </summary>
    [Theory]
    [InlineData("unknown format", "format=video&unit=u")]
    [InlineData("numeric format", "format=1&unit=u")]
    [InlineData("no unit", "format=banner")]
    [InlineData("unit with a slash", "format=banner&unit=a%2Fb")]
    public async Task A_malformed_request_is_refused(string caseName, string query)
    {
        // The name only labels the row in test results; this line gives the parameter a use.
        Assert.NotNull(caseName);
        using var backend = new TestBackend();
        using var client = backend.CreateClient();
        using var response = await client.GetAsync(new Uri("/ads/request?" + query, UriKind.Relative));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task The_operator_changes_one_format_through_json_and_the_page_form_and_needs_the_token()
    {
        using var backend = new TestBackend(null, ("ad-latency", "0"));
        using var client = backend.CreateClient();

        // The last argument replaces the token. The body is a valid change, so only the token can
        // cause the refusal.
        using var refused = await backend.Operator(client, "/operator/ads", """{"rewarded": {"fillRate": 0}}""", "wrong");
        Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        using var bad = await backend.Operator(client, "/operator/ads", """{"rewarded": {"fillRate": 2}}""");
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        // Still 1, so neither the forbidden 0 nor the out-of-range 2 got through.
        Assert.Equal(1, backend.Get<AdNetwork>()[AdFormatKind.Rewarded].FillRate);

        using var set = await backend.Operator(client, "/operator/ads", """{"rewarded": {"fillRate": 0}}""");
        Assert.Equal(HttpStatusCode.OK, set.StatusCode);
        // Only rewarded was named in the JSON, so interstitial must still fill.
        Assert.Equal("no_fill", (await Request(client, "rewarded")).GetProperty("result").GetString());
        Assert.Equal("fill", (await Request(client, "interstitial")).GetProperty("result").GetString());

        // The form takes fill as a percentage where JSON takes a fraction: 100 here becomes 1 and
        // undoes the 0 set above. The token travels as a form field.
        using var form = await client.PostAsync(new Uri("/operator/form/ads", UriKind.Relative), new FormUrlEncodedContent(
        [
            new("token", backend.Token), new("rewarded.fill", "100"), new("banner.fill", "0"), new("banner.expiry", "30"),
        ]));
        Assert.Contains("Ad network saved.", await form.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        var net = backend.Get<AdNetwork>();
        Assert.Equal(1, net[AdFormatKind.Rewarded].FillRate);
        Assert.Equal(0, net[AdFormatKind.Banner].FillRate);
        Assert.Equal(30, net[AdFormatKind.Banner].ExpirySeconds);

        // The page must show the stored value in its form, or the next save would send back an old
        // one.
        var page = await client.GetStringAsync(new Uri("/", UriKind.Relative));
        Assert.Contains("name=\"banner.fill\" value=\"0\"", page, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_ad_setting_on_the_command_line_stops_the_start()
    {
        using var backend = new TestBackend(null, ("ad-fill", "half"));
        // The bad value surfaces when Services is read, not in the constructor, so the backend can
        // be built outside the assertion.
        Assert.ThrowsAny<InvalidOperationException>(() => backend.Services);
    }
}
