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
}
