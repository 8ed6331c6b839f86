using Desktop.Input;
using Desktop.Tests.Support;
using Engine.Hosting;
using Engine.Platform;

namespace Desktop.Tests;

/// <summary>Bound keys on the stand-in scene, when the frame hides their control before the click arrives.</summary>
public class KeyRouterTests
{
    private static (HeadlessHost Host, KeyRouter Keys, string Data) Start()
    {
        var data = Fixture.TempFolder("rr-keys");
        var host = new HeadlessHost(new HostOptions { ContentRoot = Fixture.Content, DataPath = data, RegisterGame = TestGame.Register });
        Assert.True(host.LoadScene("Scenes/Main"));
        host.StepFrames(1);
        var bindings = KeyBindings.Parse("""{"bindings":[{"key":"X","click":"Canvas/start"},{"key":"Y","click":"Canvas/Gone"},{"key":"Y","click":"Canvas/start"}]}""", new Log(), "keys.json");
        // the name field lies under the go button, as the skill control lies where attack and jump were
        host.World.FindPath("Canvas/Name")!.LocalPosition = host.World.FindPath("Canvas/start")!.LocalPosition;
        return (host, new KeyRouter(host, bindings), data);
    }

    [Theory]
    [InlineData("X")]
    [InlineData("Y")]
    public void A_key_whose_control_is_hidden_before_the_click_arrives_clicks_nothing(string key)
    {
        var (host, keys, data) = Start();
        using (host)
        {
            var outcome = keys.Press(key);
            Assert.True(outcome.Handled, outcome.Problem);
            host.World.FindPath("Canvas/start")!.SetActive(false); // as the frame's fixed steps would
            host.StepFrames(1);
            Assert.Null(host.Events.FocusedField);
            Assert.False(keys.Press(key).Handled);
        }
        Directory.Delete(data, true);
    }

    [Fact]
    public void A_key_whose_control_shows_clicks_it_and_not_what_lies_under_it()
    {
        var (host, keys, data) = Start();
        using (host)
        {
            Assert.True(keys.Press("X").Handled);
            host.StepFrames(1);
            Assert.True(host.Events.PressLandedOn(host.World.FindPath("Canvas/start")!));
            Assert.Null(host.Events.FocusedField);
        }
        Directory.Delete(data, true);
    }
}
