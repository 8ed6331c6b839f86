using System.Numerics;
using com.audio;
using Engine;
using Game.UI;

namespace Game.Tests.Framework;

/// <summary>
/// The listeners the screens put on their controls: the press animation grows a control from the
/// scale it had when the listener came and always brings it back there, every click sounds, and
/// one node keeps one listener of each kind.
/// </summary>
public class PointerListenerTests
{
    /// <summary>A plain button widget on the canvas, scaled before any listener is put on it.</summary>
    private static Node Control(GameSession s, string name, Vector3 scale)
    {
        var node = s.World.Instantiate(s.Host.Platform.Resources.LoadTemplate("UIPrefabs/Widgets/Button")!, s.Node("Canvas"));
        node.Name = name;
        node.LocalScale = scale;
        s.Host.StepFrames(1);
        return node;
    }

    [Fact]
    public void A_press_grows_the_control_from_its_own_scale_and_every_release_brings_it_back()
    {
        using var s = new GameSession();
        var node = Control(s, "probe", new Vector3(2, 2, 1));
        UiEventListener.Get(node, 0, true);
        node.LocalScale = new Vector3(3, 3, 1); // a later change does not move the rest scale
        node.LocalScale = new Vector3(2, 2, 1);

        Assert.True(s.Host.Press("Canvas/probe"));
        s.Host.StepFrames(5);
        Assert.Equal(new Vector3(2.4f, 2.4f, 1), node.LocalScale, Near);
        s.Host.Release("Canvas/probe");
        s.Host.StepFrames(5);
        Assert.Equal(new Vector3(2, 2, 1), node.LocalScale, Near);

        // A tap quicker than the press tween still ends at rest.
        Assert.True(s.Host.Click("Canvas/probe"));
        s.Host.StepFrames(5);
        Assert.Equal(new Vector3(2, 2, 1), node.LocalScale, Near);

        // Without the animation a press changes no scale.
        UiEventListener.Get(node, 0, false);
        Assert.True(s.Host.Press("Canvas/probe"));
        s.Host.StepFrames(5);
        Assert.Equal(new Vector3(2, 2, 1), node.LocalScale, Near);
    }

    [Fact]
    public void Every_click_sounds_after_its_handler_even_without_one_and_when_the_handler_closes_the_screen()
    {
        using var s = new GameSession();
        var effect = AudioManager._AudioSource_AudioEffectA!;
        var node = Control(s, "probe", Vector3.One);
        UiClickEventListener.Get(node, 0, false);
        Assert.True(s.Host.Click("Canvas/probe"));
        Assert.Equal(1, effect.PlayCount);

        int heardAtHandler = -1;
        UiClickEventListener.Get(node, 0, false).onClick = _ => { heardAtHandler = effect.PlayCount; node.Destroy(); };
        Assert.True(s.Host.Click("Canvas/probe"));
        Assert.Equal(1, heardAtHandler);
        Assert.Equal(2, effect.PlayCount);
    }

    [Fact]
    public void Get_keeps_one_listener_and_its_handlers_and_takes_only_the_new_sound_and_animation()
    {
        using var s = new GameSession();
        var node = Control(s, "probe", Vector3.One);
        int clicks = 0;
        var first = UiClickEventListener.Get(node, 0, false);
        first.onClick = _ => clicks++;
        var second = UiClickEventListener.Get(node, 3, true);
        Assert.Same(first, second);
        Assert.Equal((3u, true), (second.sound, second.clickAnimation));
        Assert.True(s.Host.Click("Canvas/probe"));
        Assert.Equal(1, clicks);

        // The drag variant is a click listener, but a plain one does not count as the drag variant.
        var other = Control(s, "other", Vector3.One);
        var drag = UiEventListener.Get(other, 0, true);
        Assert.Same(drag, UiClickEventListener.Get(other, 0, true));
        var beside = UiEventListener.Get(node, 0, true);
        Assert.NotSame(first, beside);
        Assert.Same(first, node.GetComponent<UiClickEventListener>());
    }

    [Fact]
    public void A_drag_listener_without_drag_handlers_keeps_the_drag_from_the_list_around_it()
    {
        using var s = new GameSession();
        Assert.True(s.Host.Click("Canvas/UI_Main/skinbtn"));
        var content = s.Node("Canvas/UI_Skin/Scroll View/Viewport/Content");
        var card = UIManager.instance!.FindUI<UI_Skin>(EUIid.UI_Skin)!.m_Items[0];
        var before = content.LocalPosition;
        UiEventListener.Get(card, 0, false);
        s.Host.Drag("Canvas/UI_Skin/Scroll View/Viewport/Content/" + card.Name, new Vector2(0, 600));
        s.Host.StepFrames(30);
        Assert.Equal(before, content.LocalPosition);
    }

    private static readonly IEqualityComparer<Vector3> Near =
        EqualityComparer<Vector3>.Create((a, b) => Vector3.Distance(a, b) < 1e-4f, v => 0);
}
