/*
 * Follows the watch-best control from greyed to usable by recording a battle between two visits to
 * the settings, and catches the request to the host in a list.
 */
using Engine.Replays;
using Engine.UI;
using Game.Replays;

namespace Game.Tests.Replays;

public class WatchBestTests
{
    private const string Control = "Canvas/UI_Main/setting/watchbest";

    [Fact]
    public void Watch_best_is_greyed_until_there_is_a_best_battle_and_then_asks_the_host_to_show_it()
    {
        using var s = new GameSession(record: true);
        var asked = new List<string>();
        BattleReplay.WatchRequested = asked.Add;
        Assert.True(s.Host.Click("Canvas/UI_Main/setbtn"));
        // the menu was made before any battle: greyed, and a click asks nothing
        Assert.False(s.Node(Control).GetComponent<Button>()!.Interactable);
        s.Host.Click(Control);
        Assert.Empty(asked);

        // The settings must be closed again, since Recorded.Battle begins by clicking the start
        // control on the main screen.
        Assert.True(s.Host.Click("Canvas/UI_Main/setting/card"));
        Assert.False(s.Node("Canvas/UI_Main/setting").ActiveSelf);
        Recorded.Battle(s, answers: 2);
        Assert.True(s.Host.Click("Canvas/UI_Main/setbtn"));
        Assert.True(s.Node(Control).GetComponent<Button>()!.Interactable);
        Assert.True(s.Host.Click(Control));
        // Exactly one request: the earlier click on the greyed control must not have added
        // another.
        var best = Assert.Single(asked);
        Assert.Equal(Path.Combine(s.DataPath, "replays", "best.replay"), best);
        Assert.True(ReplayFile.ReadFile(best).Ok);
    }
}
