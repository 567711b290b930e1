namespace Mergefall.Platform.Sdk;

/// <summary>How a step of the in-app review ended.</summary>
public enum ReviewErrorCode
{
    NoError = 0,

    /// <summary>The store's review service cannot be reached.</summary>
    ServiceUnavailable = 1,

    /// <summary>The review flow was asked for in a way the service refuses (for instance, a used flow).</summary>
    InvalidRequest = 2,

    InternalError = 3,
}
