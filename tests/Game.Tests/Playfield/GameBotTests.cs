/*
 * Runs the bot against a small grid by calling its BeforeFrame ahead of each host frame, so its
 * pointer input is read in that same frame. One case lets it merge until no equal pair is left;
 * the other holds back the game start and expects no action.
 */
using Mergefall.Game.Bot;

namespace Mergefall.Game.Tests.Playfield;

public sealed class GameBotTests
{
    [Fact]
    public void TheBotMergesEqualBricksLowestFirstThroughThePointer()
    {
        using var f = new GridFixture(storedLevel: 2);
        f.Build().StartGame();
        int[] slots = [20, 35, 44, 52, 61, 70, 80];
        int[] levels = [1, 1, 1, 1, 2, 3, 3];
        for (var i = 0; i < slots.Length; i++)
        {
            f.Place(slots[i], levels[i]);
        }

        var lines = new List<string>();
        var bot = new GameBot(f.World) { Report = lines.Add };
        for (var frame = 0; frame < 600; frame++)
        {
            bot.BeforeFrame();
            f.Host.StepFrame();
        }

        // Four 1s give two 2s, making three with the placed one; two of them give a third 3, and
        // two 3s give a 4. One 2, one 3 and the 4 remain after 2 + 1 + 1 = 4 merges.
        Assert.Equal([2, 3, 4], f.Levels().Where(l => l > 0).Order());
        Assert.Equal(4, f.Grabs);
        Assert.Equal(4, f.MergeLevels.Count);
        Assert.Equal(
            ["Bot: merge two level 1 bricks", "Bot: merge two level 1 bricks", "Bot: merge two level 2 bricks", "Bot: merge two level 3 bricks"],
            lines);
        Assert.Equal(4, bot.Done["merge"]);
        Assert.False(f.World.Input.PointerHeld);
    }

    [Fact]
    public void TheBotLeavesTheGridAloneUntilTheGameStarts()
    {
        using var f = new GridFixture(storedLevel: 2);
        f.Build();
        f.Place(20, 1);
        // An equal pair is ready to merge, so the missing game start is what keeps the bot idle.
        f.Place(30, 1);
        var bot = new GameBot(f.World);
        for (var frame = 0; frame < 120; frame++)
        {
            bot.BeforeFrame();
            f.Host.StepFrame();
        }

        Assert.Equal(0, f.Grabs);
        Assert.Empty(bot.Done);
    }
}
