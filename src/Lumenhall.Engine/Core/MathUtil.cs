using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>Angle and vector helpers. Euler angles are in degrees, applied in the order z, x, y
/// (roll, then pitch, then yaw), with +y yaw turning +z towards +x.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    /// <summary>Euler angles (0..360) of a rotation made by <see cref="FromEuler(Vector3)"/>: pitch
    /// (x) read within ±90, yaw and roll matching. Straight up or down (pitch ±90) the roll is 0 and
    /// the yaw carries the whole turn. Worked in double precision so that pitches near ±90 keep
    /// their yaw and roll.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double len = Math.Sqrt((q.X * (double)q.X) + (q.Y * (double)q.Y) + (q.Z * (double)q.Z) + (q.W * (double)q.W));
        if (len < 1e-12 || double.IsNaN(len))
        {
            return Vector3.Zero;
        }

        double qx = q.X / len, qy = q.Y / len, qz = q.Z / len, qw = q.W / len;

        // Entries of the rotation matrix of q (row-vector convention of System.Numerics); for
        // R = Rz * Rx * Ry: M32 = -sin(x), M31 = cos(x) sin(y), M33 = cos(x) cos(y),
        // M12 = sin(z) cos(x), M22 = cos(z) cos(x).
        double m11 = 1 - (2 * ((qy * qy) + (qz * qz)));
        double m12 = 2 * ((qx * qy) + (qz * qw));
        double m13 = 2 * ((qx * qz) - (qy * qw));
        double m22 = 1 - (2 * ((qx * qx) + (qz * qz)));
        double m31 = 2 * ((qx * qz) + (qy * qw));
        double m32 = 2 * ((qy * qz) - (qx * qw));
        double m33 = 1 - (2 * ((qx * qx) + (qy * qy)));

        double cosX = Math.Sqrt((m12 * m12) + (m22 * m22));
        double x = Math.Atan2(-m32, cosX);
        double y, z;
        if (cosX > 1e-6)
        {
            y = Math.Atan2(m31, m33);
            z = Math.Atan2(m12, m22);
        }
        else
        {
            y = Math.Atan2(-m13, m11);
            z = 0;
        }

        const double toDegrees = 180.0 / Math.PI;
        return new Vector3(Wrap360((float)(x * toDegrees)), Wrap360((float)(y * toDegrees)), Wrap360((float)(z * toDegrees)));
    }

    public static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        return d >= 359.9999f ? 0f : d;
    }

    /// <summary>Rotation whose forward (+z) axis points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-10f)
        {
            right = Vector3.Cross(Vector3.UnitX, forward);
        }

        right = Vector3.Normalize(right);
        var realUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            realUp.X, realUp.Y, realUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Signed yaw in degrees of a direction on the ground plane (0 along +z, 90 along +x).</summary>
    public static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * Rad2Deg;

    public static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDistance || len < 1e-9f ? target : current + (d / len * maxDistance);
    }

    /// <summary>Shortest signed difference between two angles in degrees (-180..180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }

        return d;
    }
}
