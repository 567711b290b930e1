using System.Numerics;
using Mergefall.Platform.Rendering;

namespace Mergefall.Desktop.Rendering;

/// <summary>The camera's axes in world space for one frame, for billboards and depth sorting.</summary>
internal readonly struct ViewBasis
{
    public ViewBasis(Camera camera)
    {
        var rotation = camera.Transform.Rotation;
        Position = camera.Transform.Position;
        Right = Vector3.Transform(Vector3.UnitX, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        Forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        Orthographic = camera.Orthographic;
    }

    public Vector3 Position { get; }

    public Vector3 Right { get; }

    public Vector3 Up { get; }

    /// <summary>The way the camera looks.</summary>
    public Vector3 Forward { get; }

    public bool Orthographic { get; }

    /// <summary>Unit vector from a point toward the eye (the same everywhere for an orthographic camera).</summary>
    public Vector3 TowardViewer(Vector3 point)
    {
        if (Orthographic)
        {
            return -Forward;
        }

        var d = Position - point;
        var len = d.Length();
        return len > 1e-6f ? d / len : -Forward;
    }

    /// <summary>Distance of a point in front of the camera along its view direction.</summary>
    public float Depth(Vector3 point) => Vector3.Dot(point - Position, Forward);

    /// <summary>A world direction in view space: x right, y up, z toward the viewer.</summary>
    public Vector3 ToView(Vector3 direction) =>
        new(Vector3.Dot(direction, Right), Vector3.Dot(direction, Up), -Vector3.Dot(direction, Forward));
}
