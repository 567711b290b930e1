using System.Numerics;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Geometry helpers: world meshes transformed on the CPU into a <see cref="DynamicMesh"/> (so many objects share one
/// draw call), and textured quads in 3D and 2D through the immediate batch, where consecutive quads with the same
/// texture join one draw.
/// </summary>
internal static class Batch
{
    /// <summary>
    /// Writes a mesh at <paramref name="world"/> in one colour into <paramref name="target"/>. <paramref name="lit"/> is
    /// how much the light shader shades it (1 lit, 0 flat). Mirrored transforms are re-wound so culling keeps the outside.
    /// </summary>
    public static void Mesh(DynamicMesh target, ShapeMesh mesh, in Matrix4x4 world, Raylib_cs.Color color, float lit, in FaceCull cull)
    {
        if (target.KeepPiece(new MeshPiece(mesh, world, color, color, lit, default, 0f, cull)))
        {
            return;
        }

        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var normalMatrix = NormalMatrix(world, out var mirrored);
        target.Reserve(positions.Length);
        for (var i = 0; i + 2 < positions.Length; i += 3)
        {
            var pa = Vector3.Transform(positions[i], world);
            var pb = Vector3.Transform(positions[mirrored ? i + 2 : i + 1], world);
            var pc = Vector3.Transform(positions[mirrored ? i + 1 : i + 2], world);
            if (cull.Skips(pa, pb, pc))
            {
                continue;
            }

            target.Add(pa, WorldNormal(normals[i], normalMatrix), color, lit);
            target.Add(pb, WorldNormal(normals[mirrored ? i + 2 : i + 1], normalMatrix), color, lit);
            target.Add(pc, WorldNormal(normals[mirrored ? i + 1 : i + 2], normalMatrix), color, lit);
        }

        target.EndPiece(positions.Length);
    }

    /// <summary>
    /// Writes a mesh flat, each vertex in <paramref name="lightSide"/> or <paramref name="shadeSide"/> by which way its
    /// normal faces the light: the banded look of the toon shader.
    /// </summary>
    public static void ToonMesh(DynamicMesh target, ShapeMesh mesh, in Matrix4x4 world, Raylib_cs.Color lightSide, Raylib_cs.Color shadeSide, Vector3 toLight, float threshold, in FaceCull cull)
    {
        // The lit slot tells a toon piece (-1) from a plain one.
        if (target.KeepPiece(new MeshPiece(mesh, world, lightSide, shadeSide, -1f, toLight, threshold, cull)))
        {
            return;
        }

        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var normalMatrix = NormalMatrix(world, out var mirrored);
        target.Reserve(positions.Length);
        for (var i = 0; i + 2 < positions.Length; i += 3)
        {
            var b = mirrored ? i + 2 : i + 1;
            var c = mirrored ? i + 1 : i + 2;
            var pa = Vector3.Transform(positions[i], world);
            var pb = Vector3.Transform(positions[b], world);
            var pc = Vector3.Transform(positions[c], world);
            if (cull.Skips(pa, pb, pc))
            {
                continue;
            }

            ToonVertex(target, pa, normals[i], normalMatrix, lightSide, shadeSide, toLight, threshold);
            ToonVertex(target, pb, normals[b], normalMatrix, lightSide, shadeSide, toLight, threshold);
            ToonVertex(target, pc, normals[c], normalMatrix, lightSide, shadeSide, toLight, threshold);
        }

        target.EndPiece(positions.Length);
    }

    /// <summary>A textured quad in screen pixels from four corners: top left, bottom left, bottom right, top right.</summary>
    public static void Quad2D(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector4 uv, Raylib_cs.Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    /// <summary>Texture coordinates (u0, v0, u1, v1) of a pixel rectangle of a texture.</summary>
    public static Vector4 Uv(Rectangle source, float textureWidth, float textureHeight) =>
        new(source.X / textureWidth, source.Y / textureHeight, (source.X + source.Width) / textureWidth, (source.Y + source.Height) / textureHeight);

    private static Matrix4x4 NormalMatrix(in Matrix4x4 world, out bool mirrored)
    {
        mirrored = world.GetDeterminant() < 0f;
        if (!Matrix4x4.Invert(world, out var inverse))
        {
            return world;
        }

        return Matrix4x4.Transpose(inverse);
    }

    private static Vector3 WorldNormal(Vector3 n, in Matrix4x4 normalMatrix)
    {
        var wn = Vector3.TransformNormal(n, normalMatrix);
        var len = wn.Length();
        return len > 1e-12f ? wn / len : wn;
    }

    private static void ToonVertex(DynamicMesh target, Vector3 worldPosition, Vector3 n, in Matrix4x4 normalMatrix, Raylib_cs.Color lightSide, Raylib_cs.Color shadeSide, Vector3 toLight, float threshold)
    {
        var wn = WorldNormal(n, normalMatrix);
        target.Add(worldPosition, wn, Vector3.Dot(wn, toLight) > threshold ? lightSide : shadeSide, 0f);
    }
}
