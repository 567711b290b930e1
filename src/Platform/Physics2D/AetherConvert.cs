using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Mergefall.Platform.Physics2D;

/// <summary>Conversions between our System.Numerics values and the physics library's own vector type.</summary>
internal static class AetherConvert
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    /// <summary>The angle about z, in radians, of a rotation: where it turns the x axis, seen from +z.</summary>
    public static float ZAngle(Quaternion rotation)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(x.Y, x.X);
    }

    public static Quaternion ZRotation(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);

    /// <summary>
    /// The rotation about z by the angle whose cosine and sine are given (the library keeps both for every body),
    /// from the half-angle identities instead of two more trigonometric calls. Of the two equal quaternions it gives
    /// the one with w of at least zero.
    /// </summary>
    public static Quaternion ZRotation(float cos, float sin)
    {
        if (cos > -0.5f)
        {
            var w = MathF.Sqrt((1f + cos) * 0.5f);
            return new Quaternion(0f, 0f, sin / (2f * w), w);
        }

        var z = MathF.Sqrt((1f - cos) * 0.5f);
        return sin >= 0f ? new Quaternion(0f, 0f, z, sin / (2f * z)) : new Quaternion(0f, 0f, -z, -sin / (2f * z));
    }
}
