/*
 * Checks how the backend takes in batches of analytics events: stored once, kept as plain data,
 * refused when malformed or too large, and still there after a restart. Each test posts to
 * /analytics/batches on its own TestBackend and then looks at the status, the answer text or the
 * AnalyticsStore behind it. The restart test is the one that picks its own folder, because two
 * backends must share it in turn.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Mergefall.Backend.Tests;

public sealed class AnalyticsTests
{
    /// <summary>
    /// Holds the cases the store must cope with: one parameter name in two kinds, one event name
    /// from two sdks, events without a time and an empty parameter list.
    /// </summary>
    private const string Batch = """
        {"batchId": "install-1:1-3", "events": [
          {"seq": 1, "sdk": "app_analytics", "name": "buy_ball", "params": [{"n":"level","k":"int","v":3},{"n":"level","k":"text","v":"3"}], "time": "2026-12-24T10:00:00Z"},
          {"seq": 2, "sdk": "social", "name": "cube_broke_4", "params": [{"n":"level","k":"int","v":3}]},
          {"seq": 3, "sdk": "app_analytics", "name": "cube_broke_4", "params": []}
        ]}
        """;

    [Fact]
    public async Task A_batch_is_stored_once_however_often_it_is_sent()
    {
        using var backend = new TestBackend();
        using var client = backend.CreateClient();

        // The first send stores 3 events; the later ones must still get 200, so a sender that
        // missed an answer can repeat safely without double counting.
        var answers = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            using var response = await client.PostAsync(new Uri("/analytics/batches", UriKind.Relative), TestBackend.Json(Batch));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            answers.Add(await response.Content.ReadAsStringAsync());
        }

        Assert.Equal("""{"stored":3,"duplicate":false}""", answers[0]);
        Assert.Equal("""{"stored":0,"duplicate":true}""", answers[2]);
        var store = backend.Get<AnalyticsStore>();
        // Counts are summed across sdks, giving 2 for cube_broke_4, and the order is checked too,
        // with the larger count first.
        Assert.Equal([new("cube_broke_4", 2L), new KeyValuePair<string, long>("buy_ball", 1L)], store.CountsByName());
        var first = store.Events()[0];
        // Parameters come back as the JSON text that was sent, so the int 3 and the text "3" stay
        // distinct.
        Assert.Equal("""[{"n":"level","k":"int","v":3},{"n":"level","k":"text","v":"3"}]""", first.Params);
        Assert.Equal("2026-12-24T10:00:00Z", first.RecordedUtc);
    }

    [Fact]
    public async Task Hostile_names_are_stored_as_data()
    {
        using var backend = new TestBackend();
        using var client = backend.CreateClient();
        // The quote would end a string literal if the name were pasted into SQL. The batch id
        // below carries a quote for the same reason.
        const string name = "x'); DROP TABLE events; --";
        var body = JsonSerializer.Serialize(new { batchId = "b'1", events = new[] { new { seq = 1, sdk = "social", name, @params = Array.Empty<int>() } } });

        using var response = await client.PostAsync(new Uri("/analytics/batches", UriKind.Relative), TestBackend.Json(body));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(name, Assert.Single(backend.Get<AnalyticsStore>().Events()).Name);
    }

    /// <summary>
    /// The second row is well-formed batch JSON, so only its content type can cause the refusal.
    /// </summary>
    [Theory]
    [InlineData("not JSON", "text/plain", "hello")]
    [InlineData("JSON text under another type", "text/plain", "{\"batchId\":\"a\",\"events\":[]}")]
    [InlineData("broken JSON", "application/json", "{\"batchId\": ")]
    [InlineData("an array", "application/json", "[]")]
    [InlineData("no batch id", "application/json", "{\"events\":[]}")]
    [InlineData("an event without a name", "application/json", "{\"batchId\":\"a\",\"events\":[{\"seq\":1,\"sdk\":\"s\",\"params\":[]}]}")]
    [InlineData("parameters not a list", "application/json", "{\"batchId\":\"a\",\"events\":[{\"seq\":1,\"sdk\":\"s\",\"name\":\"n\",\"params\":{}}]}")]
    public async Task Bodies_that_are_not_a_batch_get_400_and_store_nothing(string caseName, string contentType, string body)
    {
        Assert.NotNull(caseName);
        using var backend = new TestBackend();
        using var client = backend.CreateClient();

        using var response = await client.PostAsync(new Uri("/analytics/batches", UriKind.Relative), new StringContent(body, Encoding.UTF8, contentType));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(backend.Get<AnalyticsStore>().CountsByName());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_body_over_the_limit_gets_413(bool withLength)
    {
        using var backend = new TestBackend();
        using var client = backend.CreateClient();
        // The padding alone is 1 MiB, so the whole body is slightly more. Its other fields are
        // well formed, which leaves size as the reason for refusal.
        var huge = "{\"batchId\":\"a\",\"events\":[],\"pad\":\"" + new string('x', 1024 * 1024) + "\"}";
        HttpContent content = withLength
            ? TestBackend.Json(huge)
            : new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(huge)));
        // StreamContent sets no type of its own; without this the body could be refused for its
        // type instead of its size.
        content.Headers.ContentType = new("application/json");
        if (!withLength)
        {
            // StreamContent would work out the length of a seekable stream. Setting null stops
            // that, so the request declares no length and the limit must hold on the bytes read.
            content.Headers.ContentLength = null;
        }

        using var response = await client.PostAsync(new Uri("/analytics/batches", UriKind.Relative), content);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    [Fact]
    public async Task Stored_events_survive_a_restart_on_the_same_folder()
    {
        // A fresh name for each run keeps leftovers of another run out of the counts.
        var folder = Path.Combine(Path.GetTempPath(), "mergefall-backend-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first backend before the second opens the same folder, which
            // makes it a restart and not two backends side by side.
            using (var first = new TestBackend(folder))
            using (var client = first.CreateClient())
            {
                using var response = await client.PostAsync(new Uri("/analytics/batches", UriKind.Relative), TestBackend.Json(Batch));
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            }

            using var second = new TestBackend(folder);
            using var again = second.CreateClient();
            using var repeat = await again.PostAsync(new Uri("/analytics/batches", UriKind.Relative), TestBackend.Json(Batch));
            // Being told "duplicate" here shows that the record of received batches is kept on
            // disk along with the events.
            Assert.Equal("""{"stored":0,"duplicate":true}""", await repeat.Content.ReadAsStringAsync());
            Assert.Equal(3, second.Get<AnalyticsStore>().Events().Count);
        }
        finally
        {
            // Pooled SQLite connections keep the database file open after disposal, and on Windows
            // an open file makes the delete fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
