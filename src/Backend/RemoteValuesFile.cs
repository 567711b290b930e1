using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Mergefall.Backend;

/// <summary>
/// The remote values: one JSON object of key to text in the data folder's "remote-values.json", created from
/// the defaults on first start and editable by hand or from the operator page. A broken file is logged and the
/// defaults are served until it is mended; the file itself is left alone.
/// </summary>
public sealed class RemoteValuesFile
{
    public const string FileName = "remote-values.json";

    private static readonly JsonSerializerOptions Pretty = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ILogger _logger;
    private readonly Lock _gate = new();
    private (DateTime Written, long Length) _seen;
    private IReadOnlyList<KeyValuePair<string, string>> _values = RemoteDefaults.Values;

    public RemoteValuesFile(string dataFolder, ILogger<RemoteValuesFile> logger)
    {
        _logger = logger;
        FilePath = Path.Combine(dataFolder, FileName);
        if (!File.Exists(FilePath))
        {
            Save(RemoteDefaults.Values);
        }
    }

    public string FilePath { get; }

    /// <summary>The current pairs in file order, re-read when the file changed since the last call.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Current()
    {
        lock (_gate)
        {
            var info = new FileInfo(FilePath);
            var stamp = info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1L);
            if (stamp != _seen)
            {
                _seen = stamp;
                _values = Load();
            }

            return _values;
        }
    }

    /// <summary>Sets some keys (new keys go at the end) and writes the file atomically.</summary>
    public void Set(IEnumerable<KeyValuePair<string, string>> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        lock (_gate)
        {
            var list = Current().ToList();
            foreach (var (key, value) in changes)
            {
                var i = list.FindIndex(p => p.Key == key);
                if (i >= 0)
                {
                    list[i] = new(key, value);
                }
                else
                {
                    list.Add(new(key, value));
                }
            }

            Save(list);
            _seen = default;
        }
    }

    /// <summary>The JSON body served to the game, with the placeholder for this server's own address filled in.</summary>
    public static string Serve(IReadOnlyList<KeyValuePair<string, string>> values, string selfBase)
    {
        ArgumentNullException.ThrowIfNull(values);
        var obj = new JsonObject();
        foreach (var (key, value) in values)
        {
            obj[key] = value.Replace(RemoteDefaults.SelfPlaceholder, selfBase, StringComparison.Ordinal);
        }

        return obj.ToJsonString();
    }

    private List<KeyValuePair<string, string>> Load()
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file does not hold one JSON object");
            }

            var list = new List<KeyValuePair<string, string>>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Numbers and booleans typed by hand are served as their text.
                var text = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.Null => "",
                    JsonValueKind.Object or JsonValueKind.Array => throw new JsonException($"\"{p.Name}\" is not a text value"),
                    _ => p.Value.GetRawText(),
                };
                list.Add(new(p.Name, text));
            }

            return list;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _logger.LogWarning("{File} cannot be used ({Reason}); the default values are served until it is mended.", FilePath, e.Message);
            return [.. RemoteDefaults.Values];
        }
    }

    private void Save(IEnumerable<KeyValuePair<string, string>> values)
    {
        var obj = new JsonObject();
        foreach (var (key, value) in values)
        {
            obj[key] = value;
        }

        var temp = $"{FilePath}.{Guid.NewGuid():N}.tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            stream.Write(Encoding.UTF8.GetBytes(obj.ToJsonString(Pretty) + "\n"));
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, FilePath, overwrite: true);
    }
}
