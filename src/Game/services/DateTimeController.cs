namespace Mergefall.Game.Services;

/// <summary>The online clock: the time server's date, in the device's local time.</summary>
public static class DateTimeController
{
    /// <summary>Checks the connection and, only when online, calls back with the server's date in local time.</summary>
    public static void GetDateTime(Action<DateTime> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        VexlonNetworkConnection.CheckInternetConnection(online =>
        {
            if (!online)
            {
                return;
            }

            VexlonNetworkConnection.GetInternetTime((_, today) => callback(today.ToLocalTime()));
        });
    }
}
