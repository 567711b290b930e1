namespace Mergefall.Game.Services;

/// <summary>Sound kinds of the sound table; <see cref="Default"/> is the kind nothing asks for by itself.</summary>
public enum AudioType
{
    Default = 0,
    BrickTouch = 1,
    Merge = 2,
    CubeHit = 3,
    CubeBreak = 4,
    CoinLand = 5,
    ButtonTap = 6,
    PanelOpen = 7,
    Music = 8,
}
