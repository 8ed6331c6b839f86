namespace Engine.Rendering;

/// <summary>The shapes meshes are built from: unit size, centred on the node.</summary>
public enum Primitive
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Capsule,
}
