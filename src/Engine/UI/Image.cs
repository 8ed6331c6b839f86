using System.Numerics;
using Engine.Content;

namespace Engine.UI;

/// <summary>
/// A sprite tinted by <see cref="Graphic.Color"/>, or a plain rectangle of that colour when it has
/// no sprite, with rounded corners for panels and a shadow beneath for buttons that look
/// pressable (a darker copy shifted down reads as the button's bottom edge). A raycast target
/// unless told otherwise.
/// </summary>
public sealed class Image : Graphic
{
    public Image() => RaycastTarget = true;

    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius in canvas units; 0 gives square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Fit the sprite inside the rectangle at its own shape instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The colour of the same shape drawn beneath, shifted by <see cref="ShadowOffset"/>; clear draws none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    public Vector2 ShadowOffset { get; set; } = new(0, -12);
}
