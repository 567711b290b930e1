/*
 * Keeps the outbox's events and upload progress on disk, so that both carry over from one run to
 * the next. Open loads the state first and then the lines, because the acknowledged number decides
 * which lines wait in _pending, and it opens the append stream last. Record then appends lines
 * built by WriteLine, and StartUpload saves a batch's range before sending it. After an answer
 * that settles a batch, Acknowledge saves the new state and calls Truncate once nothing waits. A
 * non-null _stream means the outbox is open, while _unavailable keeps it closed for the rest of
 * the run.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Mergefall.Platform.Storage;

namespace Mergefall.Platform.Sdk;

public sealed partial class AnalyticsOutbox
{
    private string OutboxPath => Path.Combine(_folder!, OutboxFileName);

    private string StatePath => Path.Combine(_folder!, StateFileName);

    /// <summary>
    /// Reads the upload state and the outbox (done by the first event, or by the host at start so that lines
    /// left by an earlier run go out): lines after the acknowledged one wait again. A torn last line (the
    /// process died while writing it) is cut off, so the next line starts clean.
    /// </summary>
    public void Open()
    {
        // Record calls this for every event, so an open outbox returns at once, and a failed one
        // is not tried again for each event.
        if (_stream != null || _world == null || _unavailable)
        {
            return;
        }

        try
        {
            _folder = _world.GetSystem<DataFolder>().GetPath(FolderName);
            Directory.CreateDirectory(_folder);
            LoadState();
            // The saved numbers count too, because the file may have been emptied. With AckedSeq
            // 120 and no lines, the next event gets 121; starting again at 1 would reuse batch ids
            // and put new lines below the acknowledged mark.
            var highest = Math.Max(_state.AckedSeq, _state.BatchLast);
            if (File.Exists(OutboxPath))
            {
                highest = Math.Max(highest, ReadOutbox());
            }

            _nextSeq = highest + 1;
            // Opened only after ReadOutbox is done, since that may shorten the file or move it
            // away.
            _stream = new FileStream(OutboxPath, FileMode.Append, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A data folder that cannot hold the outbox must not stop the game that records an event: the
            // events of this run are then dropped, and the reason is logged once.
            _unavailable = true;
            _stream = null;
            Debug.LogWarning("Analytics outbox: the outbox cannot be kept in the data folder (" + e.Message + "); this run's events are dropped");
        }
    }

    /// <summary>
    /// Fills _pending with the unacknowledged lines in file order and returns the highest number
    /// seen, or 0 if there is none. StartUpload relies on that rising order when it takes the first
    /// entry as the start of a batch.
    /// </summary>
    private long ReadOutbox()
    {
        byte[] bytes;
        try
        {
            bytes = TextFiles.ReadAllBytes(OutboxPath);
        }
        catch (IOException e)
        {
            // Too large to read (or unreadable): its lines are kept beside it, and a fresh outbox takes its place.
            var aside = TextFiles.MoveAside(OutboxPath);
            Debug.LogWarning($"Analytics outbox: the outbox cannot be read ({e.Message}); moved to {aside}; a fresh outbox starts");
            return 0;
        }

        // One past the last newline. For "a\nbc" this is 2, so two bytes are cut; with no newline
        // LastIndexOf gives -1, end is 0 and the whole file is cut.
        var end = Array.LastIndexOf(bytes, (byte)'\n') + 1;
        if (end < bytes.Length)
        {
            Debug.LogWarning($"Analytics outbox: a torn last line ({bytes.Length - end} bytes) is skipped");
            using var cut = new FileStream(OutboxPath, FileMode.Open, FileAccess.Write);
            cut.SetLength(end);
        }

        long highest = 0;
        var start = 0;
        var lineNumber = 0;
        while (start < end)
        {
            // A newline is found each time, because end lies just past one.
            var stop = Array.IndexOf(bytes, (byte)'\n', start);
            var span = bytes.AsSpan(start, stop - start);
            lineNumber++;
            start = stop + 1;
            if (span.IsEmpty)
            {
                continue;
            }

            if (!TryReadSeq(span, out var seq))
            {
                Debug.LogWarning($"Analytics outbox: line {lineNumber} is unreadable and is kept in {RejectedFileName}");
                AppendRejected(Encoding.UTF8.GetString(span));
                continue;
            }

            // Acknowledged lines raise the maximum as well, though they do not wait again. They
            // stay in the file until Truncate empties it.
            highest = Math.Max(highest, seq);
            if (seq > _state.AckedSeq)
            {
                _pending.Add(new PendingLine(seq, Encoding.UTF8.GetString(span)));
            }
        }

        return highest;
    }

    /// <summary>
    /// Accepts an object with a whole "seq" above 0 and a "name" of any kind, the two fields this
    /// check needs from WriteLine.
    /// </summary>
    private static bool TryReadSeq(ReadOnlySpan<byte> line, out long seq)
    {
        seq = 0;
        try
        {
            var reader = new Utf8JsonReader(line);
            using var doc = JsonDocument.ParseValue(ref reader);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("seq", out var s) && s.TryGetInt64(out seq) && seq > 0
                && doc.RootElement.TryGetProperty("name", out _);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void LoadState()
    {
        var path = StatePath;
        if (File.Exists(path))
        {
            try
            {
                // A file holding just the JSON word null deserializes to null, so it is thrown
                // into the same path as broken JSON.
                _state = JsonSerializer.Deserialize<UploadState>(TextFiles.ReadAllText(path)) ?? throw new JsonException("empty");
                if (!string.IsNullOrEmpty(_state.InstallId))
                {
                    return;
                }
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
                var aside = TextFiles.MoveAside(path);
                Debug.LogWarning($"Analytics outbox: the upload state cannot be read ({e.Message}); moved to {aside}; every waiting line is sent again");
            }
        }

        // Reached when the file is missing, unreadable or has no install id. AckedSeq is 0 here,
        // so every readable line in the outbox waits again, under batch ids that begin with the
        // new install id.
        _state = new UploadState { InstallId = Guid.NewGuid().ToString("N") };
        SaveState();
    }

    /// <summary>
    /// A failed save is only logged; the state in memory stays in use, and the next save writes it
    /// whole.
    /// </summary>
    private void SaveState()
    {
        try
        {
            AtomicFile.WriteAllText(StatePath, JsonSerializer.Serialize(_state));
        }
        catch (IOException e)
        {
            Debug.LogWarning("Analytics outbox: the upload state could not be saved (" + e.Message + ")");
        }
    }

    /// <summary>
    /// Acknowledge calls this after saving the state, so if the process dies in between, the
    /// leftover lines are skipped at the next start by their numbers. _nextSeq is not reset.
    /// </summary>
    private void Truncate()
    {
        try
        {
            // The old stream shares the file for reading only, so it must be closed before another
            // writer can open it.
            _stream?.Dispose();
            _stream = null;
            _stream = new FileStream(OutboxPath, FileMode.Create, FileAccess.Write, FileShare.Read);
            _stream.Flush(flushToDisk: true);
            _stream.Dispose();
            _stream = new FileStream(OutboxPath, FileMode.Append, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk: the stream cannot be trusted any more, so the outbox stops for this run (the lines on
            // the disk were acknowledged or go out at the next start).
            _stream = null;
            _unavailable = true;
            Debug.LogWarning("Analytics outbox: the outbox could not be emptied (" + e.Message + "); this run's later events are dropped");
        }
    }

    /// <summary>
    /// Must run before Acknowledge, which removes these same lines from _pending.
    /// </summary>
    private void KeepAside(long last)
    {
        foreach (var p in _pending)
        {
            if (p.Seq <= last)
            {
                AppendRejected(p.Line);
            }
        }
    }

    private void AppendRejected(string line) =>
        File.AppendAllText(Path.Combine(_folder!, RejectedFileName), line + "\n");

    /// <summary>
    /// Writes one event without its line end, which Record adds. Line breaks inside texts are
    /// escaped by the writer, so an event stays on one line, as ReadOutbox needs.
    /// </summary>
    private static void WriteLine(Utf8JsonWriter json, long seq, string sdk, string name, IReadOnlyList<AnalyticsParameter> parameters, DateTime utc)
    {
        json.WriteStartObject();
        json.WriteNumber("seq", seq);
        json.WriteString("sdk", sdk);
        json.WriteString("name", name);
        // An array of objects keeps the parameters' order, and also repeated names.
        json.WriteStartArray("params");
        for (var i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            json.WriteStartObject();
            json.WriteString("n", p.Name);
            switch (p.Kind)
            {
                case AnalyticsValueKind.Integer:
                    json.WriteString("k", "int");
                    json.WriteNumber("v", p.Integer);
                    break;
                case AnalyticsValueKind.Double:
                    json.WriteString("k", "double");
                    // JSON has no number for NaN or the infinities, and WriteNumber throws on
                    // them. They go out as text such as "NaN", still with kind "double".
                    if (double.IsFinite(p.Double))
                    {
                        json.WriteNumber("v", p.Double);
                    }
                    else
                    {
                        json.WriteString("v", p.Double.ToString(CultureInfo.InvariantCulture));
                    }

                    break;
                case AnalyticsValueKind.Boolean:
                    json.WriteString("k", "bool");
                    json.WriteBoolean("v", p.Integer != 0);
                    break;
                case AnalyticsValueKind.Null:
                    json.WriteString("k", "null");
                    json.WriteNull("v");
                    break;
                default:
                    json.WriteString("k", "text");
                    json.WriteString("v", p.Text);
                    break;
            }

            json.WriteEndObject();
        }

        json.WriteEndArray();
        // The Z is a plain letter here and converts nothing, so the caller must pass UTC, as
        // Record does.
        json.WriteString("time", utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        json.WriteEndObject();
    }

    /// <summary>What survives a restart: who we are, what the backend acknowledged, and the batch in flight.</summary>
    private sealed class UploadState
    {
        public string InstallId { get; set; } = "";

        /// <summary>
        /// Also moves past a refused batch, whose lines were set aside.
        /// </summary>
        public long AckedSeq { get; set; }

        public long BatchFirst { get; set; }

        /// <summary>
        /// A batch is in flight while this is not below the first waiting number. With 200 here and
        /// 101 waiting first, the same range is sent again; once 201 is first, a new range is
        /// chosen.
        /// </summary>
        public long BatchLast { get; set; }
    }
}
