/*
 * Checks who may change the backend through the operator endpoints and page forms, and what those
 * changes do. Most requests go through TestBackend, whose Operator helper sends the token in a
 * header, while the page's forms carry it as a field. After a request the tests look at the fault
 * switches, the values file or the rendered page, so that a status code alone is not taken as
 * proof.
 */
using System.Net;

namespace Mergefall.Backend.Tests;

public sealed class OperatorTests
{
    [Theory]
    [InlineData("no token", null)]
    [InlineData("empty token", "")]
    [InlineData("wrong token", "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef")]
    public async Task Changes_without_the_token_are_refused(string caseName, string? token)
    {
        // The name only labels the case in the test results; this line gives the parameter a use.
        Assert.NotNull(caseName);
        using var backend = new TestBackend();
        using var client = backend.CreateClient();
        // TestBackend.Operator takes an empty string to mean the real token, so the empty case is
        // sent as a single space. Null stays null and sends no header.
        var sent = token == "" ? " " : token;

        using var switches = await backend.Operator(client, "/operator/switches", """{"outage": true}""", sent);
        using var values = await backend.Operator(client, "/operator/remote-values", """{"ball_price_multiplier": "9"}""", sent);
        // The form has no header to leave out, so both the null and the empty case arrive as an
        // empty token field.
        using var form = await client.PostAsync(new Uri("/operator/form/switches", UriKind.Relative),
            new FormUrlEncodedContent([new("token", token ?? ""), new("outage", "on")]));

        Assert.Equal(HttpStatusCode.Forbidden, switches.StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, values.StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, form.StatusCode);
        // The refusal must come before the change: the outage stays off and the multiplier keeps
        // its default of 1 instead of 9.
        Assert.False(backend.Get<FaultSwitches>().State.Outage);
        Assert.Equal("1", backend.Get<RemoteValuesFile>().Current().First(p => p.Key == "ball_price_multiplier").Value);
    }

    [Fact]
    public void The_token_is_generated_once_kept_private_and_reused()
    {
        // A folder passed in is not owned by TestBackend, so disposing the first backend leaves
        // the token file for the second one to find. The finally block deletes it instead.
        var folder = Path.Combine(Path.GetTempPath(), "mergefall-backend-tests", Guid.NewGuid().ToString("N"));
        try
        {
            string token;
            using (var first = new TestBackend(folder))
            {
                // Reading Services builds and starts the host, which is what writes the token
                // file; Token would find nothing to read before that.
                _ = first.Services;
                token = first.Token;
            }

            Assert.Equal(64, token.Length);
            // Unix file modes can't be read on Windows, where GetUnixFileMode throws.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, OperatorToken.FileName)));
            }

            using var second = new TestBackend(folder);
            _ = second.Services;
            Assert.Equal(token, second.Token);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_page_flips_switches_and_sets_values_through_its_forms()
    {
        using var backend = new TestBackend();
        // With redirects followed, the client would report the status of the page behind the
        // redirect and the checks for Redirect below would fail.
        using var client = backend.CreateClient(new() { AllowAutoRedirect = false });

        using var switches = await client.PostAsync(new Uri("/operator/form/switches", UriKind.Relative),
            new FormUrlEncodedContent([new("token", backend.Token), new("fail", "on"), new("delayMs", "40")]));
        using var value = await client.PostAsync(new Uri("/operator/form/remote-value", UriKind.Relative),
            new FormUrlEncodedContent([new("token", backend.Token), new("key", "ball_price_multiplier"), new("value", "2.5")]));

        Assert.Equal(HttpStatusCode.Redirect, switches.StatusCode);
        // The whole state is compared, so the outage, which the form did not send, must be off as
        // well.
        Assert.Equal(new SwitchState { Fail = true, DelayMs = 40 }, backend.Get<FaultSwitches>().State);
        Assert.Equal(HttpStatusCode.Redirect, value.StatusCode);
        // Read from disk, which shows that the value was saved and not just held in memory.
        Assert.Contains("\"ball_price_multiplier\": \"2.5\"", File.ReadAllText(Path.Combine(backend.Folder, RemoteValuesFile.FileName)), StringComparison.Ordinal);
        var page = await client.GetStringAsync(new Uri("/?saved=switches", UriKind.Relative));
        Assert.Contains("delay 40 ms, HTTP 500", page, StringComparison.Ordinal);
        Assert.Contains("<td>2.5</td>", page, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_page_escapes_what_it_shows()
    {
        using var backend = new TestBackend();
        using var client = backend.CreateClient();
        // Outside text reaches the page by two ways, an operator's remote value and the name of an
        // analytics event, and each gets markup of its own.
        using var set = await backend.Operator(client, "/operator/remote-values", """{"rate_us_link_drd": "<script>alert(1)</script>"}""");
        using var batch = await client.PostAsync(new Uri("/analytics/batches", UriKind.Relative),
            TestBackend.Json("""{"batchId":"b","events":[{"seq":1,"sdk":"s","name":"<img src=x onerror=alert(1)>","params":[]}]}"""));

        var page = await client.GetStringAsync(new Uri("/", UriKind.Relative));

        // Had the value been refused, the page would lack the script for the wrong reason, so the
        // request must have succeeded.
        Assert.Equal(HttpStatusCode.OK, set.StatusCode);
        Assert.DoesNotContain("<script>alert", page, StringComparison.Ordinal);
        Assert.DoesNotContain("<img", page, StringComparison.Ordinal);
        // The escaped forms must be present, since a page that dropped the text altogether would
        // also pass the two checks above.
        Assert.Contains("&lt;script&gt;", page, StringComparison.Ordinal);
        Assert.Contains("&lt;img", page, StringComparison.Ordinal);
        Assert.DoesNotContain(backend.Token, page, StringComparison.Ordinal);
    }

    /// <summary>
    /// One key contains a space, and one value is a JSON number instead of a string. This endpoint
    /// is stricter than the values file, where a bare number is served as its text.
    /// </summary>
    [Theory]
    [InlineData("""{"Bad Key": "1"}""")]
    [InlineData("""{"ball_price_multiplier": 2}""")]
    public async Task Remote_values_with_bad_keys_or_non_text_values_are_refused(string json)
    {
        using var backend = new TestBackend();
        using var client = backend.CreateClient();

        using var response = await backend.Operator(client, "/operator/remote-values", json);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }
}
