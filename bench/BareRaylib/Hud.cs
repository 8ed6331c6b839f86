using System.Numerics;
using Desktop.Render;
using Raylib_cs;

/// <summary>
/// The battle HUD at half canvas size: top bars and counters, eight opponent tags, three big
/// action buttons with shadows: 25 rounded rectangles and 25 labels.
/// </summary>
internal static class Hud
{
    public const int ElementCount = 50;

    private static readonly string[] s_tags = ["Zoë", "Ñandú", "Brute", "Åsa", "Knave", "Pierrôt", "Grim", "Boss"];

    public static void Draw(LoadedFont font, int frame, float t)
    {
        var ink = new Color(50, 36, 28, 255);
        var panel = new Color(255, 248, 232, 235);
        var shadow = new Color(0, 0, 0, 80);

        // top: health and skill bars (back + fill), coin and score panels: 6 rectangles, 6 labels
        Rounded(20, 20, 300, 36, new Color(60, 30, 30, 200));
        Rounded(22, 22, 296 * (0.5f + 0.5f * MathF.Sin(t)), 32, new Color(90, 200, 80, 255));
        Rounded(20, 66, 300, 24, new Color(60, 50, 20, 200));
        Rounded(22, 68, 296 * ((t * 0.2f) % 1f), 20, new Color(250, 200, 40, 255));
        Rounded(360, 20, 160, 44, panel);
        Rounded(360, 72, 160, 44, panel);
        Label(font, "HP", 30, 24, 26, Color.White);
        Label(font, "SKILL", 30, 67, 20, ink);
        Label(font, $"{1234 + frame / 10}", 400, 26, 30, ink);
        Label(font, $"{frame / 60}:{frame % 60:00}", 400, 78, 30, ink);
        Label(font, "¢", 372, 26, 30, new Color(200, 140, 20, 255));
        Label(font, "T", 372, 78, 30, ink);

        // opponent tags: 8 rectangles, 8 labels
        for (var i = 0; i < s_tags.Length; i++)
        {
            var x = 20 + (i % 4) * 128;
            var y = 140 + (i / 4) * 44;
            Rounded(x, y, 118, 36, new Color(40, 40, 60, 170));
            Label(font, s_tags[i], x + 10, y + 5, 24, Color.White);
        }

        // three action buttons: shadow, face and a symbol label each: 6 rectangles, 6 labels
        string[] symbols = ["ATK", "JUMP", "STAR"];
        Color[] faces = [new(220, 70, 60, 255), new(70, 150, 230, 255), new(250, 190, 40, 255)];
        for (var i = 0; i < 3; i++)
        {
            var x = 30 + i * 168;
            Rounded(x, 836, 144, 96, shadow);
            Rounded(x, 826, 144, 96, faces[i]);
            Label(font, symbols[i], x + 22, 850, 40, Color.White);
            Label(font, $"{(i + frame) % 9}", x + 118, 896, 20, Color.White);
        }

        // a message strip and four small chips: 5 rectangles, 5 labels
        Rounded(70, 740, 400, 60, panel);
        Label(font, "Round 3 — fight!", 110, 752, 36, ink);
        for (var i = 0; i < 4; i++)
        {
            Rounded(20 + i * 130, 250, 120, 30, new Color(255, 255, 255, 150));
            Label(font, $"x{i + 2}", 30 + i * 130, 254, 22, ink);
        }
    }

    private static void Rounded(float x, float y, float width, float height, Color color) =>
        Raylib.DrawRectangleRounded(new Rectangle(x, y, width, height), 0.35f, 6, color);

    private static void Label(LoadedFont font, string text, float x, float y, float size, Color color) =>
        Raylib.DrawTextEx(font.Font, font.Displayable(text), new Vector2(x, y), size, font.SpacingFor(size), color);
}
