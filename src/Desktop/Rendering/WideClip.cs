using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Widens clip space for the 3D passes without moving a pixel: the projection's x and y rows are divided by a power
/// of two (exact in floating point) and the viewport grown by as much around the same centre, so every vertex lands on
/// the same window position as before. A shape that sticks out of the window then stays inside clip space and is cut
/// by the rasteriser at the window's edge. Otherwise the software driver clips it itself, and one clipped triangle
/// sends its whole draw through the driver's slow path (far costlier per vertex on the calling thread).
/// </summary>
internal static partial class WideClip
{
    /// <summary>How many times the window's width and height clip space spans (a power of two).</summary>
    public const int Factor = 4;

    private const int GlViewport = 0x0BA2;
    private const int GlMaxViewportDims = 0x0D3A;

    private static int _maxViewport;
    private static Viewport _restore;
    private static bool _wide;

    /// <summary>A GL viewport: its lower left corner and size in pixels.</summary>
    public readonly record struct Viewport(int X, int Y, int Width, int Height);

    /// <summary>
    /// The projection and viewport that put every vertex where <paramref name="projection"/> and
    /// <paramref name="viewport"/> put it, with clip space <see cref="Factor"/> times as wide and high; false when the
    /// grown viewport would be larger than <paramref name="maxSize"/> or could not keep its centre on the same half
    /// pixel (a size whose growth is odd).
    /// </summary>
    public static bool TryWiden(in Matrix4x4 projection, Viewport viewport, int maxSize, out Matrix4x4 wideProjection, out Viewport wide)
    {
        wideProjection = projection;
        wide = viewport;
        var growX = viewport.Width * (Factor - 1);
        var growY = viewport.Height * (Factor - 1);
        if (growX % 2 != 0 || growY % 2 != 0 || Math.Max(viewport.Width, viewport.Height) > maxSize / Factor)
        {
            return false;
        }

        // Raylib's matrix rows as System.Numerics fields: the first two give clip x and y.
        const float Shrink = 1f / Factor;
        wideProjection.M11 *= Shrink;
        wideProjection.M12 *= Shrink;
        wideProjection.M13 *= Shrink;
        wideProjection.M14 *= Shrink;
        wideProjection.M21 *= Shrink;
        wideProjection.M22 *= Shrink;
        wideProjection.M23 *= Shrink;
        wideProjection.M24 *= Shrink;
        wide = new Viewport(viewport.X - (growX / 2), viewport.Y - (growY / 2), viewport.Width * Factor, viewport.Height * Factor);
        return true;
    }

    /// <summary>Widens clip space; call right after the 3D mode has begun (its projection set, the batch empty).</summary>
    public static void Begin()
    {
        Span<int> v = stackalloc int[4];
        if (_maxViewport == 0)
        {
            GetIntegerv(GlMaxViewportDims, v);
            _maxViewport = Math.Max(1, Math.Min(v[0], v[1]));
        }

        GetIntegerv(GlViewport, v);
        _restore = new Viewport(v[0], v[1], v[2], v[3]);
        _wide = TryWiden(Rlgl.GetMatrixProjection(), _restore, _maxViewport, out var projection, out var wide);
        if (_wide)
        {
            Rlgl.SetMatrixProjection(projection);
            Rlgl.Viewport(wide.X, wide.Y, wide.Width, wide.Height);
        }
    }

    /// <summary>Puts the viewport back; call after the 3D mode has ended (its projection restored, the batch drawn).</summary>
    public static void End()
    {
        if (_wide)
        {
            _wide = false;
            Rlgl.Viewport(_restore.X, _restore.Y, _restore.Width, _restore.Height);
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(int name, Span<int> values);
}
