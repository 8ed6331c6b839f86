namespace Engine.Rendering;

/// <summary>Draws one primitive shape in a flat colour at the node's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Primitive Primitive { get; set; } = Primitive.Cube;
    public Color Color { get; set; } = Color.White;
    public bool Visible { get; set; } = true;
}
