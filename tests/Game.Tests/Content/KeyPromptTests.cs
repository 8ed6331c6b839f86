using Engine;
using Engine.UI;

namespace Game.Tests.Content;

/// <summary>
/// The key prompts on the screens' controls can be read: letters at least 14 px tall in a
/// 540x960 window, at least 4.5:1 against the cap they sit on.
/// </summary>
public class KeyPromptTests
{
    /// <summary>The window's rows per canvas row at 540x960, and a capital's height per font size.</summary>
    private const float WindowScale = 960f / 1920f, CapHeight = 0.7f;

    [Theory]
    [InlineData("UIPrefabs/UI_Main", 1)]
    [InlineData("UIPrefabs/UI_Battle", 7)]
    [InlineData("UIPrefabs/UI_Relive", 3)]
    [InlineData("UIPrefabs/UI_Popup1", 1)]
    [InlineData("UIPrefabs/UI_Skin", 5)]
    [InlineData("UIPrefabs/Leaderboard", 1)]
    public void Every_key_prompt_on_a_control_is_large_and_dark_behind_light(string template, int prompts)
    {
        using var s = new GameSession(load: false);
        var root = s.World.Instantiate(s.Host.Platform.Resources.LoadTemplate(template)!);
        var found = Prompts(root).ToList();
        Assert.Equal(prompts, found.Count);
        foreach (var (node, text) in found)
        {
            Assert.True(text.FontSize * WindowScale * CapHeight >= 14, $"{node.PathFromRoot}: {text.FontSize} units is under 14 px");
            var cap = node.GetComponent<Image>();
            Assert.True(cap is { Color.A: 1 }, $"{node.PathFromRoot} has no opaque cap behind its letters");
            Assert.Equal(1, text.Color.A);
            var contrast = Contrast(text.Color, cap!.Color);
            Assert.True(contrast >= 4.5, $"{node.PathFromRoot}: {contrast:0.0}:1");
        }
    }

    /// <summary>The key labels on controls: nodes named "key" (or ending so) inside a button.</summary>
    private static IEnumerable<(Node Node, Text Text)> Prompts(Node root)
    {
        foreach (var text in root.GetComponentsInChildren<Text>(true))
            if (text.Node.Name.EndsWith("key", StringComparison.Ordinal) && OnControl(text.Node)) yield return (text.Node, text);
    }

    private static bool OnControl(Node node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n.GetComponent<Button>() is not null || n.Name == "stepper") return true;
        return false;
    }

    /// <summary>The WCAG contrast ratio of two opaque colours.</summary>
    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
}
