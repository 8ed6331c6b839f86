using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class FocusTests
{
    private static readonly Vector2 Up = new(0, 1), Down = new(0, -1), Left = new(-1, 0), Right = new(1, 0);

    /// <summary>
    /// A screen of controls laid out as a player sees them: "a" and "b" side by side at the top,
    /// "c" below "b" (a little off its line), "off" switched off, "gone" inactive, and "label"
    /// without a button, none of which may take the focus.
    /// </summary>
    private static UIScene Screen()
    {
        var scene = new UIScene();
        const string control = """{"type": "Button"}, {"type": "Probe"}""";
        scene.Add(UIScene.Box("b", 200, 400, 200, 100, control));
        scene.Add(UIScene.Box("a", -200, 410, 200, 100, control));
        scene.Add(UIScene.Box("c", 150, 0, 200, 100, control));
        scene.Add(UIScene.Box("off", -200, 0, 200, 100, """{"type": "Button", "interactable": false}, {"type": "Probe"}"""));
        scene.Add(UIScene.Box("gone", 0, -400, 200, 100, control, extra: "\"active\": false,"));
        scene.Add(UIScene.Box("label", 0, -600, 200, 100));
        return scene;
    }

    private static string? Focused(UIScene scene) => scene.Events.Focus.Current?.Name;

    [Fact]
    public void Tab_goes_round_the_showing_controls_in_reading_order_and_arrows_to_the_nearest_that_way()
    {
        using var scene = Screen();
        var focus = scene.Events.Focus;
        Assert.Equal(["a", "b", "c"], focus.Controls().Select(n => n.Name));
        Assert.True(focus.Reveal()); // the first key only shows the focus, on the first control
        Assert.Equal("a", Focused(scene));
        var tabbed = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            focus.Step(1);
            tabbed.Add(Focused(scene));
        }
        Assert.Equal(["b", "c", "a"], tabbed);
        focus.Step(-1);
        Assert.Equal("c", Focused(scene));

        Assert.True(focus.Move(Up));
        Assert.Equal("b", Focused(scene));
        Assert.True(focus.Move(Left));
        Assert.Equal("a", Focused(scene));
        Assert.False(focus.Move(Left)); // nothing that way: the focus stays
        Assert.False(focus.Move(Up));
        Assert.Equal("a", Focused(scene));
        Assert.True(focus.Move(Down)); // the switched-off control below is passed over
        Assert.Equal("c", Focused(scene));
    }

    [Fact]
    public void A_panel_over_the_focus_takes_it_to_its_default_and_gives_it_back_when_it_closes()
    {
        using var scene = Screen();
        var focus = scene.Events.Focus;
        focus.Reveal();
        focus.Step(1);
        Assert.Equal("b", Focused(scene));
        var panel = scene.Add(UIScene.Box("panel", 0, 0, 1080, 1920, children: $"""
            {UIScene.Box("no", -200, -300, 200, 100, """{"type": "Button"}, {"type": "Probe"}""")},
            {UIScene.Box("yes", 200, -300, 200, 100, """{"type": "Button"}, {"type": "Probe"}, {"type": "DefaultFocus"}""")}
            """));
        scene.Host.StepFrames(1);
        Assert.Equal(["no", "yes"], focus.Controls().Select(n => n.Name)); // the screen's own lie under the panel
        Assert.Equal("yes", Focused(scene));
        panel.Destroy();
        scene.Host.StepFrames(1);
        Assert.Equal("b", Focused(scene));
    }

    [Fact]
    public void A_control_that_shows_after_the_focus_settled_is_the_next_moves_to_go_to()
    {
        using var scene = Screen();
        var focus = scene.Events.Focus;
        focus.Reveal();
        scene.Host.StepFrames(2); // settled each frame while it shows
        scene.Add(UIScene.Box("new", -200, 200, 200, 100, """{"type": "Button"}, {"type": "Probe"}"""));
        Assert.True(focus.Move(Down));
        Assert.Equal("new", Focused(scene));
    }

    [Fact]
    public void The_pointer_moves_the_focus_and_a_press_hides_it()
    {
        using var scene = Screen();
        var focus = scene.Events.Focus;
        focus.Reveal();
        Assert.True(scene.Host.Click("Canvas/c"));
        Assert.Equal("c", Focused(scene));
        Assert.False(focus.Visible);
        Assert.True(focus.Reveal()); // shown again where the pointer left it
        Assert.Equal("c", Focused(scene));
        // a click a key aims leaves the focus where the keys put it
        focus.Step(1);
        scene.Events.QueueClick(() => Engine.UI.Canvas.RectOf(scene.Find("b"))!.Value.Center);
        scene.Host.StepFrames(1);
        Assert.Contains("b:click", scene.Heard);
        Assert.True(focus.Visible);
        Assert.Equal("a", Focused(scene));
    }

    [Fact]
    public void Focus_moving_onto_an_item_out_of_sight_scrolls_it_into_the_view()
    {
        using var scene = ScrollViewTests.ListOfTen("""{"type": "Button"}, {"type": "Probe"}""");
        var content = scene.Find("list/Viewport/Content");
        scene.Host.StepFrames(1);
        var focus = scene.Events.Focus;
        Assert.Equal(10, focus.Controls().Count);
        focus.Reveal();
        for (var i = 0; i < 5; i++) focus.Move(Down);
        Assert.Equal("item5", Focused(scene));
        Assert.Equal(200, content.LocalPosition.Y); // item 5's bottom now meets the view's
        Assert.True(scene.Host.Click("Canvas/list/Viewport/Content/item5"));
        focus.Step(-5);
        Assert.Equal("item0", Focused(scene));
        Assert.Equal(0, content.LocalPosition.Y);
    }
}
