namespace Mergefall.Game.Remote;

/// <summary>The downloaded cross-promotion list: the "games" array; array positions are the funnel's indexes.</summary>
[Serializable]
public class GameList
{
    public List<GameInfo> games = [];
}
