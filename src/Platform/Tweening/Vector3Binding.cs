/*
 * Lets Vector3 tweens read and write one value without knowing where it lives. A For overload
 * fills either the transform and property or the delegate pair, and Get and Set pick the side by
 * whether Transform is null. A default binding has neither side and can't be read or written.
 */
using System.Numerics;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tweening;

/// <summary>
/// Where a Vector3 tween reads and writes: a property of a transform (no delegate, no closure), or a
/// getter/setter pair.
/// </summary>
internal struct Vector3Binding
{
    internal Transform? Transform;
    /// <summary>
    /// Ignored while Transform is null.
    /// </summary>
    internal TransformProperty Property;
    internal Func<Vector3>? Getter;
    internal Action<Vector3>? Setter;

    internal static Vector3Binding For(Transform transform, TransformProperty property) =>
        new() { Transform = transform, Property = property };

    internal static Vector3Binding For(Func<Vector3> getter, Action<Vector3> setter) =>
        new() { Getter = getter, Setter = setter };

    internal readonly Vector3 Get()
    {
        var t = Transform;
        if (t == null)
        {
            return Getter!();
        }

        // The fallback reads local Euler angles and has to match the default case of Set, or a
        // tween would start from one property and write another.
        return Property switch
        {
            TransformProperty.Position => t.Position,
            TransformProperty.LocalPosition => t.LocalPosition,
            TransformProperty.LocalScale => t.LocalScale,
            TransformProperty.EulerAngles => t.EulerAngles,
            _ => t.LocalEulerAngles,
        };
    }

    internal readonly void Set(Vector3 value)
    {
        var t = Transform;
        if (t == null)
        {
            Setter!(value);
            return;
        }

        switch (Property)
        {
            case TransformProperty.Position:
                t.Position = value;
                break;
            case TransformProperty.LocalPosition:
                t.LocalPosition = value;
                break;
            case TransformProperty.LocalScale:
                t.LocalScale = value;
                break;
            case TransformProperty.EulerAngles:
                // The angles are turned into a quaternion, as the rotation is what gets written.
                t.Rotation = Euler.ToQuaternion(value);
                break;
            default:
                t.LocalRotation = Euler.ToQuaternion(value);
                break;
        }
    }
}

