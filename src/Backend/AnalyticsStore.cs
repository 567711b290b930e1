/*
 * Keeps analytics batches and their events in one SQLite database and answers queries over them.
 * The constructor creates the schema, so later calls can rely on the tables; each method then
 * opens its own pooled connection through Open and disposes it when done. StoreBatchAsync adds
 * rows, one batch at a time behind a semaphore. The reading methods do not take that gate: with
 * write-ahead logging they see the last committed state while a batch is being written.
 */
using Microsoft.Data.Sqlite;

namespace Mergefall.Backend;

/// <summary>One analytics event as the game recorded it; <see cref="Params"/> is its JSON parameter list, stored as given.</summary>
public sealed record AnalyticsEvent(long Seq, string Sdk, string Name, string Params, string? RecordedUtc);

/// <summary>
/// The analytics events in SQLite ("analytics.db" in the data folder). A batch is stored whole or not at all,
/// and once per batch id: a retried batch changes nothing. Everything from a request goes in as a parameter.
/// </summary>
public sealed class AnalyticsStore
{
    public const string FileName = "analytics.db";

    private readonly string _connectionString;

    // One writer at a time: SQLite has a single write lock, and waiting here is cheaper than busy retries.
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    /// <summary>
    /// Opens the database at once, so an unusable path fails here and not on the first batch. The
    /// folder must already exist, because SQLite creates the file but not its directory;
    /// BackendOptions.From creates it.
    /// </summary>
    public AnalyticsStore(string dataFolder)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataFolder, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
        using var connection = Open();
        using var command = connection.CreateCommand();
        // Runs on every start. WAL mode stays set in the database file, and IF NOT EXISTS leaves
        // existing tables as they are, so a column changed here does not reach a database that was
        // created earlier.
        command.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS batches (
                batch_id TEXT PRIMARY KEY,
                received_utc TEXT NOT NULL,
                event_count INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS events (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                batch_id TEXT NOT NULL REFERENCES batches(batch_id),
                position INTEGER NOT NULL,
                seq INTEGER NOT NULL,
                sdk TEXT NOT NULL,
                name TEXT NOT NULL,
                params TEXT NOT NULL,
                recorded_utc TEXT);
            CREATE INDEX IF NOT EXISTS events_by_name ON events(name);
            """;
        command.ExecuteNonQuery();
    }

    /// <summary>Stores the batch unless its id is known. True when stored now, false for a repeat.</summary>
    public async Task<bool> StoreBatchAsync(string batchId, IReadOnlyList<AnalyticsEvent> events, CancellationToken cancellation = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(batchId);
        ArgumentNullException.ThrowIfNull(events);
        // Waits outside the try: a cancelled wait has not taken the gate, so the finally must not
        // release it. The token is observed only here; once the gate is held, the batch runs to
        // its end.
        await _writeGate.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            using var connection = Open();
            // Disposing the transaction without Commit rolls it back. If the third of five events
            // fails, the batch row goes too, so a retry under the same id is stored and not taken
            // for a repeat.
            using var transaction = connection.BeginTransaction();
            using (var batch = connection.CreateCommand())
            {
                batch.Transaction = transaction;
                // The primary key on batch_id detects repeats: OR IGNORE turns a known id into
                // zero affected rows instead of an exception.
                batch.CommandText = "INSERT OR IGNORE INTO batches (batch_id, received_utc, event_count) VALUES ($id, $received, $count)";
                batch.Parameters.AddWithValue("$id", batchId);
                batch.Parameters.AddWithValue("$received", DateTime.UtcNow.ToString("O"));
                batch.Parameters.AddWithValue("$count", events.Count);
                // Only the id decides. The events of a repeated batch are neither compared with
                // the stored ones nor added.
                if (batch.ExecuteNonQuery() == 0)
                {
                    return false;
                }
            }

            using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = """
                INSERT INTO events (batch_id, position, seq, sdk, name, params, recorded_utc)
                VALUES ($batch, $position, $seq, $sdk, $name, $params, $recorded)
                """;
            // The parameters are created and the statement prepared once; the loop only swaps
            // values, and the batch id, the same for each row, is set before it.
            var pBatch = insert.Parameters.Add("$batch", SqliteType.Text);
            var pPosition = insert.Parameters.Add("$position", SqliteType.Integer);
            var pSeq = insert.Parameters.Add("$seq", SqliteType.Integer);
            var pSdk = insert.Parameters.Add("$sdk", SqliteType.Text);
            var pName = insert.Parameters.Add("$name", SqliteType.Text);
            var pParams = insert.Parameters.Add("$params", SqliteType.Text);
            var pRecorded = insert.Parameters.Add("$recorded", SqliteType.Text);
            insert.Prepare();
            pBatch.Value = batchId;
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                // The index within the batch, from 0, kept apart from the sequence number that the
                // event itself carries.
                pPosition.Value = i;
                pSeq.Value = e.Seq;
                pSdk.Value = e.Sdk;
                pName.Value = e.Name;
                pParams.Value = e.Params;
                // A missing time has to be passed as DBNull, since the provider rejects a
                // parameter whose value is a plain null. The cast gives both sides of ?? a common
                // type.
                pRecorded.Value = (object?)e.RecordedUtc ?? DBNull.Value;
                insert.ExecuteNonQuery();
            }

            transaction.Commit();
            return true;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>Event counts by name, most frequent first.</summary>
    public IReadOnlyList<KeyValuePair<string, long>> CountsByName()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        // The name as second key keeps the order stable between calls when two counts are equal.
        command.CommandText = "SELECT name, COUNT(*) FROM events GROUP BY name ORDER BY COUNT(*) DESC, name";
        using var reader = command.ExecuteReader();
        var list = new List<KeyValuePair<string, long>>();
        while (reader.Read())
        {
            list.Add(new(reader.GetString(0), reader.GetInt64(1)));
        }

        return list;
    }

    /// <summary>Event counts by name and SDK, names in order of their total, most frequent first.</summary>
    public IReadOnlyList<(string Name, string Sdk, long Count)> CountsByNameAndSdk()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        // The subquery supplies each name's total, so a name's rows stay together. A name with 3
        // and 2 events on two SDKs (total 5) comes before a name with 4 on one SDK, although 4 is
        // the larger single count.
        command.CommandText = """
            SELECT e.name, e.sdk, COUNT(*) FROM events e
            JOIN (SELECT name, COUNT(*) AS total FROM events GROUP BY name) t ON t.name = e.name
            GROUP BY e.name, e.sdk ORDER BY t.total DESC, e.name, e.sdk
            """;
        using var reader = command.ExecuteReader();
        var list = new List<(string, string, long)>();
        while (reader.Read())
        {
            list.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        }

        return list;
    }

    /// <summary>The stored events in arrival order (tests and the operator's checks).</summary>
    public IReadOnlyList<AnalyticsEvent> Events(int limit = 10_000)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        // The id grows with each insert, so the limit keeps the oldest events and cuts off the
        // newest. SQLite treats a negative limit as none.
        command.CommandText = "SELECT seq, sdk, name, params, recorded_utc FROM events ORDER BY id LIMIT $limit";
        command.Parameters.AddWithValue("$limit", limit);
        using var reader = command.ExecuteReader();
        var list = new List<AnalyticsEvent>();
        while (reader.Read())
        {
            // Only recorded_utc may be NULL in the schema, and GetString throws on NULL, hence the
            // check on column 4 alone.
            list.Add(new(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.IsDBNull(4) ? null : reader.GetString(4)));
        }

        return list;
    }

    /// <summary>
    /// The caller owns the connection and must dispose it, which returns it to the pool.
    /// </summary>
    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }
}
