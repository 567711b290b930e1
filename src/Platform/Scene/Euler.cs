using System.Numerics;

namespace Mergefall.Platform.Scene;

/// <summary>
/// Euler angles in degrees, applied z first, then x, then y (the order the game's rotations are written in).
/// </summary>
public static class Euler
{
    /// <summary>
    /// The rotation of yaw <c>y</c>, pitch <c>x</c> and roll <c>z</c>, as <see cref="Quaternion.CreateFromYawPitchRoll"/>
    /// composes them, here from scalar sines: the library's vector sine is compiled on its first use, which fell in
    /// the middle of play (the first panel that turns something).
    /// </summary>
    public static Quaternion ToQuaternion(Vector3 degrees)
    {
        var (sy, cy) = MathF.SinCos(degrees.Y * Mathf.Deg2Rad * 0.5f);
        var (sp, cp) = MathF.SinCos(degrees.X * Mathf.Deg2Rad * 0.5f);
        var (sr, cr) = MathF.SinCos(degrees.Z * Mathf.Deg2Rad * 0.5f);
        return new Quaternion(
            (cy * sp * cr) + (sy * cp * sr),
            (sy * cp * cr) - (cy * sp * sr),
            (cy * cp * sr) - (sy * sp * cr),
            (cy * cp * cr) + (sy * sp * sr));
    }

    public static Quaternion ToQuaternion(float x, float y, float z) => ToQuaternion(new Vector3(x, y, z));

    /// <summary>Decomposes a rotation into angles in [0, 360).</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix elements for the yaw-pitch-roll (Y * X * Z) composition.
        var sinPitch = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            // Gimbal lock: fold roll into yaw.
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            roll = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }

        return new Vector3(Wrap(pitch * Mathf.Rad2Deg), Wrap(yaw * Mathf.Rad2Deg), Wrap(roll * Mathf.Rad2Deg));
    }

    private static float Wrap(float degrees)
    {
        var d = Mathf.Repeat(degrees, 360f);
        return d >= 359.9995f ? 0f : d;
    }
}
