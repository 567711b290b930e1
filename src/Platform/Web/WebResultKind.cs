namespace Mergefall.Platform.Web;

/// <summary>How a web request ended.</summary>
public enum WebResultKind
{
    /// <summary>An answer with a 1xx to 3xx status arrived whole.</summary>
    Success,

    /// <summary>No answer: the server could not be reached, dropped the connection, or did not answer in time.</summary>
    ConnectionError,

    /// <summary>An answer with an HTTP error status (4xx or 5xx); its body and headers are kept.</summary>
    ProtocolError,

    /// <summary>An answer arrived but could not be taken in (for example larger than the buffer limit).</summary>
    DataProcessingError,
}
