/*
 * Checks screen templates against lists of node paths, without loading the game scene. Each data
 * row names one template and the paths its screen relies on, grouped by the component expected
 * there. The test instantiates the template, looks up each path from its root and gathers what is
 * absent, so that one failure lists all the gaps of that template. When a screen starts using
 * another node, its path belongs in the matching list here.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.Content;

/// <summary>
/// Every screen template holds every node its screen finds by path, and the labels, bars, field and
/// picture that the screen writes carry the part it writes to, so nothing goes missing unseen.
/// </summary>
public class ScreenTemplateTests
{
    /// <summary>
    /// After the template come five lists, in the order nodes, labels, bars, fields, pictures.
    /// Paths are separated by "|" and an empty string means the screen needs none of that kind.
    /// Paths in the first list need only exist.
    /// </summary>
    [Theory]
    [InlineData("UIPrefabs/UI_Battle", "Fireworks|gameover|enemyinfo|tip|attack|miss|skill|Button|stop|stop/Button1|stop/Button2|tippos|selfbg|gameover/doublebtn|gameover/leavebtn|gameover/rank/new",
        "message|time|score|rank/rank1|rank/rank2|rank/rank3|rank/rank4|rank/rank1/power|rank/rank2/power|rank/rank3/power|rank/rank4/power|gameover/rank/time1|gameover/rank/time2|gameover/coin/text",
        "hp|mp", "", "")]
    [InlineData("UIPrefabs/UI_Relive", "pop/Button|pop/Button (1)|pop/Button (2)", "pop/Button (1)/tit (1)|pop/time", "", "", "")]
    [InlineData("UIPrefabs/UI_Popup1", "pop|pop/Button", "", "", "", "")]
    [InlineData("UIPrefabs/UI_Main", "mask|setting|setting/gc|setting/bgm1|setting/bgm2|setting/sond1|setting/sond2|setting/shake1|setting/shake2|setbtn|Buttonadd|Buttonaddgold|Buttonaddgold2|skinbtn|start",
        "Buttonaddgold/Text (1)|Buttonaddgold2/Text (2)|bg/Text|score/Text", "", "InputField", "")]
    [InlineData("UIPrefabs/UI_Skin", "Player|buybtn|choosebtn1|choosebtn2|Scroll View/Viewport/Content/Item|Button|bg1|bg2|Scroll View/Viewport/Content/Item/choose|Scroll View/Viewport/Content/Item/bg1|Scroll View/Viewport/Content/Item/bg2|Scroll View/Viewport/Content/Item/mask",
        "buybtn/Text|coinbg/coin", "", "", "Scroll View/Viewport/Content/Item/Image")]
    public void Each_screen_template_holds_every_node_its_screen_uses(string template, string nodes, string labels, string bars, string fields, string pictures)
    {
        using var s = new GameSession(load: false);
        var loaded = s.Host.Platform.Resources.LoadTemplate(template);
        Assert.True(loaded != null, $"{template} does not load");
        var root = s.World.Instantiate(loaded!);

        // Gaps are collected rather than asserted one at a time, so the message names them
        // together.
        var missing = new List<string>();
        void Need<T>(string paths, string what) where T : Component
        {
            // Dropping empty entries matters for the empty lists: splitting "" would otherwise
            // yield one empty path to look up.
            foreach (var path in paths.Split('|', StringSplitOptions.RemoveEmptyEntries))
                if (root.Find(path) is not { } node) missing.Add(path);
                else if (typeof(T) != typeof(Component) && node.GetComponent<T>() == null) missing.Add($"{path} ({what})");
        }
        // Component as the type argument switches off the part check, leaving only the test that
        // the node exists.
        Need<Component>(nodes, "node");
        Need<Text>(labels, "text label");
        Need<Slider>(bars, "slider");
        Need<InputField>(fields, "input field");
        Need<Image>(pictures, "image");
        Assert.True(missing.Count == 0, $"{template} lacks {string.Join(", ", missing)}");
    }
}
