using Mergefall.Desktop.Demo;
using Mergefall.Platform.Hosting;

namespace Mergefall.Desktop.Hosting;

/// <summary>The game the host runs: the one place that names it.</summary>
internal static class GameEntry
{
    /// <summary>A fresh setup of the game (the host's demonstration scene until the game supplies its own).</summary>
    public static IGameSetup Create() => new DemoSetup();
}
