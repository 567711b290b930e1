using Mergefall.Game.Services;
using Mergefall.Platform;

namespace Mergefall.Game.Templates;

/// <summary>What sets one level apart: its grid, its bricks, its cube strengths and its colours.</summary>
internal sealed record LevelTheme(
    string Name,
    int GridWidth,
    int GridHeight,
    float EdgePadding,
    float Spacing,
    float GridY,
    PoolType BrickType,
    int[] PrefixedLevels,
    Color BackdropTop,
    Color BackdropBottom,
    Color Frame,
    Color[] CubeColors);
