using System.Numerics;

namespace IconGen;

/// <summary>The primitives every sprite is built from; all distances are exact or close to it near the edge.</summary>
internal static class Shapes
{
    public static Shape Circle(float cx, float cy, float r) =>
        new(p => Vector2.Distance(p, new Vector2(cx, cy)) - r);

    /// <summary>An axis-aligned box with rounded corners, given its centre and half size.</summary>
    public static Shape Box(float cx, float cy, float halfW, float halfH, float corner = 0f) => new(p =>
    {
        float qx = MathF.Abs(p.X - cx) - halfW + corner;
        float qy = MathF.Abs(p.Y - cy) - halfH + corner;
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - corner;
    });

    /// <summary>An ellipse (cheap distance estimate, fine for the gentle ratios used here).</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new(p =>
    {
        var q = new Vector2(p.X - cx, p.Y - cy);
        float k0 = new Vector2(q.X / rx, q.Y / ry).Length();
        float k1 = new Vector2(q.X / (rx * rx), q.Y / (ry * ry)).Length();
        return k1 == 0f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
    });

    /// <summary>A straight stroke from a to b with round caps: the line work of the set.</summary>
    public static Shape Segment(Vector2 a, Vector2 b, float halfWidth) => new(p =>
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - halfWidth;
    });

    /// <summary>Round-capped strokes through the points in order, joined with round joins.</summary>
    public static Shape Polyline(float halfWidth, params Vector2[] points) =>
        Shape.Union(points.Zip(points.Skip(1), (a, b) => Segment(a, b, halfWidth)));

    /// <summary>A circular arc stroke with round caps, from one screen angle to another (degrees, clockwise from +x).</summary>
    public static Shape Arc(float cx, float cy, float radius, float fromDeg, float toDeg, float halfWidth)
    {
        float half = (toDeg - fromDeg) * 0.5f * MathF.PI / 180f;
        var end = new Vector2(radius * MathF.Cos(half), radius * MathF.Sin(half));
        var arc = new Shape(p =>
        {
            var q = new Vector2(p.X, MathF.Abs(p.Y));
            return MathF.Atan2(q.Y, q.X) <= half
                ? MathF.Abs(q.Length() - radius) - halfWidth
                : Vector2.Distance(q, end) - halfWidth;
        });
        return arc.Rotate((fromDeg + toDeg) * 0.5f).Move(cx, cy);
    }

    /// <summary>Any simple polygon, convex or not; pass the corners in order.</summary>
    public static Shape Polygon(params Vector2[] v) => new(p =>
    {
        float best = Vector2.DistanceSquared(p, v[0]);
        float sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            best = MathF.Min(best, b.LengthSquared());
            bool up = p.Y >= v[i].Y, down = p.Y < v[j].Y, left = e.X * w.Y > e.Y * w.X;
            if ((up && down && left) || (!up && !down && !left))
                sign = -sign;
        }
        return sign * MathF.Sqrt(best);
    });

    /// <summary>A star with <paramref name="points"/> tips, the first pointing straight up.</summary>
    public static Shape Star(float cx, float cy, int points, float outer, float inner)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(v);
    }

    /// <summary>Points along a quadratic Bézier, for polygons with curved sides (the shield).</summary>
    public static IEnumerable<Vector2> Curve(Vector2 a, Vector2 control, Vector2 b, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            yield return (1 - t) * (1 - t) * a + 2 * (1 - t) * t * control + t * t * b;
        }
    }

    /// <summary>The half-plane below y (greater y on screen), to cut shapes flat.</summary>
    public static Shape Below(float y) => new(p => y - p.Y);

    /// <summary>The half-plane left of x, to split a part into a lit and a shaded side.</summary>
    public static Shape LeftOf(float x) => new(p => p.X - x);
}
