using Engine;
using Game.UI;

namespace Game.Daily;

/// <summary>
/// The settings panel's switch for the leader's ghost: "on" shows while it is on, "off" while it is
/// off, as the panel's other switches do; the choice is kept in the settings file.
/// </summary>
public class GhostToggle : Component
{
    protected override void Awake()
    {
        Show(DailyChallenge.GhostOn(World.Platform.Settings));
        On("on", false);
        On("off", true);
    }

    private void On(string path, bool turnsOn)
    {
        if (Node.Find(path) is { } node) UiClickEventListener.Get(node, 0, false).onClick = _ =>
        {
            World.Platform.Settings.SetString(DailyChallenge.GhostSetting, turnsOn ? "on" : "off");
            Show(turnsOn);
        };
    }

    private void Show(bool on)
    {
        Node.Find("on")?.SetActive(on);
        Node.Find("off")?.SetActive(!on);
    }
}
