using Mergefall.Game;
using Mergefall.Platform.Hosting;

namespace Mergefall.Desktop.Hosting;

/// <summary>The game the host runs: the one place that names it.</summary>
internal static class GameEntry
{
    /// <summary>A fresh setup of the game (<c>--demo</c> runs the host's demonstration scene instead).</summary>
    public static IGameSetup Create() => new GameSetup();
}
