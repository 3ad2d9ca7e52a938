/*
 * Turns degree angles into unit quaternions and back, reading the angles from the rotation matrix
 * the quaternion stands for and folding those it returns into one turn.
 */
using System.Numerics;

namespace Hoistcraft.Engine.Scenes;

/// <summary>Euler angles in degrees, applied z first, then x, then y (q = qy · qx · qz).</summary>
public static class Euler
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion ToQuaternion(Vector3 degrees)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion ToQuaternion(float x, float y, float z) => ToQuaternion(new Vector3(x, y, z));

    /// <summary>Angles in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m00 = 1 - 2 * (y * y + z * z), m02 = 2 * (x * z + w * y);
        float m10 = 2 * (x * y + w * z), m11 = 1 - 2 * (x * x + z * z), m12 = 2 * (y * z - w * x);
        float m20 = 2 * (x * z - w * y), m22 = 1 - 2 * (x * x + y * y);
        float ax, ay, az;
        if (MathF.Abs(m12) < 0.99999f)
        {
            // With this rotation order m12 is -sin x, while m02 with m22 and m10 with m11 share a
            // factor cos x that Atan2 cancels, leaving y and z.
            ax = MathF.Asin(-m12);
            ay = MathF.Atan2(m02, m22);
            az = MathF.Atan2(m10, m11);
        }
        else
        {
            // Within about 0.26 degrees of the pole cos x nears zero and only a mix of y and z can
            // be read, so z is set to 0: (90, 30, 10) comes back as (90, 20, 0).
            ax = m12 < 0 ? MathF.PI / 2 : -MathF.PI / 2;
            ay = MathF.Atan2(-m20, m00);
            az = 0;
        }
        return new Vector3(Wrap(ax * Deg), Wrap(ay * Deg), Wrap(az * Deg));
    }

    /// <summary>Wraps degrees into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0) r += 360f;
        // A tiny negative plus 360 rounds to 360 itself, so values this close to a full turn
        // become 0; -30 gives 330.
        return r >= 359.9999f ? 0f : r;
    }

    /// <summary>Wraps degrees into (-180, 180].</summary>
    public static float Signed(float degrees)
    {
        float r = Wrap(degrees);
        return r > 180f ? r - 360f : r;
    }
}
