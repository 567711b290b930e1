/*
 * Evaluates keyframe curves at chosen times and compares them with values worked out by hand:
 * wrapping outside the keys, tangents, degenerate key sets and loading from JSON. Ramp supplies
 * the line on which value equals time, so a wrap test's expected value is also the time it was
 * mapped to.
 */
using Mergefall.Platform.Storage;

namespace Mergefall.Platform.Tests;

public sealed class KeyframeCurveTests
{
    private static KeyframeCurve Ramp(CurveWrapMode pre, CurveWrapMode post)
    {
        var curve = KeyframeCurve.Linear(0f, 0f, 1f, 1f);
        curve.preWrapMode = pre;
        curve.postWrapMode = post;
        return curve;
    }

    /// <summary>
    /// Ping-pong runs every second span backwards: 1.25 becomes 2 - 1.25 = 0.75, while 2.5 lies in
    /// the third span, forward again, at 0.5. Looping at 3 lands on the start of the span and gives
    /// 0, not the last key's 1.
    /// </summary>
    public static TheoryData<string, CurveWrapMode, float, float> Wraps => new()
    {
        { "inside", CurveWrapMode.Clamp, 0.25f, 0.25f },
        { "clamp after", CurveWrapMode.Clamp, 2f, 1f },
        { "clamp before", CurveWrapMode.Clamp, -1f, 0f },
        { "loop after", CurveWrapMode.Loop, 1.25f, 0.25f },
        { "loop before", CurveWrapMode.Loop, -0.25f, 0.75f },
        { "loop a whole number of spans on", CurveWrapMode.Loop, 3f, 0f },
        { "ping-pong on the way back", CurveWrapMode.PingPong, 1.25f, 0.75f },
        { "ping-pong forward again", CurveWrapMode.PingPong, 2.5f, 0.5f },
        { "ping-pong before", CurveWrapMode.PingPong, -0.25f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void WrapModesMapTimesOutsideTheKeysBackOntoTheCurve(string name, CurveWrapMode mode, float time, float expected)
    {
        _ = name;
        Assert.Equal(expected, Ramp(mode, mode).Evaluate(time), 4);
    }

    [Fact]
    public void PreAndPostWrapAreIndependent()
    {
        // The modes differ so that a mix-up shows: looping would turn -0.5 into 0.5, and clamping
        // would turn 1.5 into 1.
        var curve = Ramp(CurveWrapMode.Clamp, CurveWrapMode.Loop);
        Assert.Equal(0f, curve.Evaluate(-0.5f), 4);
        Assert.Equal(0.5f, curve.Evaluate(1.5f), 4);
    }

    [Fact]
    public void TangentsShapeTheSegment()
    {
        var ease = new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        // Flat tangents give the Hermite ease 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 =
        // 0.15625.
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 5);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);

        // An infinite out tangent holds the key's value until the next key's time is reached.
        var steps = new KeyframeCurve(new Keyframe(0f, 2f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(2f, steps.Evaluate(0.99f));
        Assert.Equal(5f, steps.Evaluate(1f));

        // Keys two units apart: the slopes are per unit of time, so a line stays a line.
        var wide = KeyframeCurve.Linear(1f, 10f, 3f, 30f);
        // The slope is 20 / 2 = 10 per unit, so half a unit after the first key gives 10 + 5 = 15.
        Assert.Equal(15f, wide.Evaluate(1.5f), 4);
    }

    [Fact]
    public void FewOrUnorderedKeysStillEvaluate()
    {
        Assert.Equal(0f, new KeyframeCurve().Evaluate(0.5f));
        var single = new KeyframeCurve(new Keyframe(0.3f, 7f)) { postWrapMode = CurveWrapMode.Loop };
        // A single key spans no time, so looping has nothing to wrap by and the key's value is
        // returned.
        Assert.Equal(7f, single.Evaluate(5f));
        var unordered = new KeyframeCurve(new Keyframe(1f, 1f, 1f, 1f), new Keyframe(0f, 0f, 1f, 1f));
        Assert.Equal(0.5f, unordered.Evaluate(0.5f), 4);
    }

    private sealed class HoldsCurve
    {
        /// <summary>
        /// The field name must match the JSON property.
        /// </summary>
        public KeyframeCurve curve = new();
    }

    [Fact]
    public void ReadsFromARecordsJson()
    {
        // Both inner tangents equal the slope of 2, so the segment is a straight line; time 1.5
        // loops back to 0.5 and gives 1 again.
        const string json = """
            { "curve": { "keys": [ { "time": 0, "value": 0, "outTangent": 2 }, { "time": 1, "value": 2, "inTangent": 2 } ], "postWrapMode": 1 } }
            """;
        var curve = JsonRecord.FromJson<HoldsCurve>(json).curve;
        Assert.Equal(CurveWrapMode.Loop, curve.postWrapMode);
        Assert.Equal(1f, curve.Evaluate(0.5f), 4);
        Assert.Equal(1f, curve.Evaluate(1.5f), 4);
    }
}
