namespace Engine.UI;

/// <summary>A UI component drawn with a colour whose alpha can be faded (text labels, images).</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}
