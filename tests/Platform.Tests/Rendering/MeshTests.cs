/*
 * Checks mesh construction: the winding and bounds of a generated box, and the refusal of triangle
 * lists that do not fit their vertices.
 */
using System.Numerics;
using Mergefall.Platform.Rendering;

namespace Mergefall.Platform.Tests.Rendering;

public sealed class MeshTests
{
    [Fact]
    public void BoxTrianglesFaceOutwardAndBoundsFitTheBox()
    {
        var center = new Vector3(1, 2, 3);
        var box = Mesh.Box("piece", center, new Vector3(2, 1, 0.5f));
        Assert.Equal(12, box.TriangleCount);
        // Bounds are the centre plus or minus half the size: on x, 1 ± 1 gives 0 and 2.
        Assert.Equal(new Vector3(0, 1.5f, 2.75f), box.BoundsMin);
        Assert.Equal(new Vector3(2, 2.5f, 3.25f), box.BoundsMax);
        var t = box.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (box.Vertices[t[i]], box.Vertices[t[i + 1]], box.Vertices[t[i + 2]]);
            // The cross product follows the winding order. Its dot with the direction from box
            // centre to triangle centre is positive only when the triangle faces outward.
            var normal = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(normal, ((a + b + c) / 3f) - center) > 0f, $"triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [InlineData("partial triangle", new[] { 0, 1 })]
    [InlineData("index past the vertices", new[] { 0, 1, 3 })]
    [InlineData("negative index", new[] { 0, -1, 2 })]
    public void BadTriangleListsAreRefused(string name, int[] triangles)
    {
        // Three vertices allow indices 0 to 2, so 3 is already out of range.
        var ex = Assert.Throws<ArgumentException>(() => new Mesh(name, [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], triangles));
        Assert.Equal("triangles", ex.ParamName);
    }
}
