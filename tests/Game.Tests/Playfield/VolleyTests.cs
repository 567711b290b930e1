/*
 * Plays whole volleys in the real game scene and checks where the balls end and which bricks they
 * touched. A test calls OpenLevel to load the scene and hook the volley counter, Put to fill
 * slots, Start to begin play with enough balls, and PlayVolleys to step frames. That order
 * matters, because slots, pools and the ball manager belong to the loaded scene. PlayVolleys
 * returns in the same way on success and on time-out, so the tests check the counter afterwards.
 */
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Tests.Playfield;

/// <summary>Volleys through the real game scene's field: no ball may stay in the brick field, and a volley spreads.</summary>
public sealed class VolleyTests : IDisposable
{
    private readonly GameFixture _game = new();
    private int _volleys;

    public void Dispose() => _game.Dispose();

    private List<Slot> OpenLevel(int level)
    {
        // The level is stored before the scene is entered, so that the scene opens on it.
        PrefManager.SetLevel(level);
        _game.EnterGameScene(frames: 1);
        _game.Host.AdvanceGameSeconds(0.5f);
        ActionManager.FireBalls += () => _volleys++;
        var floor = _game.World.FindFirst<LevelController>()!.FloorBorder!.Transform.Position.Y;
        // Keeps the slots more than one unit above the floor border, which are those in the field
        // the balls fall through.
        return [.. DragDropController.Instance!.Slots.Where(s => s.Transform.Position.Y > floor + 1f)];
    }

    /// <summary>
    /// Reuses the brick a slot already holds and takes one from the pool only for an empty slot, so
    /// a slot never gets a second brick. The level is set in both cases.
    /// </summary>
    private Brick Put(Slot slot, int level)
    {
        var brick = slot.CurrentBrick;
        if (brick == null)
        {
            var controller = DragDropController.Instance!;
            brick = ActionManager.GetItemFromPool!(controller.BrickType, Vector3.Zero, null)!.GetComponent<Brick>()!;
            brick.FloorBorder = controller.FloorBorder;
            slot.SetBrick(brick);
        }

        brick.SetLevel(level);
        return brick;
    }

    private BallManager Start(int balls)
    {
        GameManager.Instance.GameStart!();
        var manager = _game.World.FindFirst<BallManager>()!;
        _game.Host.AdvanceGameSeconds(0.2f);
        // Adds one ball per frame until the count is reached; balls the manager already has count
        // towards it.
        while (manager.ballList.Count < balls)
        {
            manager.AddNewBall();
            _game.Host.StepFrame();
        }

        return manager;
    }

    // Plays until the given number of volleys have fired and come home, or the time runs out.
    private void PlayVolleys(BallManager manager, int volleys, float seconds)
    {
        // The limit is in game time, so a slow machine does not shorten the play.
        var end = _game.World.Clock.Time + seconds;
        while (_game.World.Clock.Time < end)
        {
            _game.Host.StepFrame();

            // A key from a broken cube opens the reward panel, which holds the volleys: take the coins and play on.
            if (ChestOpenSceneController.Instance is { } chests && chests.chestOpenPanelController.SceneObject.ActiveSelf)
            {
                chests.AcceptFreeCoin(0);
            }

            // The counter goes up when a volley is fired, not when it lands, so the last volley
            // counts as finished only once all balls are back in the upper area.
            if (_volleys >= volleys && manager.ballList.TrueForAll(b => b.CurrentStateNum == (int)BallStutation.UpArea))
            {
                return;
            }
        }
    }

    [Theory]
    [InlineData("one brick in the slot a bought brick takes first")]
    [InlineData("a full top row")]
    public void EveryBallOfEveryVolleyComesHome(string grid)
    {
        var slots = OpenLevel(1);
        var top = slots.Max(s => s.Transform.Position.Y);
        var bricks = grid == "a full top row"
            ? slots.Where(s => s.Transform.Position.Y > top - 0.1f).Select(s => Put(s, 1)).ToList()
            : [];
        var manager = Start(10);
        if (bricks.Count == 0)
        {
            // Bought as the first volley falls: the brick grows in under the balls.
            while (_volleys == 0)
            {
                _game.Host.StepFrame();
            }

            _game.Host.AdvanceGameSeconds(0.5f);
            ActionManager.Upgrade!(UpgradeType.BuyBrick, 0);
            // A bought brick goes to the last slot of the list first, so it is found there.
            bricks.Add(DragDropController.Instance!.Slots[^1].CurrentBrick!);
        }

        PlayVolleys(manager, 3, 90f);

        // The message names the places of balls still among the bricks, which is where a stuck
        // ball holds up the next volley.
        Assert.True(_volleys >= 3, grid + ": only " + _volleys + " volleys fired; balls left in the field at " +
            string.Join(" ", manager.ballList.Where(b => b.CurrentStateNum == (int)BallStutation.BrickArea).Select(b => b.Transform.Position)));
        Assert.All(manager.ballList, b => Assert.Equal((int)BallStutation.UpArea, b.CurrentStateNum));
        Assert.All(bricks, b => Assert.True(b.IsResting));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TenVolleysOfTwentyBallsTouchEveryBrickOfAFullGrid(int level)
    {
        // Each brick gets its own counter, added before play starts so that no touch is missed.
        var counters = OpenLevel(level).Select(s => Put(s, 7).SceneObject.AddComponent<TouchCounter>()).ToList();
        var manager = Start(20);

        PlayVolleys(manager, 10, 400f);

        Assert.True(_volleys >= 10, "only " + _volleys + " volleys fired");
        var missed = counters.Where(c => c.Touches == 0).Select(c => c.Transform.Position).ToList();
        Assert.True(missed.Count == 0, missed.Count + " of " + counters.Count + " bricks never touched, at " + string.Join(" ", missed));
    }

    /// <summary>Counts the falling balls that begin to touch the brick it sits on.</summary>
    private sealed class TouchCounter : Component
    {
        public int Touches { get; private set; }

        protected override void OnContactBegin(Contact2D contact)
        {
            // Contacts with anything but a ball, judged by its layer, are left out.
            if (contact.OtherCollider.SceneObject.Layer == PlayfieldLayers.Ball)
            {
                Touches++;
            }
        }
    }
}
