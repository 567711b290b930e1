namespace Mergefall.Platform.Sdk;

/// <summary>
/// The client of the store's in-app review service: request a flow, then launch it with what the request gave.
/// Both steps complete on a later frame. Whether the dialog shows is the service's choice (at most once per
/// install here); a launch that shows nothing still ends without an error, as on a phone.
/// </summary>
public sealed class ReviewManager
{
    private readonly InAppReview _service;

    public ReviewManager()
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is current.");
        _service = world.GetSystem<InAppReview>();
    }

    public ReviewOperation<ReviewInfo> RequestReviewFlow() => _service.Request();

    public ReviewOperation<ReviewFlowResult> LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        return _service.Launch(info);
    }
}
