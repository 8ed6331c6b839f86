using System.Numerics;

namespace IconGen;

/// <summary>
/// A 2D shape as a signed distance function in design units (256 per sprite, origin at the centre,
/// y down): negative inside, positive outside. Distances give analytic anti-aliasing and let one
/// shape be grown into its own outline or shadow.
/// </summary>
internal sealed class Shape(Func<Vector2, float> distance)
{
    public float Distance(Vector2 p) => distance(p);

    public static Shape operator |(Shape a, Shape b) => new(p => MathF.Min(a.Distance(p), b.Distance(p)));

    public static Shape operator &(Shape a, Shape b) => new(p => MathF.Max(a.Distance(p), b.Distance(p)));

    public static Shape operator -(Shape a, Shape b) => new(p => MathF.Max(a.Distance(p), -b.Distance(p)));

    public static Shape Union(IEnumerable<Shape> shapes) => shapes.Aggregate((a, b) => a | b);

    /// <summary>Grows the shape by <paramref name="r"/> (shrinks it when negative), rounding convex corners.</summary>
    public Shape Expand(float r) => new(p => Distance(p) - r);

    /// <summary>A band of half-width <paramref name="halfWidth"/> centred on the shape's edge.</summary>
    public Shape Edge(float halfWidth) => new(p => MathF.Abs(Distance(p)) - halfWidth);

    public Shape Move(float dx, float dy) => new(p => Distance(new Vector2(p.X - dx, p.Y - dy)));

    /// <summary>Turns the shape clockwise on screen by <paramref name="degrees"/> about the origin.</summary>
    public Shape Rotate(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new(p => Distance(new Vector2(c * p.X + s * p.Y, -s * p.X + c * p.Y)));
    }

    /// <summary>Mirrors the right half (x ≥ 0) onto the left, for symmetric parts drawn once.</summary>
    public Shape MirrorX() => new(p => Distance(new Vector2(MathF.Abs(p.X), p.Y)));

    public Shape FlipX() => new(p => Distance(new Vector2(-p.X, p.Y)));
}
