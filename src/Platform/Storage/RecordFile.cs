using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Mergefall.Platform.Storage;

/// <summary>
/// A saved record's file, written off the frame thread. <see cref="Write{T}"/> serialises the record on the
/// calling thread into a buffer and a JSON writer that are reused (after the first write it allocates nothing)
/// and hands the bytes to the background writer, which puts the newest one on the disk with an atomic write. A
/// record handed over reaches the disk no later than any preference snapshot handed over after it. The outcome
/// of each finished write is reported on the frame thread by <see cref="Report"/> (the data folder calls it at
/// the end of each frame): <see cref="WriteFailed"/> once per run of failures, <see cref="WrittenAgain"/> after.
/// </summary>
public sealed class RecordFile
{
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly Utf8JsonWriter _json;
    private readonly SnapshotFile _file;
    private readonly WriteReport _report;
    private long _generation;

    /// <summary>A file at <paramref name="path"/>, written as indented JSON (four spaces, "\n" line ends).</summary>
    public RecordFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _file = new SnapshotFile(path, writesFirst: true);
        _report = new WriteReport(_file);
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions
        {
            Indented = true,
            IndentSize = 4,
            NewLine = "\n",
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });

        // A file of the same path (an earlier scene's) may still have a write under way.
        SnapshotFile.WaitForWritesTo(path);
    }

    /// <summary>Raised on the frame thread with the reason when a write fails after the last one succeeded.</summary>
    public event Action<string>? WriteFailed
    {
        add => _report.Failed += value;
        remove => _report.Failed -= value;
    }

    /// <summary>Raised on the frame thread when a write succeeds after failures.</summary>
    public event Action? WrittenAgain
    {
        add => _report.Recovered += value;
        remove => _report.Recovered -= value;
    }

    /// <summary>The file written.</summary>
    public string FilePath => _file.Path;

    /// <summary>How many writes succeeded (for tests and diagnostics).</summary>
    public int WriteCount => _file.WriteCount;

    /// <summary>True when a finished write waits to be reported.</summary>
    public bool NeedsReport => _report.Pending;

    /// <summary>
    /// Serialises <paramref name="record"/> with <paramref name="write"/> (a static lambda, so nothing is captured)
    /// and hands the bytes to the background writer without waiting. A write not yet started is replaced.
    /// </summary>
    public void Write<T>(T record, Action<Utf8JsonWriter, T> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        write(_json, record);
        _json.Flush();
        _file.Submit(_buffer.WrittenSpan, ++_generation);
        Report();
    }

    /// <summary>Waits until every record handed over has been tried, then reports; false when the newest write failed.</summary>
    public bool WaitForWrites()
    {
        _file.WaitForWriter();
        return Report();
    }

    /// <summary>Raises the events for the writes finished since the last call; false while the newest finished write failed.</summary>
    public bool Report() => _report.Report();
}
