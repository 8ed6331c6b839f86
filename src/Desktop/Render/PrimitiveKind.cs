namespace Desktop.Render;

/// <summary>The shapes riders, soldiers, crates and the arena are built from.</summary>
public enum PrimitiveKind
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Capsule,
}
