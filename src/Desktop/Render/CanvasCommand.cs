using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// One drawing call of the canvas pass, kept so a frame can be compared with the last one and
/// drawn again inside a part of the window: what is drawn, under which scissor, and every pixel it
/// may touch. Equal commands draw equal pixels.
/// </summary>
public readonly struct CanvasCommand : IBounded, IEquatable<CanvasCommand>
{
    public enum Kinds : byte { Rectangle, Rounded, Texture, Text, ClearDepth, Model }

    public Kinds Kind { get; init; }

    /// <summary>The scissor it is drawn under.</summary>
    public PixelRect Clip { get; init; }

    /// <summary>Where it lands: the rectangle (x, y, width, height) in window pixels.</summary>
    public Vector4 Place { get; init; }

    /// <summary>The texture's part drawn, as (x, y, width, height) in its pixels.</summary>
    public Vector4 Source { get; init; }

    /// <summary>A rounded rectangle's roundness; a text's size.</summary>
    public float Size { get; init; }

    /// <summary>A text's spacing between letters.</summary>
    public float Spacing { get; init; }

    public Color Color { get; init; }
    public Texture2D Texture { get; init; }
    public string? Text { get; init; }
    public Primitive Primitive { get; init; }
    public Matrix4x4 Transform { get; init; }
    public PixelRect Bounds { get; init; }

    public bool Equals(CanvasCommand other) =>
        Kind == other.Kind && Clip == other.Clip && Place == other.Place && Source == other.Source && Size == other.Size
        && Spacing == other.Spacing && Color.R == other.Color.R && Color.G == other.Color.G && Color.B == other.Color.B
        && Color.A == other.Color.A && Texture.Id == other.Texture.Id && Texture.Width == other.Texture.Width
        && Texture.Height == other.Texture.Height && string.Equals(Text, other.Text, StringComparison.Ordinal)
        && Primitive == other.Primitive && Transform == other.Transform && Bounds == other.Bounds;

    public override bool Equals(object? obj) => obj is CanvasCommand other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, Clip, Place, Text, Bounds);

    public static bool operator ==(CanvasCommand a, CanvasCommand b) => a.Equals(b);
    public static bool operator !=(CanvasCommand a, CanvasCommand b) => !a.Equals(b);
}
