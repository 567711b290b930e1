/*
 * Checks the switches that make the backend misbehave on purpose, so a game can be tried against
 * failures, outages and delays. Tests set them through /operator/switches or at start, then watch
 * what game addresses such as /time answer. Operator addresses must keep working throughout, since
 * they are the way to read the switches and turn them off.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;

namespace Mergefall.Backend.Tests;

public sealed class FaultSwitchTests
{
    /// <summary>
    /// A null body means the exact text does not matter, only that it is not valid JSON; an empty
    /// string must match exactly.
    /// </summary>
    [Theory]
    [InlineData("fail", HttpStatusCode.InternalServerError, "switched to fail")]
    [InlineData("garbled", HttpStatusCode.OK, null)]
    [InlineData("empty", HttpStatusCode.OK, "")]
    public async Task A_switch_set_by_the_operator_changes_every_game_answer(string name, HttpStatusCode status, string? body)
    {
        using var backend = new TestBackend();
        using var client = backend.CreateClient();
        // In a $$ raw string only double braces insert a value, so "fail" gives {"fail": true}.
        using var set = await backend.Operator(client, "/operator/switches", $$"""{"{{name}}": true}""");
        Assert.Equal(HttpStatusCode.OK, set.StatusCode);

        foreach (var path in new[] { "/time", "/remote-config", "/CrossPromo/CrossPromos.json" })
        {
            using var response = await client.GetAsync(new Uri(path, UriKind.Relative));
            Assert.Equal(status, response.StatusCode);
            // Even a faulty answer must carry the Date header.
            Assert.NotNull(response.Headers.Date);
            var text = await response.Content.ReadAsStringAsync();
            if (body != null)
            {
                Assert.Equal(body, text);
            }
            else
            {
                Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(text));
            }
        }

        // The operator side is never switched, so the switch can be turned off again.
        using var page = await client.GetAsync(new Uri("/", UriKind.Relative));
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        using var off = await backend.Operator(client, "/operator/switches", $$"""{"{{name}}": false}""");
        using var back = await client.GetAsync(new Uri("/time", UriKind.Relative));
        // A plain "ok" shows the switch really went off and left nothing behind.
        Assert.Equal("ok", await back.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_outage_drops_the_connection_without_an_answer()
    {
        using var backend = new TestBackend();
        using var client = backend.CreateClient();
        await backend.Operator(client, "/operator/switches", """{"outage": true}""");

        // Any exception type is accepted, since the test only needs the call to end without a
        // response.
        await Assert.ThrowsAnyAsync<Exception>(() => client.GetAsync(new Uri("/time", UriKind.Relative)));

        // Reads the state while the outage is on, which shows that operator addresses are exempt.
        // Here the token goes in a header.
        using var state = new HttpRequestMessage(HttpMethod.Get, "/operator/state");
        state.Headers.Add(OperatorToken.HeaderName, backend.Token);
        using var answer = await client.SendAsync(state);
        using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        Assert.True(doc.RootElement.GetProperty("switches").GetProperty("outage").GetBoolean());
    }

    [Fact]
    public async Task The_delay_holds_each_answer_back()
    {
        using var backend = new TestBackend();
        using var client = backend.CreateClient();
        await backend.Operator(client, "/operator/switches", """{"delayMs": 300}""");

        var watch = Stopwatch.StartNew();
        using var response = await client.GetAsync(new Uri("/time", UriKind.Relative));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Allows 20 ms below the set 300 for timer rounding.
        Assert.True(watch.ElapsedMilliseconds >= 280, $"answered after {watch.ElapsedMilliseconds} ms");
    }

    /// <summary>
    /// The start setting is called "delay", while the JSON property is "delayMs".
    /// </summary>
    [Theory]
    [InlineData("outage", "true")]
    [InlineData("fail", "true")]
    [InlineData("delay", "250")]
    public void Switches_can_be_set_when_the_backend_starts(string key, string value)
    {
        using var backend = new TestBackend(null, (key, value));
        var state = backend.Get<FaultSwitches>().State;

        // Expected values follow from the key, so each row also checks the other switches: "delay"
        // must give 250 with outage and fail both false.
        Assert.Equal(key == "outage", state.Outage);
        Assert.Equal(key == "fail", state.Fail);
        Assert.Equal(key == "delay" ? 250 : 0, state.DelayMs);
    }

    /// <summary>
    /// The rows cover a wrong type, a negative delay, a delay that is too long and a body that is
    /// not an object.
    /// </summary>
    [Theory]
    [InlineData("""{"outage": "yes"}""")]
    [InlineData("""{"delayMs": -5}""")]
    [InlineData("""{"delayMs": 999999999}""")]
    [InlineData("[true]")]
    public async Task Malformed_switch_values_are_refused_and_change_nothing(string json)
    {
        using var backend = new TestBackend();
        using var client = backend.CreateClient();

        using var response = await backend.Operator(client, "/operator/switches", json);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // Compares the whole state with a fresh one, so a change to any switch would show.
        Assert.Equal(new SwitchState(), backend.Get<FaultSwitches>().State);
    }
}
