using System.Numerics;

namespace Piano.Platform;

/// <summary>
/// Euler angles in degrees, applied as the game's scene data expects them: about Z first, then X,
/// then Y (q = qY · qX · qZ). Angles read back lie in [0, 360).
/// </summary>
public static class EulerAngles
{
    private const float DegreesToRadians = MathF.PI / 180f;

    public static Quaternion ToQuaternion(Vector3 degrees)
    {
        var x = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * DegreesToRadians);
        var y = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * DegreesToRadians);
        var z = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * DegreesToRadians);
        return Quaternion.Normalize(y * x * z);
    }

    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix elements of R = Ry·Rx·Rz (column vectors).
        var m22 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
        var m31 = 2f * (q.X * q.Z - q.W * q.Y);
        var m33 = 1f - 2f * (q.X * q.X + q.Y * q.Y);
        var m13 = 2f * (q.X * q.Z + q.W * q.Y);
        var m11 = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
        var m21 = 2f * (q.X * q.Y + q.W * q.Z);

        var sinX = Math.Clamp(-2f * (q.Y * q.Z - q.W * q.X), -1f, 1f);
        float x, y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(m13, m33);
            z = MathF.Atan2(m21, m22);
        }
        else
        {
            // Looking straight up or down: Y and Z turn about the same axis; put it all in Y.
            x = MathF.Asin(sinX);
            y = MathF.Atan2(-m31, m11);
            z = 0f;
        }
        return new Vector3(Wrap(x), Wrap(y), Wrap(z));
    }

    private static float Wrap(float radians)
    {
        var degrees = radians / DegreesToRadians;
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
