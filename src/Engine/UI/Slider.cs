namespace Engine.UI;

/// <summary>
/// A bar that shows a fraction (health, the skill gauge): the background fills the rectangle,
/// the fill covers its left <see cref="Value"/> part. For display only; the pointer does not move it.
/// </summary>
public sealed class Slider : Component
{
    private float _value;

    /// <summary>From 0 to 1; values outside are clamped and a value that is not a number counts as 0.</summary>
    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public Color FillColor { get; set; } = new(0.3f, 0.8f, 0.3f);
    public Color BackgroundColor { get; set; } = new(0.15f, 0.15f, 0.15f, 0.8f);
    public float CornerRadius { get; set; }

    /// <summary>The part of <paramref name="rect"/> that the fill covers.</summary>
    public Rect FillRect(Rect rect) => rect with { Width = rect.Width * _value };
}
