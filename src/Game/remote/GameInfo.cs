namespace Mergefall.Game.Remote;

/// <summary>One promoted game of the downloaded list. Missing keys leave a field empty.</summary>
[Serializable]
public class GameInfo
{
    /// <summary>Shown in the card's header and used in analytics event names.</summary>
    public string gameName = "";

    /// <summary>Address of the clip the card plays.</summary>
    public string videoURL = "";

    /// <summary>Store page opened on a tap.</summary>
    public string playStoreLink = "";

    /// <summary>Store page for the other mobile platform; not used here.</summary>
    public string appStoreLink = "";

    /// <summary>Address of the game's icon, shown beside the header; empty shows no icon.</summary>
    public string iconURL = "";
}
