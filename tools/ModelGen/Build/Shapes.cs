/*
 * Wraps Part.Shape in one short factory per primitive, for use through a static import. A factory
 * returns a detached leaf that the caller must attach, usually with Part.With; its size becomes
 * the leaf's scale.
 */
using System.Numerics;

namespace ModelGen.Build;

/// <summary>Short names for building parts: a vector and a mesh leaf of each primitive.</summary>
internal static class Shapes
{
    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static Vector3 V(float all) => new(all);

    public static Part Cube(string name, string colour, Vector3 pos, Vector3 size, Vector3 rot = default) =>
        Part.Shape(name, Prim.Cube, colour, pos, size, rot);

    public static Part Ball(string name, string colour, Vector3 pos, Vector3 size, Vector3 rot = default) =>
        Part.Shape(name, Prim.Sphere, colour, pos, size, rot);

    /// <summary>
    /// The type of the last argument picks this overload: a float gives an even sphere, a vector an
    /// ellipsoid.
    /// </summary>
    public static Part Ball(string name, string colour, Vector3 pos, float diameter) =>
        Part.Shape(name, Prim.Sphere, colour, pos, new Vector3(diameter));

    /// <summary>
    /// Height runs along y and pos is the centre, so a can 16 high standing on the ground needs y =
    /// 8.
    /// </summary>
    public static Part Can(string name, string colour, Vector3 pos, Vector3 size, Vector3 rot = default) =>
        Part.Shape(name, Prim.Cylinder, colour, pos, size, rot);

    public static Part Cone(string name, string colour, Vector3 pos, Vector3 size, Vector3 rot = default) =>
        Part.Shape(name, Prim.Cone, colour, pos, size, rot);

    public static Part Pill(string name, string colour, Vector3 pos, Vector3 size, Vector3 rot = default) =>
        Part.Shape(name, Prim.Capsule, colour, pos, size, rot);

    public static Part Flat(string name, string colour, Vector3 pos, Vector3 size, Vector3 rot = default) =>
        Part.Shape(name, Prim.Plane, colour, pos, size, rot);
}
