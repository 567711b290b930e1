namespace Mergefall.Platform.Sdk;

/// <summary>Asks the player once whether the app may track them, remembers the answer, and tells the listener.</summary>
public interface ITrackingAuthorization
{
    /// <summary>The remembered answer, or null before the player answered.</summary>
    TrackingAuthorizationStatus? Answer { get; }

    /// <summary>Asks (or, once answered, repeats the answer); the listener hears it in a later frame.</summary>
    void Request(ITrackingAuthorizationListener listener);
}
