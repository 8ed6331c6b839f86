using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A text label drawn in its node's rectangle. An outline and a drop shadow keep big numbers
/// readable over the arena; both are off until given a width or a colour with alpha.
/// Not a raycast target unless told, so labels on buttons let the pointer through.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>Font size in canvas units (the height of a line).</summary>
    public float FontSize { get; set; } = 48;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The colour of a copy of the text drawn beneath it; clear draws none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    public Vector2 ShadowOffset { get; set; } = new(0, -4);
}
