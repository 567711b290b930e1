/*
 * Posts a scripted status to the listener through the main-thread queue and counts the requests.
 */
namespace Mergefall.Platform.Sdk.Fakes;

/// <summary>A tracking-authorization request answered with a scripted status in the next frame.</summary>
public sealed class FakeTrackingAuthorization(World world) : ITrackingAuthorization
{
    public TrackingAuthorizationStatus Scripted { get; set; } = TrackingAuthorizationStatus.Authorized;

    public TrackingAuthorizationStatus? Answer { get; private set; }

    public int RequestCount { get; private set; }

    public void Request(ITrackingAuthorizationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        RequestCount++;
        // The first request fixes the answer: with Scripted at Denied then, a later change to
        // Authorized still answers Denied.
        var status = Answer ??= Scripted;
        world.MainThread.Post(() => listener.Tell(status));
    }
}
