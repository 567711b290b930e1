using System.Numerics;
using Mergefall.Platform.Rendering;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// World points to window pixels (origin top left) through a camera, as the window's own projection places them;
/// built once a frame, so that projecting a thousand labels is a matrix product each rather than a native call
/// that rebuilds both matrices every time.
/// </summary>
internal readonly struct ScreenProjector
{
    private readonly Matrix4x4 _viewProjection;
    private readonly Vector2 _size;

    public ScreenProjector(Camera camera, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var position = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var view = Matrix4x4.CreateLookAt(position, position + Vector3.Transform(-Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation));
        var aspect = height > 0f ? width / height : 1f;
        var projection = camera.Orthographic
            ? Matrix4x4.CreateOrthographicOffCenter(-camera.OrthographicSize * aspect, camera.OrthographicSize * aspect, -camera.OrthographicSize, camera.OrthographicSize, 0.01f, 1000f)
            : Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * MathF.PI / 180f, aspect, 0.01f, 1000f);
        _viewProjection = view * projection;
        _size = new Vector2(width, height);
    }

    public Vector2 Project(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), _viewProjection);
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return new Vector2((ndc.X + 1f) * 0.5f * _size.X, (1f - ndc.Y) * 0.5f * _size.Y);
    }
}
