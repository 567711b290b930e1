/*
 * Checks the tween shortcuts on a scene object's transform: moves, scales, rotations, punches and
 * paths. xUnit builds a new instance for every test case, so each starts with its own headless
 * host and "subject" object. A test starts tweens, steps the host by whole frames and compares the
 * transform with values worked out by hand. Some tests also cast the handle's Core to the concrete
 * tweener to read its segments or points.
 */
using System.Numerics;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;

namespace Mergefall.Platform.Tests.Tweening;

public sealed class TransformTweenTests : TweenFixture
{
    private readonly SceneObject _obj;

    public TransformTweenTests() => _obj = new SceneObject("subject");

    private Transform T => _obj.Transform;

    [Fact]
    public void MovesWorldLocalAndOneAxis()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        // With worldPositionStays false the local position counts from the parent, so the child
        // stands at world (10, 3, 4). The parent's offset tells the calls apart: 12 is a world X,
        // while a local move to zero ends at world X 10.
        T.SetParent(parent.Transform, worldPositionStays: false);
        T.LocalPosition = new Vector3(0f, 3f, 4f);

        T.MoveXTo(12f, 0.25f);
        Seconds(0.25f);
        Assert.Equal(new Vector3(12f, 3f, 4f), T.Position);

        T.LocalMoveTo(Vector3.Zero, 0.25f);
        Seconds(0.25f);
        Assert.Equal(new Vector3(10f, 0f, 0f), T.Position);

