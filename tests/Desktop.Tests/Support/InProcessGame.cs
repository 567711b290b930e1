namespace Mergefall.Desktop.Tests.Support;

/// <summary>
/// Tests that run the game inside the test process. The game's event hub is static, so two games at once would
/// hear each other's events: these tests run one after another.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessGame
{
    public const string Name = "Game in the test process";
}
