namespace Desktop.Render;

/// <summary>The engine's 0..1 colours as raylib's bytes.</summary>
public static class ColorConvert
{
    public static Raylib_cs.Color ToRaylib(this Engine.Color c, float alpha = 1f) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    /// <summary>A light's colour times its intensity, saturating at white.</summary>
    public static Raylib_cs.Color Scaled(this Engine.Color c, float intensity) =>
        new(Byte(c.R * intensity), Byte(c.G * intensity), Byte(c.B * intensity), (byte)255);

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);
}
