using System.Numerics;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Drops triangles the GPU would cull anyway before they are written, halving the vertices of closed shapes:
/// the faces turned away from the eye for solid surfaces, the faces turned toward it for outline shells.
/// </summary>
internal readonly struct FaceCull : IEquatable<FaceCull>
{
    private readonly Vector3 _eye;
    private readonly Vector3 _towardViewer;
    private readonly bool _orthographic;
    private readonly float _sign;

    private FaceCull(in ViewBasis view, float sign, bool enabled)
    {
        // An orthographic view culls by its direction alone: where its eye stands does not matter, so a camera that
        // only slides (a shake) keeps the same cull, and the meshes written with it stay as they are.
        _eye = view.Orthographic ? Vector3.Zero : view.Position;
        _towardViewer = -view.Forward;
        _orthographic = view.Orthographic;
        _sign = enabled ? sign : 0f;
    }

    /// <summary>Keeps the triangles that face the eye.</summary>
    public static FaceCull Back(in ViewBasis view) => new(view, 1f, true);

    /// <summary>Keeps the triangles that face away from the eye (what a front-culled shell shows).</summary>
    public static FaceCull Front(in ViewBasis view) => new(view, -1f, true);

    /// <summary>Keeps every triangle.</summary>
    public static FaceCull None => default;

    public bool Equals(FaceCull other) =>
        _eye.Equals(other._eye) && _towardViewer.Equals(other._towardViewer) && _orthographic == other._orthographic && _sign.Equals(other._sign);

    public override bool Equals(object? obj) => obj is FaceCull other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_eye, _towardViewer, _orthographic, _sign);

    /// <summary>True when the counter-clockwise triangle a, b, c would be culled.</summary>
    public bool Skips(Vector3 a, Vector3 b, Vector3 c)
    {
        if (_sign == 0f)
        {
            return false;
        }

        var n = Vector3.Cross(b - a, c - a);
        var toward = _orthographic ? _towardViewer : _eye - a;
        return Vector3.Dot(n, toward) * _sign <= 0f;
    }
}
