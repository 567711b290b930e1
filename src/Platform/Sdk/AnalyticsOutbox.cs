using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Mergefall.Platform.Storage;
using Mergefall.Platform.Web;

namespace Mergefall.Platform.Sdk;

/// <summary>
/// The recorders' outbox: every event is appended at once as one JSON line to "analytics/outbox.jsonl" in the
/// data folder and flushed to the system, so a killed process loses nothing already recorded. Lines go to the
/// backend in batches of up to <see cref="BatchSize"/>. A batch keeps its id (install id and first and last
/// sequence number) until the backend acknowledges it, even across restarts, so a batch that was stored but
/// whose answer was lost is sent again under the same id and stored once. Once every line is acknowledged the
/// file starts empty again. Offline, lines wait and are retried with a growing pause.
/// </summary>
public sealed partial class AnalyticsOutbox : IWorldSystem, IAnalyticsSink, IDisposable
{
    public const string FolderName = "analytics";
    public const string OutboxFileName = "outbox.jsonl";
    public const string StateFileName = "upload-state.json";
    public const string RejectedFileName = "rejected.jsonl";
    public const int BatchSize = 100;

    private readonly List<PendingLine> _pending = [];
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private Utf8JsonWriter? _json;
    private World? _world;
    private string? _folder;
    private FileStream? _stream;
    private bool _unavailable;
    private UploadState _state = new();
    private long _nextSeq = 1;
    private bool _uploading;
    private float _sinceTry;
    private float _pause;
    private bool _warnedOffline;

    /// <summary>Real seconds between upload attempts while all goes well.</summary>
    public float UploadInterval { get; set; } = 5f;

    /// <summary>The longest pause between attempts while the backend cannot be reached.</summary>
    public float MaxPause { get; set; } = 60f;

    public TimeSpan UploadTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Recorded lines not yet acknowledged by the backend.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Lines acknowledged since this outbox was opened.</summary>
    public long UploadedCount { get; private set; }

    /// <summary>Events recorded since this outbox was opened.</summary>
    public long RecordedCount { get; private set; }

    /// <summary>The folder of the outbox files, once opened.</summary>
    public string? FolderPath => _folder;

    void IWorldSystem.Attach(World world)
    {
        _world = world;
        _pause = UploadInterval;
    }

    public void Record(string sdk, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        Open();
        var seq = _nextSeq++;
        _buffer.ResetWrittenCount();

        // One writer serves every line: made anew per event it was most of the event's garbage but for the line.
        var json = _json ??= new Utf8JsonWriter(_buffer);
        json.Reset(_buffer);
        WriteLine(json, seq, sdk, name, parameters, DateTime.UtcNow);
        json.Flush();

        var line = Encoding.UTF8.GetString(_buffer.WrittenSpan);
        try
        {
            if (_stream == null)
            {
                return; // the outbox is unavailable in this run (see Open)
            }

            _stream.Write(_buffer.WrittenSpan);
            _stream.WriteByte((byte)'\n');
            _stream.Flush();
        }
        catch (IOException e)
        {
            // The event still goes out with the next batch; only its copy on disk is missing.
            Debug.LogWarning("Analytics outbox: a line could not be written (" + e.Message + ")");
        }

        _pending.Add(new PendingLine(seq, line));
        RecordedCount++;
    }

    /// <summary>Counts real time and starts an upload when one is due. Allocates nothing while none is.</summary>
    void IWorldSystem.OnUpdate(float dt)
    {
        // Nothing to do before the outbox was opened (by the first event, or by the host at start).
        if (_stream == null)
        {
            return;
        }

        _sinceTry += _world!.Clock.UnscaledDeltaTime;
        if (_uploading || _sinceTry < _pause)
        {
            return;
        }

        _sinceTry = 0f;
        if (_pending.Count > 0)
        {
            StartUpload();
        }
    }

    /// <summary>Starts an upload now if lines are waiting (tests and the host's last chance at quitting).</summary>
    public void UploadNow()
    {
        Open();
        if (!_uploading && _pending.Count > 0)
        {
            StartUpload();
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
        _json?.Dispose();
        _json = null;
    }

    private void StartUpload()
    {
        var url = _world!.GetSystem<ServiceEndpoints>().Service("analytics/batches");
        if (url == null)
        {
            return;
        }

        if (_state.BatchLast < _pending[0].Seq)
        {
            // A new batch: its range is fixed and saved before it is sent, so a retry after a crash repeats it exactly.
            var n = Math.Min(BatchSize, _pending.Count);
            _state.BatchFirst = _pending[0].Seq;
            _state.BatchLast = _pending[n - 1].Seq;
            SaveState();
        }

        var body = new StringBuilder(256 * BatchSize);
        body.Append("{\"batchId\":\"").Append(_state.InstallId).Append(':')
            .Append(_state.BatchFirst.ToString(CultureInfo.InvariantCulture)).Append('-')
            .Append(_state.BatchLast.ToString(CultureInfo.InvariantCulture))
            .Append("\",\"installId\":\"").Append(_state.InstallId).Append("\",\"events\":[");
        var count = 0;
        for (var i = 0; i < _pending.Count && _pending[i].Seq <= _state.BatchLast; i++, count++)
        {
            if (i > 0)
            {
                body.Append(',');
            }

            body.Append(_pending[i].Line);
        }

        body.Append("]}");
        _uploading = true;
        var last = _state.BatchLast;
        _world.GetSystem<WebRequests>().PostJson(url, body.ToString(), r => OnUploaded(r, last, count), timeout: UploadTimeout);
    }

    private void OnUploaded(WebResult result, long last, int count)
    {
        _uploading = false;
        if (result.Kind == WebResultKind.Success && IsAcknowledgement(result.Text))
        {
            Acknowledge(last);
            UploadedCount += count;
            _warnedOffline = false;
            _pause = UploadInterval;

            // More waiting: go on in the next frame rather than after a full interval.
            _sinceTry = _pending.Count > 0 ? _pause : 0f;
            return;
        }

        if (result.Kind == WebResultKind.ProtocolError && result.StatusCode is >= 400 and < 500 and not 408 and not 429)
        {
            // The backend will never take these lines: they are kept aside, and the lines after them go on.
            Debug.LogError($"Analytics outbox: the backend refused a batch of {count} events (HTTP {result.StatusCode}: {result.Text}); kept in {RejectedFileName}");
            KeepAside(last);
            Acknowledge(last);
            return;
        }

        if (!_warnedOffline)
        {
            Debug.LogWarning($"Analytics outbox: upload failed ({result.Kind}, {result.Error ?? "unusable answer"}); {_pending.Count} events wait and are retried");
            _warnedOffline = true;
        }

        _pause = Math.Min(Math.Max(_pause * 2f, UploadInterval), MaxPause);
    }

    private void Acknowledge(long last)
    {
        _pending.RemoveAll(p => p.Seq <= last);
        _state.AckedSeq = last;
        SaveState();
        if (_pending.Count == 0)
        {
            Truncate();
        }
    }

    private static bool IsAcknowledgement(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("stored", out _);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private readonly record struct PendingLine(long Seq, string Line);
}
