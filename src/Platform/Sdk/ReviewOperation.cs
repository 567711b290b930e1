namespace Mergefall.Platform.Sdk;

/// <summary>One asynchronous step of the in-app review; a routine waits until <see cref="IsDone"/>.</summary>
public sealed class ReviewOperation<T>
    where T : class
{
    public bool IsDone { get; private set; }

    public ReviewErrorCode Error { get; private set; }

    /// <summary>What the step gave; none when it failed.</summary>
    public T? Result { get; private set; }

    internal void Complete(ReviewErrorCode error, T? result)
    {
        if (IsDone)
        {
            return;
        }

        Error = error;
        Result = error == ReviewErrorCode.NoError ? result : null;
        IsDone = true;
    }
}

/// <summary>The ticket a review request gives, needed to launch the flow once.</summary>
public sealed class ReviewInfo
{
    internal bool Used { get; set; }
}

/// <summary>The outcome of a launched flow: it says only that the flow ended, never whether the player rated.</summary>
public sealed class ReviewFlowResult
{
    internal static readonly ReviewFlowResult Ended = new();

    private ReviewFlowResult()
    {
    }
}
