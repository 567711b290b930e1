/*
 * Checks how a trail records the path of a moving object and lets it fade. The constructor sets up
 * a trail whose points live 0.5 s and lie at least 0.1 apart; MoveFrames moves the object and
 * steps the host, and the tests then read points, ages, widths and colours. Points are ordered
 * from oldest, at index 0, to newest.
 */
using System.Numerics;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tests.Rendering;

public sealed class TrailRendererTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TrailRenderer _trail;

    public TrailRendererTests()
    {
        _trail = new SceneObject("ball").AddComponent<TrailRenderer>();
        _trail.Time = 0.5f;
        _trail.MinVertexDistance = 0.1f;
    }

    public void Dispose() => _host.Dispose();

    private void MoveFrames(int frames, Vector3 step)
    {
        for (var i = 0; i < frames; i++)
        {
            // The move comes before the step, so the frame records the new position and the newest
            // point has age 0.
            _trail.Transform.Position += step;
            _host.StepFrame();
        }
    }

    [Fact]
    public void RecordsMovesAndAgesPointsOutAfterItsTime()
    {
        MoveFrames(10, new Vector3(0.2f, 0, 0));
        Assert.Equal(10, _trail.PointCount);
        var newest = _trail.GetPoint(_trail.PointCount - 1);
        Assert.Equal(_trail.Transform.Position, newest.Position);
        Assert.Equal(0f, newest.Age, 4);
        // The first point was recorded nine frames before the newest, about 0.15 s at 60 frames
        // per second.
        Assert.True(_trail.GetPoint(0).Age > 0.14f);

        _host.AdvanceGameSeconds(0.4f);
        // After 0.4 s the oldest points have passed 0.5 s while the newest has not, so some but
        // not all remain.
        Assert.InRange(_trail.PointCount, 1, 9);
        _host.AdvanceGameSeconds(0.15f);

        // Every moving point is gone; a resting, emitting trail keeps one fresh point where it rests.
        Assert.Equal(1, _trail.PointCount);
        Assert.Equal(_trail.Transform.Position, _trail.GetPoint(0).Position);
        Assert.True(_trail.GetPoint(0).Age < 0.5f);
    }

    [Fact]
    public void SmallMovesAddNoPointAndNotEmittingAddsNone()
    {
        // Five moves of 0.01 total 0.05, below the minimum distance of 0.1, so only the starting
        // point exists.
        MoveFrames(5, new Vector3(0.01f, 0, 0));
        Assert.Equal(1, _trail.PointCount);
        _trail.Emitting = false;
        // With emission off, 0.6 s ages that point out and nothing replaces it, even for moves of
        // a full unit.
        _host.AdvanceGameSeconds(0.6f);
        MoveFrames(3, new Vector3(1f, 0, 0));
        Assert.Equal(0, _trail.PointCount);
    }

    [Fact]
    public void ClearAndReactivationStartAnEmptyTrail()
    {
        MoveFrames(4, new Vector3(0.5f, 0, 0));
        _trail.Clear();
        Assert.Equal(0, _trail.PointCount);
        MoveFrames(4, new Vector3(0.5f, 0, 0));
        _trail.SceneObject.SetActive(false);
        _trail.Transform.Position = new Vector3(-10, 0, 0);
        _trail.SceneObject.SetActive(true);
        _host.StepFrame();
        // A single point at the new place shows that no segment joins it to the path from before
        // deactivation.
        Assert.Equal(1, _trail.PointCount);
        Assert.Equal(new Vector3(-10, 0, 0), _trail.GetPoint(0).Position);
    }

    [Fact]
    public void MaxPointsDropsTheOldestAndCopyKeepsOrder()
    {
        _trail.MaxPoints = 20;
        // A life of 10 s rules out ageing, so only the cap can cut the 50 recorded points to 20.
        _trail.Time = 10f;
        MoveFrames(50, new Vector3(0, 0.2f, 0));
        Assert.Equal(20, _trail.PointCount);
        // The buffer is larger than the trail; the return value tells how many entries were
        // filled, and only those are read.
        Span<TrailPoint> points = stackalloc TrailPoint[32];
        var n = _trail.CopyPoints(points);
        Assert.Equal(20, n);
        for (var i = 1; i < n; i++)
        {
            Assert.True(points[i].Position.Y > points[i - 1].Position.Y);
            Assert.True(points[i].Age < points[i - 1].Age);
        }

        Assert.Equal(_trail.Transform.Position, points[n - 1].Position);
    }

    [Fact]
    public void WidthAndColourRunFromStartToEndOverItsTime()
    {
        _trail.StartWidth = 0.4f;
        _trail.EndWidth = 0f;
        _trail.StartColor = new Color(1, 0, 0, 1);
        _trail.EndColor = new Color(1, 0, 0, 0);
        // The argument is an age: 0.25 s of 0.5 s is halfway, so width is 0.2 and alpha 0.5. An
        // age past the end, such as 5 s, keeps the end width.
        Assert.Equal(0.2f, _trail.WidthAt(0.25f), 4);
        Assert.Equal(0.5f, _trail.ColorAt(0.25f).a, 4);
        Assert.Equal(0f, _trail.WidthAt(5f));
    }

    [Fact]
    public void TimeScaleZeroFreezesAges()
    {
        MoveFrames(3, new Vector3(0.5f, 0, 0));
        var age = _trail.GetPoint(0).Age;
        // A real second is twice the trail's time, so points would have vanished if ages followed
        // real time.
        _host.AdvanceRealSecondsPaused(1f);
        Assert.Equal(3, _trail.PointCount);
        Assert.Equal(age, _trail.GetPoint(0).Age, 4);
    }
}
