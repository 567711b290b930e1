/*
 * Checks how world poses pass down a transform hierarchy, and that SetWorldPose agrees with
 * setting position and rotation one after the other. The expected values come from small
 * hierarchies with rotations about Z, compared with a tolerance because the results go through
 * floating-point rotation. Version stands for change: it must rise for objects below a moved one
 * and stay put for others.
 */
using System.Numerics;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tests.Scene;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void MovingAnObjectReachesEveryDescendantAfterChildrenMovedBetweenParents()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", root.Transform);
        var c = new SceneObject("c", a.Transform);
        var gone = new SceneObject("gone", a.Transform);
        a.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        c.Transform.LocalPosition = new Vector3(0f, 1f, 0f);

        // b moves under c (a leaf gains a child), "gone" leaves for the scene root.
        b.Transform.SetParent(c.Transform, worldPositionStays: false);
        // Taken before the versions are read, so a change made by reparenting itself is not
        // counted as one made by the move.
        gone.Transform.SetParent(null);
        var before = new[] { a, b, c, gone }.Select(o => o.Transform.Version).ToArray();

        // A quarter turn about Z sends (x, y) to (-y, x). In root's space c lies at a's (1, 0)
        // plus its own (0, 1), so (1, 1) becomes (-1, 1), and adding 10 to x gives the (9, 1, 0)
        // expected below. b kept its zero local position under c, so it lands on the same point.
        root.Transform.SetWorldPose(new Vector3(10f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));

        var after = new[] { a, b, c, gone }.Select(o => o.Transform.Version).ToArray();
        Assert.True(after[0] > before[0] && after[1] > before[1] && after[2] > before[2], "every descendant's version moves");
        Assert.Equal(before[3], after[3]);
        AssertNear(new Vector3(9f, 1f, 0f), c.Transform.Position);
        AssertNear(new Vector3(9f, 1f, 0f), b.Transform.Position);
    }

    [Fact]
    public void SettingPoseAtOnceMatchesSettingPositionThenRotationUnderAParent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1f, 2f, 3f);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        // X and Y share one scale, so turning about Z under this parent brings in no skew, and a
        // child's world rotation stays well defined.
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var one = new SceneObject("one", parent.Transform);
        var two = new SceneObject("two", parent.Transform);
        var position = new Vector3(-4f, 5f, 0.5f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1.1f);

        one.Transform.SetWorldPose(position, rotation);
        two.Transform.Position = position;
        two.Transform.Rotation = rotation;

        AssertNear(two.Transform.LocalPosition, one.Transform.LocalPosition);
        AssertNear(position, one.Transform.Position);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.99999 allows about half a degree between the two.
        Assert.True(MathF.Abs(Quaternion.Dot(two.Transform.Rotation, one.Transform.Rotation)) > 0.99999f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} instead of {expected}");
}
