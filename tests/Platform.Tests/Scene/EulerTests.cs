using System.Numerics;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tests.Scene;

public sealed class EulerTests
{
    public static TheoryData<float, float, float> Angles => new()
    {
        // x (pitch), y (yaw), z (roll) in degrees: each axis alone, mixed, past 90 and negative
        { 0f, 0f, 0f },
        { 30f, 0f, 0f },
        { 0f, 45f, 0f },
        { 0f, 0f, 60f },
        { 120f, 30f, 0f },
        { -35f, 200f, 75f },
        { 89.9f, -170f, 359f },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void AnglesComposeAsTheLibrarysYawPitchRollAndReadBack(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var library = Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

        Assert.Equal(library.X, q.X, 1e-6f);
        Assert.Equal(library.Y, q.Y, 1e-6f);
        Assert.Equal(library.Z, q.Z, 1e-6f);
        Assert.Equal(library.W, q.W, 1e-6f);
        // The same rotation comes back from its angles (as another triple where the angles are ambiguous).
        var back = Euler.ToQuaternion(Euler.FromQuaternion(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{back} is not {q}");
    }
}
