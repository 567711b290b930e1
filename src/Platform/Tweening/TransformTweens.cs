using System.Numerics;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tweening;

/// <summary>
/// Tweens of a transform, run by the transform's world. The transform is the tween's target: Kill(transform)
/// finds them, and they end quietly when its object is destroyed. Start values are read when the tween starts
/// (after its delay), not when it is created.
/// </summary>
public static class TransformTweens
{
    private const byte AxisX = 1;
    private const byte AxisY = 2;
    private const byte AxisZ = 4;

    /// <summary>Moves to a world position.</summary>
    public static TweenHandle MoveTo(this Transform transform, Vector3 end, float duration) =>
        Drive(transform, TransformProperty.Position, end, duration, Vector3Tweener.AllAxes);

    /// <summary>Moves the world x only.</summary>
    public static TweenHandle MoveXTo(this Transform transform, float x, float duration) =>
        Drive(transform, TransformProperty.Position, new Vector3(x, 0f, 0f), duration, AxisX);

    /// <summary>Moves the world y only.</summary>
    public static TweenHandle MoveYTo(this Transform transform, float y, float duration) =>
        Drive(transform, TransformProperty.Position, new Vector3(0f, y, 0f), duration, AxisY);

    /// <summary>Moves the world z only.</summary>
    public static TweenHandle MoveZTo(this Transform transform, float z, float duration) =>
        Drive(transform, TransformProperty.Position, new Vector3(0f, 0f, z), duration, AxisZ);

    /// <summary>Moves to a position in the parent's space.</summary>
    public static TweenHandle LocalMoveTo(this Transform transform, Vector3 end, float duration) =>
        Drive(transform, TransformProperty.LocalPosition, end, duration, Vector3Tweener.AllAxes);

    public static TweenHandle LocalMoveXTo(this Transform transform, float x, float duration) =>
        Drive(transform, TransformProperty.LocalPosition, new Vector3(x, 0f, 0f), duration, AxisX);

    public static TweenHandle LocalMoveYTo(this Transform transform, float y, float duration) =>
        Drive(transform, TransformProperty.LocalPosition, new Vector3(0f, y, 0f), duration, AxisY);

    public static TweenHandle LocalMoveZTo(this Transform transform, float z, float duration) =>
        Drive(transform, TransformProperty.LocalPosition, new Vector3(0f, 0f, z), duration, AxisZ);

    /// <summary>Moves by an offset from wherever the transform is when the tween starts.</summary>
    public static TweenHandle MoveBy(this Transform transform, Vector3 offset, float duration) =>
        transform.MoveTo(offset, duration).SetRelative();

    /// <summary>Turns to world Euler angles (degrees), each axis the short way unless told otherwise.</summary>
    public static TweenHandle RotateTo(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(transform, TransformProperty.EulerAngles, eulerDegrees, duration, mode);

    /// <summary>Turns to local Euler angles (degrees).</summary>
    public static TweenHandle LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(transform, TransformProperty.LocalEulerAngles, eulerDegrees, duration, mode);

    /// <summary>Scales to a local scale.</summary>
    public static TweenHandle ScaleTo(this Transform transform, Vector3 end, float duration) =>
        Drive(transform, TransformProperty.LocalScale, end, duration, Vector3Tweener.AllAxes);

    /// <summary>Scales uniformly to <paramref name="end"/> on every axis.</summary>
    public static TweenHandle ScaleTo(this Transform transform, float end, float duration) =>
        Drive(transform, TransformProperty.LocalScale, new Vector3(end), duration, Vector3Tweener.AllAxes);

    public static TweenHandle ScaleXTo(this Transform transform, float x, float duration) =>
        Drive(transform, TransformProperty.LocalScale, new Vector3(x, 0f, 0f), duration, AxisX);

    public static TweenHandle ScaleYTo(this Transform transform, float y, float duration) =>
        Drive(transform, TransformProperty.LocalScale, new Vector3(0f, y, 0f), duration, AxisY);

    public static TweenHandle ScaleZTo(this Transform transform, float z, float duration) =>
        Drive(transform, TransformProperty.LocalScale, new Vector3(0f, 0f, z), duration, AxisZ);

    /// <summary>Swings the local position around where it starts and ends back there.</summary>
    public static TweenHandle PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TransformProperty.LocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>Swings the local scale around where it starts and ends back there.</summary>
    public static TweenHandle PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TransformProperty.LocalScale, punch, duration, vibrato, elasticity);

    /// <summary>Swings the local Euler angles (degrees) around where they start and ends back there.</summary>
    public static TweenHandle PunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TransformProperty.LocalEulerAngles, punch, duration, vibrato, elasticity);

    /// <summary>Moves through world waypoints, from the current position (see <see cref="PathType"/>).</summary>
    public static TweenHandle PathTo(this Transform transform, ReadOnlySpan<Vector3> waypoints, float duration, PathType type = PathType.Linear, int resolution = 10, bool closed = false) =>
        Path(transform, TransformProperty.Position, waypoints, duration, type, resolution, closed);

    /// <summary>Moves through waypoints in the parent's space.</summary>
    public static TweenHandle LocalPathTo(this Transform transform, ReadOnlySpan<Vector3> waypoints, float duration, PathType type = PathType.Linear, int resolution = 10, bool closed = false) =>
        Path(transform, TransformProperty.LocalPosition, waypoints, duration, type, resolution, closed);

    /// <summary>Kills every tween whose target is this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.SceneObject.World.Tweens.Kill(transform, complete);
    }

    private static TweenRunner RunnerOf(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.SceneObject.World.Tweens;
    }

    private static TweenHandle Drive(Transform transform, TransformProperty property, Vector3 end, float duration, byte axes)
    {
        var t = RunnerOf(transform).SpawnVector3(Vector3Binding.For(transform, property), end, duration);
        t.Axes = axes;
        return new TweenHandle(t);
    }

    private static TweenHandle Rotation(Transform transform, TransformProperty property, Vector3 end, float duration, RotateMode mode)
    {
        var t = RunnerOf(transform).SpawnVector3(Vector3Binding.For(transform, property), end, duration);
        t.IsRotation = true;
        t.RotateMode = mode;
        return new TweenHandle(t);
    }

    private static TweenHandle Punch(Transform transform, TransformProperty property, Vector3 punch, float duration, int vibrato, float elasticity) =>
        new(RunnerOf(transform).SpawnPunch(Vector3Binding.For(transform, property), punch, duration, vibrato, elasticity));

    private static TweenHandle Path(Transform transform, TransformProperty property, ReadOnlySpan<Vector3> waypoints, float duration, PathType type, int resolution, bool closed) =>
        new(RunnerOf(transform).SpawnPath(transform, property, waypoints, duration, type, resolution, closed));
}
