using System.Numerics;

namespace Engine;

/// <summary>
/// Euler angles in degrees, applied Z, then X, then Y (roll, pitch, yaw), y up, left-handed
/// like the content's authoring convention: (0, 90, 0) turns a node's forward (+z) to +x.
/// </summary>
public static class Euler
{
    private const float Deg = MathF.PI / 180f;

    public static Quaternion ToQuaternion(Vector3 degrees)
    {
        var x = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Deg);
        var y = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * Deg);
        var z = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Deg);
        // System.Numerics composes right to left in Concatenate order: first z, then x, then y.
        return Quaternion.Normalize(y * x * z);
    }

    /// <summary>Angles in [0, 360) that give back <paramref name="q"/>.</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector matrices: m.M32 holds -sin(pitch) for the Y*X*Z order.
        float sinX = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Wrap(x / Deg), Wrap(y / Deg), Wrap(z / Deg));
    }

    private static float Wrap(float d)
    {
        d %= 360f;
        if (d < 0) d += 360f;
        if (d >= 359.9995f) d = 0;
        if (MathF.Abs(d) < 0.0005f) d = 0;
        return d;
    }
}
