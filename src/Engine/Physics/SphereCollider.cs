/*
 * Derives a world-space centre and radius from the node's matrix on every read; overlap tests use
 * these directly, while the sweep along x uses the enclosing box.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> (scaled by the node's largest world scale) around its centre.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal Vector3 WorldCenter => Vector3.Transform(Center, Node.LocalToWorld);

    internal float WorldRadius
    {
        get
        {
            var m = Node.LocalToWorld;
            // Each matrix row is a local axis carried into world space, so its length is that
            // axis's scale: scales 1, 2, 3 turn radius 0.5 into 1.5.
            float sx = new Vector3(m.M11, m.M12, m.M13).Length();
            float sy = new Vector3(m.M21, m.M22, m.M23).Length();
            float sz = new Vector3(m.M31, m.M32, m.M33).Length();
            return Radius * MathF.Max(sx, MathF.Max(sy, sz));
        }
    }

    internal override (Vector3 Min, Vector3 Max) WorldBounds()
    {
        var c = WorldCenter;
        var r = new Vector3(WorldRadius);
        return (c - r, c + r);
    }
}
