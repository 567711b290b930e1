using System.Numerics;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Thin helpers over the immediate-mode batch: world meshes transformed on the CPU (so many objects share one
/// draw call), textured quads in 3D and 2D. Consecutive calls with the same texture and mode join one draw.
/// </summary>
internal static class Batch
{
    /// <summary>
    /// Emits a mesh at <paramref name="world"/> in one colour. <paramref name="lit"/> is how much the light shader
    /// shades it (1 lit, 0 flat). Mirrored transforms are re-wound so culling keeps the outside.
    /// </summary>
    public static void Mesh(ShapeMesh mesh, in Matrix4x4 world, Raylib_cs.Color color, float lit)
    {
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var normalMatrix = NormalMatrix(world, out var mirrored);
        Rlgl.CheckRenderBatchLimit(positions.Length);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(lit, 0f);
        for (var i = 0; i + 2 < positions.Length; i += 3)
        {
            Vertex(positions[i], normals[i], world, normalMatrix);
            if (mirrored)
            {
                Vertex(positions[i + 2], normals[i + 2], world, normalMatrix);
                Vertex(positions[i + 1], normals[i + 1], world, normalMatrix);
            }
            else
            {
                Vertex(positions[i + 1], normals[i + 1], world, normalMatrix);
                Vertex(positions[i + 2], normals[i + 2], world, normalMatrix);
            }
        }

        Rlgl.End();
    }

    /// <summary>
    /// Emits a mesh flat, each vertex in <paramref name="lightSide"/> or <paramref name="shadeSide"/> by which way its
    /// normal faces the light: the banded look of the toon shader.
    /// </summary>
    public static void ToonMesh(ShapeMesh mesh, in Matrix4x4 world, Raylib_cs.Color lightSide, Raylib_cs.Color shadeSide, Vector3 toLight, float threshold)
    {
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var normalMatrix = NormalMatrix(world, out var mirrored);
        Rlgl.CheckRenderBatchLimit(positions.Length);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.TexCoord2f(0f, 0f);
        for (var i = 0; i + 2 < positions.Length; i += 3)
        {
            var b = mirrored ? i + 2 : i + 1;
            var c = mirrored ? i + 1 : i + 2;
            ToonVertex(positions[i], normals[i], world, normalMatrix, lightSide, shadeSide, toLight, threshold);
            ToonVertex(positions[b], normals[b], world, normalMatrix, lightSide, shadeSide, toLight, threshold);
            ToonVertex(positions[c], normals[c], world, normalMatrix, lightSide, shadeSide, toLight, threshold);
        }

        Rlgl.End();
    }

    /// <summary>A textured quad in 3D from four corners in order top left, bottom left, bottom right, top right.</summary>
    public static void Quad3D(in Vector3 tl, in Vector3 bl, in Vector3 br, in Vector3 tr, Vector4 uv, Raylib_cs.Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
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

    private static void Vertex(Vector3 p, Vector3 n, in Matrix4x4 world, in Matrix4x4 normalMatrix)
    {
        var wn = Vector3.TransformNormal(n, normalMatrix);
        var len = wn.Length();
        if (len > 1e-12f)
        {
            wn /= len;
        }

        Rlgl.Normal3f(wn.X, wn.Y, wn.Z);
        var wp = Vector3.Transform(p, world);
        Rlgl.Vertex3f(wp.X, wp.Y, wp.Z);
    }

    private static void ToonVertex(Vector3 p, Vector3 n, in Matrix4x4 world, in Matrix4x4 normalMatrix, Raylib_cs.Color lightSide, Raylib_cs.Color shadeSide, Vector3 toLight, float threshold)
    {
        var wn = Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix));
        var c = Vector3.Dot(wn, toLight) > threshold ? lightSide : shadeSide;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(wn.X, wn.Y, wn.Z);
        var wp = Vector3.Transform(p, world);
        Rlgl.Vertex3f(wp.X, wp.Y, wp.Z);
    }
}
