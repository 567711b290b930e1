using System.Security.Cryptography;
using System.Text;

namespace Mergefall.Backend;

/// <summary>
/// The secret the operator endpoints require. Generated at first start and kept in the data folder's
/// "operator-token" file (readable by its owner only); never logged or shown on a page.
/// </summary>
public sealed class OperatorToken
{
    public const string FileName = "operator-token";
    public const string HeaderName = "X-Operator-Token";

    private readonly byte[] _token;

    public OperatorToken(string dataFolder, ILogger<OperatorToken> logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        FilePath = Path.Combine(dataFolder, FileName);
        var text = File.Exists(FilePath) ? File.ReadAllText(FilePath).Trim() : "";
        if (text.Length < 32)
        {
            if (text.Length > 0)
            {
                logger.LogWarning("The operator token file is too short to be safe; a new token is written.");
            }

            text = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
            Write(FilePath, text);
        }

        _token = Encoding.UTF8.GetBytes(text);
    }

    public string FilePath { get; }

    /// <summary>Compares in constant time, so the answer time does not reveal how much of a guess was right.</summary>
    public bool Matches(string? candidate) =>
        !string.IsNullOrEmpty(candidate)
        && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(candidate), _token);

    private static void Write(string path, string text)
    {
        // A name of its own, so two writers never move each other's file.
        var temp = $"{path}.{Guid.NewGuid():N}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temp, options))
        {
            stream.Write(Encoding.UTF8.GetBytes(text));
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }
}
