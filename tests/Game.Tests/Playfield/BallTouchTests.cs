/*
 * Checks how a brick reacts when a ball enters, stays on and leaves it: the ball's level, the
 * brick's list of touching balls, its outline and its punch animation. The constructor builds a
 * grid with one level-3 brick and parks a hand-built ball far away. Tests then move the ball with
 * MoveBall, which steps frames so that contacts begin or end. Hub handlers are static, so the grid
 * fixture is disposed after each test.
 */
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Platform;
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Tests.Playfield;

/// <summary>A ball on the falling layer touching a resting brick, through the real 2D contacts.</summary>
public sealed class BallTouchTests : IDisposable
{
    /// <summary>
    /// High enough above the grid for the ball to overlap no brick; used as the start and as the
    /// way to end a touch.
    /// </summary>
    private static readonly Vector3 Away = new(0f, 40f, 0f);
    private readonly GridFixture _f = new(storedLevel: 2);
    private readonly List<(int Level, Color Outline)> _triggers = [];
    private readonly Brick _brick;
    private readonly Ball _ball;

    public BallTouchTests()
    {
        _f.Build();
        _brick = _f.Place(50, 3);
        _f.Host.AdvanceGameSeconds(0.4f);
        ActionManager.BrickTriggered += (level, outline) => _triggers.Add((level, outline));

        // A ball that overlaps both of the brick's colliders when it is put on the brick: two contacts begin at once.
        var ballObject = new SceneObject("ball") { Layer = Brick.BallLayer };
        ballObject.Transform.Position = Away;
        var body = ballObject.AddComponent<Rigidbody2D>();
        // A kinematic trigger reports contacts but is not pushed or pulled, so the ball stays
        // exactly where a test puts it.
        body.BodyType = RigidbodyType2D.Kinematic;
        ballObject.AddComponent<CircleCollider2D>().IsTrigger = true;
        _ball = ballObject.AddComponent<Ball>();
        _f.Host.StepFrames(2);
    }

    public void Dispose() => _f.Dispose();

    private Color Outline => _brick._meshRenderer!.Material.GetColor("_OutlineColor");

    /// <summary>
    /// Materials are stored by level from index 0, so the level-3 brick uses entry 2.
    /// </summary>
    private Color LevelOutline => _brick.materials[2].GetColor("_OutlineColor");

    /// <summary>
    /// Setting the position alone changes no contact; the frames give the physics time to report
    /// it.
    /// </summary>
    private void MoveBall(Vector3 to)
    {
        _ball.Transform.Position = to;
        _f.Host.StepFrames(3);
    }

    [Fact]
    public void TouchingTwiceWithoutLeavingLevelsTheBallUpOnce()
    {
        var start = _ball.Level;
        MoveBall(_brick.Transform.Position);

        Assert.Equal(start + 3, _ball.Level);
        Assert.Equal([(3, LevelOutline)], _triggers);
        Assert.Equal([_ball.SceneObject], _brick.Ball);
        Assert.Equal(Color.White, Outline);
        // A model scale other than 10 shows that the punch animation is running.
        Assert.NotEqual(new Vector3(10f), _brick.brickmodel!.Transform.LocalScale);

        // A shift of 0.05 keeps the ball on the brick, so the level must not rise again.
        MoveBall(_brick.Transform.Position + new Vector3(0.05f, 0f, 0f));
        Assert.Equal(start + 3, _ball.Level);

        // Leaving ends the touch at once; the next touch counts again.
        MoveBall(Away);
        Assert.Empty(_brick.Ball);
        Assert.Equal(new Vector3(10f), _brick.brickmodel.Transform.LocalScale);
        Assert.Equal(LevelOutline, Outline);
        Assert.Equal(new Vector3(Brick.RestingScale), _brick.Transform.LocalScale);

        MoveBall(_brick.Transform.Position);
        Assert.Equal(start + 6, _ball.Level);
        Assert.Equal(2, _triggers.Count);
    }

    [Fact]
    public void ABrickGrowingInUnderABallLevelsItUpOnce()
    {
        var fresh = _f.Place(52, 2);
        MoveBall(fresh.Transform.Position);
        // Makes sure the touch began while the brick was still growing; its colliders change size
        // under the ball from here on.
        Assert.NotEqual(new Vector3(Brick.RestingScale), fresh.Transform.LocalScale);

        _f.Host.AdvanceGameSeconds(Brick.AppearanceDuration + 0.2f);

        Assert.Equal(new Vector3(Brick.RestingScale), fresh.Transform.LocalScale);
        // The ball starts at 0, so 2 means a single count of the level-2 brick; a second count
        // would give 4.
        Assert.Equal(2, _ball.Level);
        Assert.Single(_triggers);
        Assert.Equal([_ball.SceneObject], fresh.Ball);
    }

    [Fact]
    public void TheOutlineReturnsToTheLevelColourWhenThePunchEnds()
    {
        MoveBall(_brick.Transform.Position);
        Assert.Equal(Color.White, Outline);

        // The ball stays on the brick, so the outline has to return because the punch ran out, not
        // because the touch ended.
        _f.Host.AdvanceGameSeconds(Brick.TouchPunchDuration + 0.1f);

        Assert.Equal(LevelOutline, Outline);
        Assert.Equal(new Vector3(10f), _brick.brickmodel!.Transform.LocalScale);
        Assert.Single(_brick.Ball);
    }

    [Fact]
    public void ABrickConsumedWhileTouchedForgetsTheBallSoItsNextLifeCounts()
    {
        MoveBall(_brick.Transform.Position);
        Assert.Single(_brick.Ball);

        // The ball does not leave before the brick is switched off, so the brick must clear its
        // list itself. A remembered ball would be taken for one still touching when the brick is
        // used again.
        _brick.KillByMerge();

        Assert.Empty(_brick.Ball);
        Assert.False(_brick.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OtherLayersDoNotTouchTheBrick()
    {
        // Only the layer differs from the touching tests, so the unchanged level shows that the
        // brick filters by layer.
        _ball.SceneObject.Layer = 9;
        MoveBall(_brick.Transform.Position);
        Assert.Equal(0, _ball.Level);
        Assert.Empty(_triggers);
    }
}
