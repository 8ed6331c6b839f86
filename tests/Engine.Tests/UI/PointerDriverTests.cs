/*
 * Checks what the host's pointer calls report back to a test: whether a click, press, release or
 * focus reached its target, and in Missed why it did not. Nodes are named by their path from the
 * canvas, and the events the probes write to scene.Heard show who really received the input.
 */
using static Engine.Tests.UI.UIScene;

namespace Engine.Tests.UI;

public class PointerDriverTests
{
    [Fact]
    public void A_click_reports_whether_it_reached_the_control_the_way_a_player_would()
    {
        using var scene = new UIScene();
        scene.Add(Box("UI_Main", 0, 0, 1080, 1920, components: """{"type": "Probe"}""",
            children: Box("start", 0, -600, 400, 160, components: """{"type": "Probe"}""", children: Box("label", 0, 0, 100, 50))
                + "," + Box("setbtn", 300, 800, 120, 120, extra: "\"active\": false,")));

        Assert.True(scene.Host.Click("Canvas/UI_Main/start"));
        Assert.True(scene.Host.Click("Canvas/UI_Main/start/label"));
        Assert.Null(scene.Host.Missed);
        Assert.False(scene.Host.Click("Canvas/UI_Main/setbtn"));
        Assert.Equal("Canvas/UI_Main/setbtn is not active", scene.Host.Missed);
        Assert.False(scene.Host.Click("Canvas/UI_Main/nothing"));
        Assert.Equal("no node at Canvas/UI_Main/nothing", scene.Host.Missed);
        // One click was aimed at start itself and one at its label, which has no probe and so
        // passes the event up to start.
        Assert.Equal(2, scene.Heard.Count(e => e == "start:click"));

        // A popup over the whole screen takes the click meant for the control beneath, and the miss says so.
        scene.Add(Box("UI_Popup1", 0, 0, 1080, 1920, components: """{"type": "Probe"}"""));
        // The list still holds start's earlier events, which would make the check for their
        // absence below fail.
        scene.Heard.Clear();
        Assert.False(scene.Host.Click("Canvas/UI_Main/start"));
        Assert.Equal("the pointer did not reach Canvas/UI_Main/start: the pointer hit Canvas/UI_Popup1 instead", scene.Host.Missed);
        Assert.Contains("UI_Popup1:click", scene.Heard);
        Assert.DoesNotContain(scene.Heard, e => e is "start:down" or "start:click");
    }

    [Fact]
    public void Press_and_release_run_in_frames_of_their_own_without_game_time_passing()
    {
        using var scene = new UIScene();
        scene.Add(Box("attack", 0, 0, 300, 300, components: """{"type": "Probe"}"""));
        // Ticks measure game time and Frames count steps: the press and the release add one frame
        // each, hence two, while the ticks stand still.
        long ticks = scene.World.Time.Ticks;
        long frames = scene.World.Time.Frames;

        Assert.True(scene.Host.Press("Canvas/attack"));
        Assert.Equal(["attack:enter", "attack:down"], scene.Heard);
        Assert.True(scene.Host.Release("Canvas/attack"));
        Assert.Equal(["attack:enter", "attack:down", "attack:up", "attack:click"], scene.Heard);

        Assert.Equal(ticks, scene.World.Time.Ticks);
        Assert.Equal(frames + 2, scene.World.Time.Frames);
    }

    [Fact]
    public void Only_an_input_field_takes_the_focus()
    {
        using var scene = new UIScene();
        scene.Add(Box("name", 0, 300, 600, 120, components: """{"type": "InputField"}"""));
        scene.Add(Box("start", 0, -300, 300, 160));
        // The start box has only an image, so Focus refuses it.
        Assert.False(scene.Host.Focus("Canvas/start"));
        Assert.True(scene.Host.Focus("Canvas/name"));
    }
}
