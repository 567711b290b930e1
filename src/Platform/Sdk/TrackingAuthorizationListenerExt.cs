/*
 * Turns a tracking status into exactly one call on the listener, made synchronously on the
 * caller's thread.
 */
namespace Mergefall.Platform.Sdk;

/// <summary>Calls the listener's method for an answer.</summary>
public static class TrackingAuthorizationListenerExt
{
    public static void Tell(this ITrackingAuthorizationListener listener, TrackingAuthorizationStatus status)
    {
        ArgumentNullException.ThrowIfNull(listener);
        switch (status)
        {
            case TrackingAuthorizationStatus.Authorized:
                listener.OnAuthorized();
                break;
            case TrackingAuthorizationStatus.Denied:
                listener.OnDenied();
                break;
            case TrackingAuthorizationStatus.Restricted:
                listener.OnRestricted();
                break;
            // Also catches numbers that match no case above, which Enum.TryParse accepts from
            // stored text, so the listener still gets an answer.
            default:
                listener.OnNotDetermined();
                break;
        }
    }
}
