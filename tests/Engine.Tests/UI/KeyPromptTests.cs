/*
 * Checks that a key prompt writes the pad's or the keyboard's key on its label as the last used
 * device changes.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class KeyPromptTests
{
    [Fact]
    public void A_prompt_and_a_copy_of_it_each_name_the_last_devices_key_on_their_own_label()
    {
        using var ui = new UIScene();
        var node = ui.Canvas.CreateChild("key");
        var label = node.AddComponent(new Text { Value = "J" });
        node.AddComponent(new KeyPrompt { Pad = "A" });
        ui.Host.StepFrames(1);
        var copy = ui.World.Instantiate(node).GetComponent<Text>()!;
        foreach (var (device, shown) in new[] { (InputDevice.Gamepad, "A"), (InputDevice.Keyboard, "J"), (InputDevice.Gamepad, "A") })
        {
            ui.Events.LastDevice = device;
            ui.Host.StepFrames(1);
            Assert.Equal((shown, shown), (label.Value, copy.Value));
        }
        // a label put in place of the first is the one named
        label.DestroySelf();
        var second = node.AddComponent(new Text { Value = "K" });
        // The prompt still shows "J", the keyboard key it took from the first label, and not the
        // "K" the new label came with.
        ui.Events.LastDevice = InputDevice.Keyboard;
        ui.Host.StepFrames(1);
        Assert.Equal("J", second.Value);
    }
}
