using System.Numerics;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Rendering;

/// <summary>A ray in world space.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}

/// <summary>
/// A camera looking along its object's -z axis with +y up (so with no rotation it looks from +z toward -z,
/// +x to the right). Orthographic (<see cref="OrthographicSize"/> is half the visible height) or
/// perspective (<see cref="FieldOfView"/> is the vertical angle in degrees). Screen points are pixels from
/// the top left of the world's screen.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;

    public float OrthographicSize { get; set; } = 5f;

    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Lower depths draw first when several cameras are enabled.</summary>
    public float Depth { get; set; }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera of the current world.</summary>
    public static Camera? Main
    {
        get
        {
            var world = World.Current;
            if (world == null)
            {
                return null;
            }

            // By index: a foreach over the read-only list boxes its enumerator on every call.
            Camera? first = null;
            var cameras = world.GetSystem<CameraRegistry>().Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.SceneObject.Tag == "MainCamera")
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    /// <summary>Fills <paramref name="results"/> with the enabled cameras of the current world.</summary>
    public static void GetAllEnabled(List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var world = World.Current;
        if (world != null)
        {
            results.AddRange(world.GetSystem<CameraRegistry>().Cameras);
        }
    }

    private float Aspect => (float)World.Screen.Width / World.Screen.Height;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var view);
            return view;
        }
    }

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2f * Aspect, OrthographicSize * 2f, NearClip, FarClip)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * Mathf.Deg2Rad, Aspect, NearClip, FarClip);

    /// <summary>World point to screen pixels; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var ndc = clip.W != 0 ? new Vector3(clip.X, clip.Y, clip.Z) / clip.W : new Vector3(clip.X, clip.Y, clip.Z);
        var screen = World.Screen;
        return new Vector3((ndc.X + 1f) * 0.5f * screen.Width, (1f - ndc.Y) * 0.5f * screen.Height, -view.Z);
    }

    /// <summary>Screen pixels (z = distance in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var ray = ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));
        if (Orthographic)
        {
            return ray.GetPoint(screenPoint.Z - NearClip);
        }

        var forward = Vector3.Transform(-Vector3.UnitZ, Transform.Rotation);
        var cos = Vector3.Dot(ray.Direction, forward);
        return ray.GetPoint(cos > 1e-6f ? screenPoint.Z / cos : screenPoint.Z);
    }

    /// <summary>The ray from the camera through a screen point (from the near plane for orthographic cameras).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = World.Screen;
        var ndcX = (screenPoint.X / screen.Width * 2f) - 1f;
        var ndcY = 1f - (screenPoint.Y / screen.Height * 2f);
        var rotation = Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        if (Orthographic)
        {
            var halfH = OrthographicSize;
            var halfW = halfH * Aspect;
            var origin = Transform.Position + (right * ndcX * halfW) + (up * ndcY * halfH) + (forward * NearClip);
            return new Ray(origin, forward);
        }

        var tan = MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f);
        var dir = Vector3.Normalize(forward + (right * ndcX * tan * Aspect) + (up * ndcY * tan));
        return new Ray(Transform.Position, dir);
    }

    protected internal override void OnEnable() => World.GetSystem<CameraRegistry>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<CameraRegistry>().Remove(this);
}

/// <summary>The enabled cameras of a world, in the order they were enabled.</summary>
public sealed class CameraRegistry : IWorldSystem
{
    private readonly List<Camera> _cameras = [];

    public IReadOnlyList<Camera> Cameras => _cameras;

    internal void Add(Camera camera) => _cameras.Add(camera);

    internal void Remove(Camera camera) => _cameras.Remove(camera);
}
