using Mergefall.Platform.Storage;

namespace Mergefall.Platform.Sdk;

/// <summary>
/// The desktop stand-in for the store's in-app review service. A launched flow shows a small rating dialog in the
/// window, at most once per install (the mark is a file in the data folder); later launches end at once without
/// showing anything. Tests can make either step fail with an error code.
/// </summary>
public sealed class InAppReview : IWorldSystem
{
    /// <summary>The file in the data folder whose presence says the dialog has been shown.</summary>
    public const string ShownMarkFile = "review_prompt_shown";

    private World? _world;

    /// <summary>When set, every review request fails with this code.</summary>
    public ReviewErrorCode? RequestFailure { get; set; }

    /// <summary>When set, every launch fails with this code.</summary>
    public ReviewErrorCode? LaunchFailure { get; set; }

    /// <summary>Builds and shows the dialog; calls its argument when the dialog closes. Replaced by tests and hosts at will.</summary>
    public Action<Action>? ShowDialog { get; set; } = ReviewPrompt.Show;

    /// <summary>Dialogs shown by this world.</summary>
    public int DialogsShown { get; private set; }

    /// <summary>True once the dialog has been shown on this install.</summary>
    public bool HasShownDialog => _world != null && TextFiles.Exists(MarkPath);

    private string MarkPath => _world!.GetSystem<DataFolder>().GetPath(ShownMarkFile);

    void IWorldSystem.Attach(World world) => _world = world;

    internal ReviewOperation<ReviewInfo> Request()
    {
        var op = new ReviewOperation<ReviewInfo>();
        var failure = RequestFailure;
        Later(() => op.Complete(failure ?? ReviewErrorCode.NoError, new ReviewInfo()));
        return op;
    }

    internal ReviewOperation<ReviewFlowResult> Launch(ReviewInfo info)
    {
        var op = new ReviewOperation<ReviewFlowResult>();

        // A ticket launches one flow only.
        var failure = LaunchFailure ?? (info.Used ? ReviewErrorCode.InvalidRequest : ReviewErrorCode.NoError);
        if (failure != ReviewErrorCode.NoError)
        {
            Later(() => op.Complete(failure, null));
            return op;
        }

        info.Used = true;
        if (HasShownDialog || ShowDialog == null)
        {
            Later(() => op.Complete(ReviewErrorCode.NoError, ReviewFlowResult.Ended));
            return op;
        }

        // Marked before it shows, so a crash with the dialog open does not show it again. A mark that cannot be
        // written is logged, and the dialog still shows.
        try
        {
            TextFiles.WriteAllText(MarkPath, "1");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"In-app review: the shown mark cannot be kept ({e.Message})");
        }

        DialogsShown++;
        ShowDialog(() => op.Complete(ReviewErrorCode.NoError, ReviewFlowResult.Ended));
        return op;
    }

    private void Later(Action action) =>
        (_world ?? throw new InvalidOperationException("The review service has no world.")).MainThread.Post(action);
}