        T.MoveBy(new Vector3(1f, 1f, 0f), 0.25f);
        Seconds(0.25f);
        Assert.Equal(new Vector3(11f, 1f, 0f), T.Position);
    }

    [Fact]
    public void ScalesUniformlyAndByAxis()
    {
        T.ScaleTo(2f, 0.25f);
        Seconds(0.25f);
        Assert.Equal(new Vector3(2f), T.LocalScale);
        T.ScaleYTo(5f, 0.25f);
        Seconds(0.25f);
        Assert.Equal(new Vector3(2f, 5f, 2f), T.LocalScale);
    }

    /// <summary>
    /// Fast turns by the smaller angle: 350 to 10 is +20, and -90 becomes 270, reached backwards
    /// through 315.
    /// </summary>
    [Theory]
    [InlineData("350 to 10 goes up through 360", 350f, 10f, RotateMode.Fast, 0f)]
    [InlineData("10 to 350 goes down through 0", 10f, 350f, RotateMode.Fast, 0f)]
    [InlineData("a negative target is taken modulo 360", 0f, -90f, RotateMode.Fast, 315f)]
    [InlineData("beyond 360 turns the long way", 0f, 360f, RotateMode.FastBeyond360, 180f)]
    public void RotationTakesTheShortWayPerAxis(string name, float from, float to, RotateMode mode, float halfway)
    {
        T.LocalEulerAngles = new Vector3(0f, 0f, from);
        T.RotateTo(new Vector3(0f, 0f, to), 1f, mode).SetEase(Ease.Linear);
        Seconds(0.5f);
        var z = T.EulerAngles.Z;
        // Wraps the difference into -180..180 first, so 359.999 against 0 counts as 0.001 off and
        // not as nearly 360.
        Assert.True(MathF.Abs(Mathf.Repeat(z - halfway + 180f, 360f) - 180f) < 0.01f, $"{name}: {z}");
    }

    [Fact]
    public void RelativeRotationIsUnwrapped()
    {
        // A quarter of 720 is 180. Taking the short way would give no turn at all, since 720 wraps
        // to 0.
        T.LocalRotateTo(new Vector3(0f, 0f, 720f), 1f).SetRelative().SetEase(Ease.Linear);
        Seconds(0.25f);
        Assert.Equal(180f, T.LocalEulerAngles.Z, 2);
        Seconds(0.75f);
        Assert.Equal(0f, T.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void PunchSegmentsMatchTheWorkedExample()
    {
        var h = T.PunchScale(new Vector3(0.2f, 0.2f, 0f), 0.5f);
        var punch = (PunchTweener)h.Core!;
        Assert.Equal(5, punch.Segments);
        // The durations grow as 1:2:3:4:5, so the first is 0.5 / 15. The offsets alternate in sign
        // and shrink by a fifth of 0.2 per segment, except the last, which is 0 to return to the
        // start.
        float[] durations = [0.0333f, 0.0667f, 0.1f, 0.1333f, 0.1667f];
        float[] offsets = [0.2f, -0.16f, 0.12f, -0.08f, 0f];
        var begin = 0f;
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(durations[i], punch.EndAt(i) - begin, 3);
            Assert.Equal(offsets[i], punch.TargetAt(i).X, 4);
            Assert.Equal(offsets[i], punch.TargetAt(i).Y, 4);
            begin = punch.EndAt(i);
        }
    }

    [Fact]
    public void PunchSwingsAndEndsWhereItBegan()
    {
        T.LocalScale = new Vector3(1.5f);
        T.LocalPosition = new Vector3(1f, 2f, 3f);
        T.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        var peak = 0f;
        T.PunchScale(new Vector3(0.5f), 0.5f).SetEase(Ease.InBounce).OnUpdate(() => peak = MathF.Max(peak, T.LocalScale.X));
        T.PunchPosition(new Vector3(0f, 1f, 0f), 0.5f, vibrato: 4, elasticity: 0.5f);
        T.PunchRotation(new Vector3(0f, 0f, 20f), 0.5f);
        Seconds(0.5f);
        Assert.True(peak > 1.7f);
        Assert.Equal(new Vector3(1.5f), T.LocalScale);
        Assert.Equal(new Vector3(1f, 2f, 3f), T.LocalPosition);
        Assert.Equal(30f, T.LocalEulerAngles.Z, 3);
    }

    [Theory]
    [InlineData("linear", PathType.Linear)]
    [InlineData("curve", PathType.CatmullRom)]
    public void APathPassesThroughItsPoints(string name, PathType type)
    {
        Vector3[] points = [new(1f, 0f, 0f), new(1f, 1f, 0f), new(0f, 1f, 1f)];
        var closest = new float[points.Length];
        Array.Fill(closest, float.MaxValue);
        var host = Host;
        // The linear path is about 3.41 units long, so 128 frames move about 0.027 each and some
        // frame falls within the 0.03 tolerance of each corner.
        host.FrameDelta = 1f / 128f;
        T.PathTo(points, 1f, type).SetEase(Ease.Linear).OnUpdate(() =>
        {
            for (var i = 0; i < points.Length; i++)
            {
                closest[i] = MathF.Min(closest[i], Vector3.Distance(T.Position, points[i]));
            }
        });
        host.StepFrames(130);
        Assert.True(closest[0] < 0.03f && closest[1] < 0.03f, name);
        Assert.Equal(points[^1], T.Position);
    }

    [Fact]
    public void ALinearPathRunsAtConstantSpeedAndAMatchingFirstPointIsNotDoubled()
    {
        Vector3[] points = [Vector3.Zero, new(1f, 0f, 0f), new(1f, 3f, 0f)];
        // The object already stands on the first point, so the count stays 3. The length is 1 + 3
        // = 4, and half of it is 1 along X and then 1 up.
        var h = T.PathTo(points, 1f).SetEase(Ease.Linear);
        Seconds(0.5f);
        Assert.Equal(3, ((PathTweener)h.Core!).PointCount);
        Assert.Equal(new Vector3(1f, 1f, 0f), T.Position);
    }

    [Fact]
    public void TheCurveStartsWithoutATangent()
    {
        // The path has two sections, so 0.25 of the whole is u = 0.5 in the first: 2 * 0.25 -
        // 0.125 = 0.375.
        var h = T.PathTo([new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f)], 1f, PathType.CatmullRom);
        Step();
        var path = (PathTweener)h.Core!;
        // First section with the start control at w1: x(u) = 2u^2 - u^3.
        Assert.Equal(0.0008f, path.CurvePoint(0.01f).X, 4);
        Assert.Equal(0.375f, path.CurvePoint(0.25f).X, 4);
    }
}
