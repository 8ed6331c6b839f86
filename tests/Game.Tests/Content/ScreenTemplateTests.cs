namespace Game.Tests.Content;

/// <summary>Every screen template holds every node its screen finds by path, so no control or label goes missing unseen.</summary>
public class ScreenTemplateTests
{
    [Theory]
    [InlineData("UIPrefabs/UI_Battle", "message|Fireworks|gameover|enemyinfo|tip|time|hp|mp|score|attack|miss|skill|Button|stop|stop/Button1|stop/Button2|rank/rank1|rank/rank2|rank/rank3|rank/rank4|rank/rank1/power|rank/rank2/power|rank/rank3/power|rank/rank4/power|tippos|selfbg|gameover/doublebtn|gameover/leavebtn|gameover/rank/time1|gameover/rank/time2|gameover/rank/new|gameover/coin/text")]
    [InlineData("UIPrefabs/UI_Relive", "pop/Button|pop/Button (1)|pop/Button (1)/tit (1)|pop/Button (2)|pop/time")]
    [InlineData("UIPrefabs/UI_Popup1", "pop|pop/Button")]
    [InlineData("UIPrefabs/UI_Main", "mask|setting|setting/gc|setting/bgm1|setting/bgm2|setting/sond1|setting/sond2|setting/shake1|setting/shake2|setbtn|Buttonadd|Buttonaddgold|Buttonaddgold/Text (1)|Buttonaddgold2|Buttonaddgold2/Text (2)|skinbtn|start|InputField|bg/Text|score/Text")]
    [InlineData("UIPrefabs/UI_Skin", "Player|buybtn|buybtn/Text|choosebtn1|choosebtn2|Scroll View/Viewport/Content/Item|Button|coinbg/coin|bg1|bg2|Scroll View/Viewport/Content/Item/choose|Scroll View/Viewport/Content/Item/Image|Scroll View/Viewport/Content/Item/bg1|Scroll View/Viewport/Content/Item/bg2|Scroll View/Viewport/Content/Item/mask")]
    public void Each_screen_template_holds_every_node_its_screen_uses(string template, string paths)
    {
        using var s = new GameSession(load: false);
        var loaded = s.Host.Platform.Resources.LoadTemplate(template);
        Assert.True(loaded != null, $"{template} does not load");
        var root = s.World.Instantiate(loaded!);
        var missing = paths.Split('|').Where(p => root.Find(p) == null).ToList();
        Assert.True(missing.Count == 0, $"{template} lacks {string.Join(", ", missing)}");
    }
}
