using Mergefall.Platform;
using Mergefall.Platform.Assets;

namespace Mergefall.Game.Playfield;

/// <summary>The ball colours by level: entry level mod 20 of each list is the main and the shadow colour.</summary>
public class BallColorData : Asset
{
    /// <summary>Main colours, 20 entries.</summary>
    public List<Color> BallColors = [];

    /// <summary>Shadow-side colours, 20 entries.</summary>
    public List<Color> BallShadowColors = [];
}
