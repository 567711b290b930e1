namespace Mergefall.Platform.Web;

/// <summary>The outcome of one web request, handed to its callback on the main thread.</summary>
public sealed class WebResult
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    public WebResultKind Kind { get; init; }

    /// <summary>The HTTP status, or 0 when no answer arrived.</summary>
    public int StatusCode { get; init; }

    /// <summary>The whole body as text (UTF-8); empty when none arrived.</summary>
    public string Text { get; init; } = "";

    /// <summary>The whole body as bytes, for requests made with <see cref="WebRequests.GetBytes"/>; empty otherwise.</summary>
    public byte[] Bytes { get; init; } = [];

    /// <summary>Response and content headers by name, any letter case; several values are joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; init; } = NoHeaders;

    /// <summary>What went wrong, for the log; null on success.</summary>
    public string? Error { get; init; }

    /// <summary>True when the request reached the server and an answer came back, whatever its status.</summary>
    public bool Connected => Kind != WebResultKind.ConnectionError;

    /// <summary>The header's value, or null when the answer has none.</summary>
    public string? GetHeader(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}
