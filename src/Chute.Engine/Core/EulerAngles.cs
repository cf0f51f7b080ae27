using System.Numerics;

namespace Chute.Engine.Core;

/// <summary>
/// Euler angles in degrees, in the game's order: z about z, then x about x, then y about y
/// (exactly <see cref="Quaternion.CreateFromYawPitchRoll"/> with yaw = y, pitch = x, roll = z).
/// Angles read back lie in 0 … 360.
/// </summary>
public static class EulerAngles
{
    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Mathf.Deg2Rad, degrees.X * Mathf.Deg2Rad, degrees.Z * Mathf.Deg2Rad);

    public static Quaternion ToQuaternion(float x, float y, float z) => ToQuaternion(new Vector3(x, y, z));

    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // The images of the basis vectors under R = Ry(y) · Rx(x) · Rz(z):
        //   forward = (cos x sin y, −sin x, cos x cos y)
        //   right.y = sin z cos x, up.y = cos z cos x
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);

        float sinX = Math.Clamp(-f.Y, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(f.X, f.Z);
            z = MathF.Atan2(r.Y, u.Y);
        }
        else
        {
            // Looking straight up or down: roll and yaw share one axis; put it all in yaw.
            z = 0;
            y = MathF.Atan2(-r.Z, r.X);
        }
        return new Vector3(Wrap360(x * Mathf.Rad2Deg), Wrap360(y * Mathf.Rad2Deg), Wrap360(z * Mathf.Rad2Deg));
    }

    /// <summary>Maps any angle to 0 … 360 (360 itself and values that round to it come back as 0).</summary>
    public static float Wrap360(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0) a += 360f;
        if (a >= 359.9999f) a = 0;
        return a;
    }
}
