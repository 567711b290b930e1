using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Mergefall.Platform.Storage;

/// <summary>
/// Int, float and string values by key, kept in one JSON file ("prefs.json") and written atomically on
/// <see cref="Save"/>. A key holds one value: setting it with another type replaces it, and reading it with
/// the wrong type gives the default. A missing, empty or unreadable file reads as an empty store; an empty or
/// unreadable file is first moved aside to "prefs.json.bad-&lt;time&gt;", so it is never silently overwritten.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The file name of the store in its folder.</summary>
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _fileProtected;
    private string? _lastBackup;

    /// <summary>Reads the store of <paramref name="folder"/> (nothing is created until the first save).</summary>
    public PreferenceStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        Load();
    }

    /// <summary>The store's file: "prefs.json" in its folder.</summary>
    public string FilePath { get; }

    /// <summary>True when a value changed since the last load or save.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>The number of keys held.</summary>
    public int Count => _values.Count;

    /// <summary>Where the last unreadable file was moved aside to, if one was.</summary>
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

    /// <summary>Removes the key and its value (on disk at the next save).</summary>
    public void DeleteKey(string key)
    {
        if (_values.Remove(Check(key)))
        {
            IsDirty = true;
        }
    }

    /// <summary>Removes every key (on disk at the next save).</summary>
    public void DeleteAll()
    {
        _values.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Writes the store to its file if it changed. Returns false (and logs) when the write failed; the old
    /// file is then unchanged and the values stay marked for the next save.
    /// </summary>
    public bool Save()
    {
        if (!IsDirty)
        {
            return true;
        }

        if (_fileProtected && File.Exists(FilePath) && !MoveAside())
        {
            Debug.LogError($"Preferences not saved: \"{FilePath}\" could not be read and could not be moved aside.");
            return false;
        }

        try
        {
            AtomicFile.WriteAllText(FilePath, Serialize());
            IsDirty = false;
            _fileProtected = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Preferences not saved to \"{FilePath}\": {e.Message}");
            return false;
        }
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
        IsDirty = true;
    }

    private void Load()
    {
        string text;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }

            text = File.ReadAllText(FilePath, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable file is kept as it is: saving must not replace what could not be read.
            _fileProtected = true;
            Debug.LogWarning($"Preferences file \"{FilePath}\" could not be read ({e.Message}); starting with empty preferences.");
            return;
        }

        string? problem = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "it is empty";
        }
        else
        {
            try
            {
                Parse(text);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
            {
                _values.Clear();
                problem = "it is not a valid preferences file: " + e.Message;
            }
        }

        if (problem == null)
        {
            return;
        }

        _fileProtected = true;
        var moved = MoveAside();
        Debug.LogWarning(moved
            ? $"Preferences file \"{FilePath}\" was ignored because {problem}; it was kept as \"{_lastBackup}\" and the preferences start empty."
            : $"Preferences file \"{FilePath}\" was ignored because {problem}; it could not be moved aside and will not be overwritten.");
    }

    private bool MoveAside()
    {
        try
        {
            _lastBackup = TextFiles.MoveAside(FilePath);
            _fileProtected = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not move \"{FilePath}\" aside: {e.Message}");
            return false;
        }
    }

    // File layout: {"ints": {key: int}, "floats": {key: number or "NaN"/"Infinity"/"-Infinity"}, "strings": {key: text}}.
    private void Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not an object");
        }

        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"\"{section.Name}\" is not an object");
            }

            foreach (var p in section.Value.EnumerateObject())
            {
                _values[p.Name] = section.Name switch
                {
                    "ints" => new Entry(Kind.Int, p.Value.GetInt32(), 0f, null),
                    "floats" => new Entry(Kind.Float, 0, ReadFloat(p.Value), null),
                    "strings" => new Entry(Kind.String, 0, 0f, p.Value.GetString() ?? ""),
                    _ => throw new FormatException($"unknown section \"{section.Name}\""),
                };
            }
        }
    }

    private static float ReadFloat(JsonElement e) => e.ValueKind == JsonValueKind.String
        ? float.Parse(e.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
        : e.GetSingle();

    private string Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = true,
            IndentSize = 2,
            NewLine = "\n",
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            w.WriteStartObject();
            WriteSection(w, "ints", Kind.Int);
            WriteSection(w, "floats", Kind.Float);
            WriteSection(w, "strings", Kind.String);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length) + "\n";
    }

    private void WriteSection(Utf8JsonWriter w, string name, Kind kind)
    {
        w.WriteStartObject(name);
        var keys = new List<string>();
        foreach (var (key, e) in _values)
        {
            if (e.Kind == kind)
            {
                keys.Add(key);
            }
        }

        keys.Sort(StringComparer.Ordinal);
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
                    w.WriteString(key, e.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    w.WriteString(key, e.String);
                    break;
            }
        }

        w.WriteEndObject();
    }

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);
}
