using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Mergefall.Platform.Storage;

/// <summary>
/// Int, float and string values by key, kept in one JSON file ("prefs.json"). A change marks the store for
/// writing; at the end of the frame the data folder serialises it (into reused buffers) and hands it to a
/// background writer, which puts the newest snapshot on the disk with an atomic write, so a burst of changes
/// costs one write and the frame never waits for the disk. <see cref="Save"/> (and the host's shutdown) writes
/// and waits. A key holds one value: setting it with another type replaces it, and
/// reading it with the wrong type gives the default. A file that cannot be read exactly is kept aside as
/// "prefs.json.bad-&lt;time&gt;" before anything replaces it: every entry that did read is kept, the rest read as
/// their defaults. A write that fails is logged once, keeps the values for the next change, and never throws.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The file name of the store in its folder.</summary>
    public const string FileName = "prefs.json";

    // Made once: a list sorted by a comparer makes a comparison delegate on every sort.
    private static readonly Comparison<string> OrdinalOrder = string.CompareOrdinal;

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly List<string> _sortedKeys = [];
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly Utf8JsonWriter _json;
    private readonly SnapshotFile _file;
    private readonly WriteReport _report;
    private long _generation;
    private Aside _aside;
    private string? _lastBackup;

    /// <summary>Reads the store of <paramref name="folder"/> (nothing is created until the first save).</summary>
    public PreferenceStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        _file = new SnapshotFile(FilePath);
        _report = new WriteReport(_file);
        _report.Failed += reason =>
        {
            Debug.LogError($"Preferences not saved to \"{FilePath}\": {reason}. They are kept and written at the next change.");
            SaveFailed?.Invoke(reason);
        };
        _report.Recovered += () => Debug.Log($"Preferences are saved to \"{FilePath}\" again.");
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions
        {
            Indented = true,
            IndentSize = 2,
            NewLine = "\n",
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });

        // Another store of the same file (an earlier world's) may still have a write under way.
        SnapshotFile.WaitForWritesTo(FilePath);
        Load();
    }

    /// <summary>Raised with the reason when a write fails after the last one succeeded (once per run of failures).</summary>
    public event Action<string>? SaveFailed;

    /// <summary>The store's file: "prefs.json" in its folder.</summary>
    public string FilePath { get; }

    /// <summary>True when a value changed since the last load or the last write the writer finished successfully.</summary>
    public bool IsDirty => _generation != _file.Outcome().Written;

    /// <summary>True when a change since the last write attempt waits for <see cref="Flush"/>.</summary>
    public bool HasPendingWrite { get; private set; }

    /// <summary>How many times the file was written since the store was read (for benchmarks and diagnostics).</summary>
    public int WriteCount => _file.WriteCount;

    /// <summary>How many snapshots were handed to the background writer (for benchmarks and diagnostics).</summary>
    public int SnapshotCount { get; private set; }

    /// <summary>The number of keys held.</summary>
    public int Count => _values.Count;

    /// <summary>Where the last file that could not be read exactly was kept, if one was.</summary>
    public string? LastBackupPath => _lastBackup;

    /// <summary>The int stored under <paramref name="key"/>; the default when the key is missing or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(Check(key), out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    /// <summary>The float stored under <paramref name="key"/>; the default when the key is missing or holds another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(Check(key), out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    /// <summary>The text stored under <paramref name="key"/>; the default when the key is missing or holds another type.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(Check(key), out var e) && e.Kind == Kind.String ? e.String! : defaultValue;

    /// <summary>Stores an int, replacing whatever the key held.</summary>
    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    /// <summary>Stores a float, replacing whatever the key held.</summary>
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    /// <summary>Stores the text; null is stored as "".</summary>
    public void SetString(string key, string? value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key) => _values.ContainsKey(Check(key));

    /// <summary>Removes the key and its value (on disk at the next write).</summary>
    public void DeleteKey(string key)
    {
        if (_values.Remove(Check(key)))
        {
            MarkChanged();
        }
    }

    /// <summary>Removes every key (on disk at the next write).</summary>
    public void DeleteAll()
    {
        _values.Clear();
        MarkChanged();
    }

    /// <summary>True when <see cref="Flush"/> has something to do: a change to hand over, or a finished write to report.</summary>
    public bool NeedsFlush => HasPendingWrite || _report.Pending;

    /// <summary>
    /// Hands the changes made since the last attempt, if any, to the background writer without waiting, and reports
    /// the writes it finished since the last call (the data folder calls this at the end of each frame).
    /// </summary>
    public void Flush()
    {
        if (HasPendingWrite)
        {
            HasPendingWrite = false;
            Submit();
        }

        _report.Report();
    }

    /// <summary>
    /// Writes the store to its file now if it changed, and waits for the write. Returns false when the write failed:
    /// the old file is then unchanged, the values stay marked as unsaved, and the next change (or save) tries again.
    /// </summary>
    public bool Save()
    {
        HasPendingWrite = false;
        if (!IsDirty)
        {
            _report.Report();
            return true;
        }

        // Handed over again even when this generation already was: its write may have failed.
        if (!Submit())
        {
            return false;
        }

        _file.WaitForWriter();
        return _report.Report() && !IsDirty;
    }

    /// <summary>Waits until the background writer has finished every snapshot handed to it, then reports as <see cref="Flush"/> does.</summary>
    public void WaitForWrites()
    {
        _file.WaitForWriter();
        _report.Report();
    }

    // Serialises the values into the reused buffer and hands them over; false when the file may not be replaced.
    private bool Submit()
    {
        if (_aside != Aside.None && !KeepAside())
        {
            return _report.Fail($"\"{FilePath}\" could not be read exactly and could not be kept aside, so it is not replaced");
        }

        Serialize();
        _file.Submit(_buffer.WrittenSpan, _generation);
        SnapshotCount++;
        return true;
    }

    private static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    private void Set(string key, Entry entry)
    {
        Check(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(entry))
        {
            return;
        }

        _values[key] = entry;
        MarkChanged();
    }

    private void MarkChanged()
    {
        _generation++;
        HasPendingWrite = true;
    }

    private void Load()
    {
        if (Directory.Exists(FilePath))
        {
            Protect(Aside.Move, "a folder stands in its place");
            return;
        }

        string text;
        try
        {
            text = TextFiles.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Protect(Aside.Move, e.Message.TrimEnd('.'));
            return;
        }

        if (text.Length == 0)
        {
            if (File.Exists(FilePath))
            {
                Protect(Aside.Move, "it is empty");
            }

            return;
        }

        var problems = new List<string>();
        try
        {
            Parse(text, problems);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            _values.Clear();
            Protect(Aside.Move, "it is not a valid preferences file: " + e.Message);
            return;
        }

        if (problems.Count > 0)
        {
            Protect(Aside.Copy, $"{problems.Count} value(s) could not be read ({string.Join("; ", problems.Take(3))}); the other {_values.Count} are kept");
        }
    }

    // The file is set aside at once where possible; if that fails it is tried again before each write, and the
    // file is never replaced until it has been kept.
    private void Protect(Aside how, string problem)
    {
        _aside = how;
        var what = how == Aside.Copy ? "was read only in part" : "was ignored";
        Debug.LogWarning(KeepAside()
            ? $"Preferences file \"{FilePath}\" {what} because {problem}; it was kept as \"{_lastBackup}\"."
            : $"Preferences file \"{FilePath}\" {what} because {problem}; it could not be kept aside and will not be overwritten.");
    }

    private bool KeepAside()
    {
        try
        {
            _lastBackup = _aside == Aside.Copy ? TextFiles.CopyAside(FilePath) : TextFiles.MoveAside(FilePath);
            _aside = Aside.None;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // File layout: {"ints": {key: int}, "floats": {key: number or "NaN"/"Infinity"/"-Infinity"}, "strings": {key: text}}.
    // An entry that does not read is skipped and noted; a file that is not an object of objects fails whole.
    private void Parse(string text, List<string> problems)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not an object");
        }

        foreach (var section in root.EnumerateObject())
        {
            var kind = section.Name switch
            {
                "ints" => Kind.Int,
                "floats" => Kind.Float,
                "strings" => Kind.String,
                _ => (Kind?)null,
            };
            if (kind == null || section.Value.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"\"{section.Name}\" is not a section of int, float or string values");
                continue;
            }

            foreach (var p in section.Value.EnumerateObject())
            {
                if (TryReadEntry(p.Value, kind.Value, out var entry))
                {
                    _values[p.Name] = entry;
                }
                else
                {
                    problems.Add($"\"{p.Name}\" is not {(kind == Kind.Int ? "a whole number in range" : kind == Kind.Float ? "a number" : "a string")}");
                }
            }
        }
    }

    private static bool TryReadEntry(JsonElement e, Kind kind, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case Kind.Int when e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i):
                entry = new Entry(Kind.Int, i, 0f, null);
                return true;
            case Kind.Float when e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f):
                entry = new Entry(Kind.Float, 0, f, null);
                return true;
            case Kind.Float when e.ValueKind == JsonValueKind.String
                && float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var fs):
                entry = new Entry(Kind.Float, 0, fs, null);
                return true;
            case Kind.String when e.ValueKind == JsonValueKind.String:
                entry = new Entry(Kind.String, 0, 0f, e.GetString() ?? "");
                return true;
            default:
                return false;
        }
    }

    // The same writer and buffer every time: after the first write, serialising allocates nothing.
    private void Serialize()
    {
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        WriteSection("ints", Kind.Int);
        WriteSection("floats", Kind.Float);
        WriteSection("strings", Kind.String);
        _json.WriteEndObject();
        _json.Flush();
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
    }

    private void WriteSection(string name, Kind kind)
    {
        var w = _json;
        Span<char> text = stackalloc char[16];
        w.WriteStartObject(name);
        var keys = _sortedKeys;
        keys.Clear();
        foreach (var (key, e) in _values)
        {
            if (e.Kind == kind)
            {
                keys.Add(key);
            }
        }

        keys.Sort(OrdinalOrder);
        foreach (var key in keys)
        {
            var e = _values[key];
            switch (kind)
            {
                case Kind.Int:
                    w.WriteNumber(key, e.Int);
                    break;
                case Kind.Float when float.IsFinite(e.Float):
                    w.WriteNumber(key, e.Float);
                    break;
                case Kind.Float:
                    // "NaN", "Infinity" or "-Infinity", as float.Parse reads them back.
                    e.Float.TryFormat(text, out var length, default, CultureInfo.InvariantCulture);
                    w.WriteString(key, text[..length]);
                    break;
                default:
                    w.WriteString(key, e.String);
                    break;
            }
        }

        w.WriteEndObject();
    }

    private enum Aside
    {
        None,
        Copy,
        Move,
    }

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);
}
