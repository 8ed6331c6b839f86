using System.Numerics;

namespace Desktop.Render;

/// <summary>
/// The engine's world is left-handed (y up, +z forward, +x right), GL's is right-handed. Mirroring
/// z on the way to GL keeps +x on the right of the screen. A node's matrix is mirrored on both
/// sides (S·M·S), which keeps its determinant, so triangle winding and back-face culling are
/// unchanged; every primitive is symmetric in z, so mirroring it locally changes nothing visible.
/// </summary>
public static class Handedness
{
    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Matrix4x4 ToGl(Matrix4x4 m)
    {
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        m.M43 = -m.M43;
        return m;
    }
}
