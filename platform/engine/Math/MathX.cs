using System.Numerics;

namespace Norvane.Engine;

/// <summary>Small maths helpers the numerics library lacks.</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from Euler angles in degrees, applied Z, then X, then Y (roll, pitch, yaw).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees (0..360) of a rotation, the inverse of <see cref="Euler(float,float,float)"/>.
    /// They are read from the turned axes rather than from the sine of the pitch, so a pitch close to ±90 comes back
    /// whole; only when the forward axis is vertical (yaw and roll turn about the same axis) is the roll taken as 0.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var horizontal = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        var pitch = MathF.Atan2(-forward.Y, horizontal);
        float yaw;
        float roll;
        if (horizontal > 1e-6f)
        {
            yaw = MathF.Atan2(forward.X, forward.Z);
            // The roll is the right axis's turn away from where pitch and yaw alone put it, so the three angles
            // give this rotation again even where yaw and roll are hard to tell apart (a pitch close to ±90).
            var (sinYaw, cosYaw) = MathF.SinCos(yaw);
            var (sinPitch, cosPitch) = MathF.SinCos(pitch);
            var levelRight = new Vector3(cosYaw, 0f, -sinYaw);
            var levelUp = new Vector3(sinYaw * sinPitch, cosPitch, cosYaw * sinPitch);
            roll = MathF.Atan2(Vector3.Dot(right, levelUp), Vector3.Dot(right, levelRight));
        }
        else
        {
            // Straight up or down: with no roll the right axis alone tells the yaw.
            yaw = MathF.Atan2(-right.Z, right.X);
            roll = 0f;
        }

        return new Vector3(Wrap(pitch * Rad2Deg), Wrap(yaw * Rad2Deg), Wrap(roll * Rad2Deg));
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * System.Math.Clamp(t, 0f, 1f);

    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : System.Math.Clamp((v - a) / (b - a), 0f, 1f);

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0f)
        {
            degrees += 360f;
        }

        // A tiny negative angle wraps to 360 in single precision: that is 0.
        return degrees >= 360f ? 0f : degrees;
    }
}
