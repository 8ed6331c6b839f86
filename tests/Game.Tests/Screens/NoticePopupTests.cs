/*
 * Opens the popup with and without a callback: it has to grow from nothing to full size, and its
 * button has to remove it in both cases, running the callback once if there is one.
 */
using System.Numerics;
using Game.UI;

namespace Game.Tests.Screens;

public class NoticePopupTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_popup_pops_in_and_its_button_closes_it(bool withCallback)
    {
        using var s = new GameSession();
        var popup = UIManager.instance!.ShowUI<UI_Popup1>(EUIid.UI_Popup1, Vector3.Zero)!;
        var pop = s.Node("Canvas/UI_Popup1/pop");
        Assert.Equal(Vector3.Zero, pop.LocalScale);
        int calls = 0;
        if (withCallback) popup.m_callback = () => calls++;

        // Sixteen steps of 0.02 s cover the whole pop-in.
        s.Host.RunSeconds(0.32);
        Assert.Equal(Vector3.One, pop.LocalScale);
        Assert.True(s.Host.Click("Canvas/UI_Popup1/pop/Button"));
        Assert.Null(s.World.FindPath("Canvas/UI_Popup1"));
        Assert.Null(UIManager.instance.FindUI<UI_Popup1>(EUIid.UI_Popup1));
        Assert.Equal(withCallback ? 1 : 0, calls);
    }
}
