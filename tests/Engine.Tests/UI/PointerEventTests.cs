/*
 * Checks how pointer events are routed: which node hears them, in what order, and what happens
 * when a handler moves or destroys nodes midway. Each test builds overlapping or nested boxes,
 * drives the pointer through scene.Host or queues raw input on scene.Events, and compares
 * scene.Heard with the expected "node:event" entries. Queued input needs a StepFrames call before
 * its effect can be read. The pointer's place and the selection carry over from one action to the
 * next, so a later list may lack an enter or a select.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;
using static Engine.Tests.UI.UIScene;

namespace Engine.Tests.UI;

public class PointerEventTests
{
    [Fact]
    public void An_event_bubbles_to_the_nearest_node_serving_its_kind_and_goes_no_further()
    {
        using var scene = new UIScene();
        // card serves drags; its picture serves clicks; the picture's frame serves nothing.
        scene.Add(Box("card", 0, 0, 400, 400, components: """{"type": "DragProbe"}""",
            children: Box("picture", 0, 0, 300, 300, components: """{"type": "Probe"}""",
                children: Box("frame", 0, 0, 200, 200))));

        Assert.True(scene.Host.Click("Canvas/card/picture/frame"));
        Assert.Equal(["picture:enter", "card:select", "picture:down", "card:init-drag", "picture:up", "picture:click", "card:update-selected"], scene.Heard);

        // a drag is a press, a hand's moves over a few frames and a release: the card, still selected, hears its update each frame
        scene.Heard.Clear();
        scene.Host.Drag("Canvas/card/picture/frame", new Vector2(0, 50));
        // No enter or select comes this time, as the pointer already rests on the picture and the
        // card is still selected. The picture gets its up as soon as the drag begins, before the
        // first card:drag, and no click follows.
        Assert.Equal(["picture:down", "card:init-drag", "card:begin-drag", "picture:up", .. Enumerable.Repeat("card:drag", PointerDriver.DragSteps), "card:drop", "card:end-drag"],
            scene.Heard.Where(e => e != "card:update-selected"));
        // One update for the press frame, one for the release frame and one for each move between
        // them.
        Assert.Equal(2 + PointerDriver.DragSteps, scene.Heard.Count(e => e == "card:update-selected"));
    }

    [Fact]
    public void A_click_needs_the_down_and_the_up_on_the_same_handler()
    {
        using var scene = new UIScene();
        scene.Add(Box("a", -300, 0, 200, 200, components: """{"type": "Probe"}""", children: Box("inside", 0, 0, 100, 100)));
        scene.Add(Box("b", 300, 0, 200, 200, components: """{"type": "Probe"}"""));

        scene.Host.Press("Canvas/a");
        // Two ways to miss the click: a release over another handler, then a release at a bare
        // point.
        scene.Host.Release("Canvas/b");
        scene.Host.Press("Canvas/a");
        scene.Events.QueuePointerUp(new Vector2(540, 100));
        scene.Host.StepFrames(1);
        Assert.DoesNotContain(scene.Heard, e => e.EndsWith(":click"));

        scene.Heard.Clear();
        scene.Host.Press("Canvas/a");
        // The inner box has no handler, so the release goes up to a, the node that was pressed,
        // and counts as a click. The enter is heard again because the last release left the
        // pointer off a.
        Assert.True(scene.Host.Release("Canvas/a/inside"));
        Assert.Equal(["a:enter", "a:down", "a:up", "a:click"], scene.Heard);
    }

    [Fact]
    public void A_click_is_hit_tested_anew_after_a_handler_moves_what_it_pressed()
    {
        using var scene = new UIScene();
        scene.Add(Box("below", 0, 0, 600, 600, components: """{"type": "Probe"}"""));
        var top = scene.Add(Box("top", 0, 0, 200, 200, components: """{"type": "Probe"}"""));
        Assert.True(scene.Host.Click("Canvas/top"));

        // the pointer already rests on top, so nothing answers its move: the press may find what the move found
        scene.Heard.Clear();
        // Moved by 400, top covers 300 to 500 across and no longer lies under the pointer at 0.
        // Click still returns true below although no click event is heard.
        top.GetComponent<Probe>()!.Then = kind => { if (kind == "down") top.LocalPosition = new Vector3(400, 0, 0); };
        Assert.True(scene.Host.Click("Canvas/top"));
        // the release lands on what lies there now: below, which was not pressed
        Assert.Equal(["top:down", "top:up"], scene.Heard);
    }

    [Fact]
    public void Up_goes_to_the_pressed_node_and_hover_follows_the_pointer()
    {
        using var scene = new UIScene();
        scene.Add(Box("a", -300, 0, 200, 200, components: """{"type": "Probe"}"""));
        scene.Add(Box("b", 300, 0, 200, 200, components: """{"type": "Probe"}"""));

        scene.Host.Press("Canvas/a");
        scene.Host.Release("Canvas/b");
        // Hover is brought up to date before the release is delivered, so a:exit and b:enter come
        // ahead of a:up. Box b hears no up, since it was not pressed.
        Assert.Equal(["a:enter", "a:down", "a:exit", "b:enter", "a:up"], scene.Heard);
    }

    [Fact]
    public void A_button_that_is_not_interactable_swallows_the_pointer_until_it_is_switched_on()
    {
        using var scene = new UIScene();
        var screen = scene.Add(Box("screen", 0, 0, 800, 800, components: """{"type": "Probe"}""",
            children: Box("buy", 0, 0, 300, 160, components: """{"type": "Button", "interactable": false}, {"type": "Probe"}""",
                children: Box("price", 0, 0, 100, 50))));

        Assert.False(scene.Host.Click("Canvas/screen/buy/price"));
        Assert.False(scene.Host.Click("Canvas/screen/buy"));
        // Not even an enter is heard: the disabled button silences the probe on its own node and
        // also keeps the events from going up to screen.
        Assert.Empty(scene.Heard);

        screen.Find("buy")!.GetComponent<Button>()!.Interactable = true;
        Assert.True(scene.Host.Click("Canvas/screen/buy/price"));
        Assert.Contains("buy:click", scene.Heard);
        Assert.DoesNotContain(scene.Heard, e => e.StartsWith("screen:"));
    }

    [Theory]
    [InlineData("down")]
    [InlineData("up")]
    [InlineData("click")]
    public void A_handler_may_destroy_its_own_screen_in_the_middle_of_an_event(string when)
    {
        using var scene = new UIScene();
        scene.Add(Box("below", 0, 0, 600, 600, components: """{"type": "DragProbe"}"""));
        var popup = scene.Add(Box("popup", 0, 0, 600, 600, components: """{"type": "Probe"}""",
            children: Box("close", 0, 0, 200, 200, components: """{"type": "DragProbe"}, {"type": "Probe"}""")));
        var close = popup.Find("close")!;
        // The sound sits on a node outside the popup, so it outlives the destroy and can still
        // play.
        var sound = scene.World.CreateNode("sound").AddComponent<Engine.Audio.AudioSource>();
        sound.Clip = new Engine.Content.AudioClip("click", "click.wav", 0.1);
        var first = close.GetComponent<DragProbe>()!;
        first.Then = kind =>
        {
            if (kind != when) return;
            popup.Destroy();
            // What a click listener does after its handler: animate its node and play the click.
            first.World.Tweens.Scale(first.Node, 1f, 0.05f);
            sound.Play();
        };

        Assert.True(scene.Host.Click("Canvas/popup/close"));
        // Further frames give the tween on the destroyed node time to fail before the error log is
        // read.
        scene.Host.StepFrames(2);

        Assert.True(popup.IsDestroyed);
        Assert.Equal(1, sound.PlayCount);
        Assert.Empty(scene.Errors);
        // The other listener on the same node heard nothing after the destroy, and nothing after the destroying event reached the dead screen.
        int cut = scene.Heard.IndexOf("close:" + when);
        // A probe writes its entry before it runs Then, so the destroying event itself is at cut
        // and only later entries are searched.
        Assert.DoesNotContain(scene.Heard.Skip(cut + 1), e => e.StartsWith("close:") || e.StartsWith("popup:"));
        Assert.True(scene.Host.Click("Canvas/below"));
    }

    [Fact]
    public void Pressing_selects_the_nearest_selectable_and_pressing_elsewhere_deselects_it()
    {
        using var scene = new UIScene();
        scene.Add(Box("item", 0, 0, 200, 200, components: """{"type": "DragProbe"}"""));

        scene.Host.Click("Canvas/item");
        scene.Host.StepFrames(1);
        // The click's own frame gives one update and the extra step the second.
        Assert.Equal(2, scene.Heard.Count(e => e == "item:update-selected"));
        scene.Events.QueueClick(new Vector2(10, 10));
        scene.Host.StepFrames(1);
        // Being last in the list also shows that no update follows the deselect.
        Assert.Equal("item:deselect", scene.Heard[^1]);
        Assert.Null(scene.Events.Selected);
    }
}
