namespace Engine.UI;

/// <summary>A UI component drawn with a colour whose alpha can be faded (text labels, images, input fields).</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>
    /// Whether the pointer can hit this graphic. Transparency does not matter: a clear image that
    /// is a target still catches the pointer, which is how click-catching panels are made.
    /// </summary>
    public bool RaycastTarget { get; set; }
}
