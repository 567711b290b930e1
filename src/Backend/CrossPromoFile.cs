using System.Text;
using System.Text.Json;

namespace Mergefall.Backend;

/// <summary>
/// The cross-promotion list: the data folder's "cross-promos.json", created with our promoted games on first start
/// and editable by hand or from the operator page. It is served as written, with "{self}" replaced by this server's
/// address; a file that is not a list object is logged and the built-in list is served until it is mended.
/// </summary>
public sealed class CrossPromoFile
{
    public const string FileName = "cross-promos.json";

    /// <summary>The largest list the operator page takes.</summary>
    public const int MaxBytes = 64 * 1024;

    private readonly ILogger _logger;
    private readonly Lock _gate = new();

    public CrossPromoFile(string dataFolder, ILogger<CrossPromoFile> logger)
    {
        _logger = logger;
        FilePath = Path.Combine(dataFolder, FileName);
        if (!File.Exists(FilePath))
        {
            Save(PromotedGames.DefaultListJson());
        }
    }

    public string FilePath { get; }

    /// <summary>The list as stored, or the built-in list when the file cannot be used.</summary>
    public string Current()
    {
        lock (_gate)
        {
            try
            {
                var text = File.ReadAllText(FilePath);
                return Validate(text) is { } problem ? Fallback(problem) : text;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fallback(e.Message);
            }
        }
    }

    /// <summary>Replaces the list; null when stored, else what is wrong with it (the file is left alone).</summary>
    public string? Set(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (Validate(json) is { } problem)
        {
            return problem;
        }

        lock (_gate)
        {
            Save(json);
        }

        return null;
    }

    /// <summary>The body served to the game: the list with this server's address filled in.</summary>
    public static string Serve(string json, string selfBase) => json.Replace(RemoteDefaults.SelfPlaceholder, selfBase, StringComparison.Ordinal);

    /// <summary>Null for a list the game can read: one object whose "games" is an array of objects with text values.</summary>
    internal static string? Validate(string json)
    {
        if (Encoding.UTF8.GetByteCount(json) > MaxBytes)
        {
            return $"the list is over {MaxBytes} bytes";
        }

        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("games", out var games) || games.ValueKind != JsonValueKind.Array)
            {
                return "the list must be one object with a \"games\" array";
            }

            foreach (var game in games.EnumerateArray())
            {
                if (game.ValueKind != JsonValueKind.Object || game.EnumerateObject().Any(p => p.Value.ValueKind != JsonValueKind.String))
                {
                    return "every game must be an object of text values";
                }
            }

            return null;
        }
        catch (JsonException e)
        {
            return "not JSON: " + e.Message;
        }
    }

    private string Fallback(string problem)
    {
        _logger.LogWarning("{File} cannot be used ({Reason}); the built-in list is served until it is mended.", FilePath, problem);
        return PromotedGames.DefaultListJson();
    }

    private void Save(string json)
    {
        var temp = FilePath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            stream.Write(Encoding.UTF8.GetBytes(json.TrimEnd() + "\n"));
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, FilePath, overwrite: true);
    }
}
