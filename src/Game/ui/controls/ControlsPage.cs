using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// The controls page over the settings: a row per battle action with its keys and its gamepad
/// buttons; a press on either asks for a new one, which the next key or button pressed gives
/// (the key router hands it over), refused with a word when another action has it. "Reset to
/// defaults" brings back the keys file's; close (ESCAPE) leaves. Without bindings (no keys are
/// read where the game runs) the page says so.
/// </summary>
public class ControlsPage : Component
{
    public const string ViewPath = "UIPrefabs/Controls";

    /// <summary>Canvas units from one row to the next.</summary>
    private const float RowStep = 150;

    private readonly List<(string Action, Text? Keys, Text? Pad)> _rows = new();
    private ActionBindings? Bindings => World.Input is EventSystem events ? events.Bindings : null;

    /// <summary>Opens the page over the UI root "Canvas".</summary>
    public static void Open(World world)
    {
        if (world.Find("Canvas") is { } canvas && world.Resources.LoadTemplate(ViewPath) is { } template) world.Instantiate(template, canvas);
        else world.Log.Error($"the controls page cannot be shown: no UI root \"Canvas\" or no template {ViewPath}");
    }

    protected override void Awake()
    {
        if (Node.Find("panel/row") is { } row && Bindings is { } bindings)
        {
            for (int i = 0; i < bindings.Actions.Count; i++)
            {
                var action = bindings.Actions[i].Name;
                var copy = World.Instantiate(row, row.Parent);
                copy.Name = action;
                copy.LocalPosition = row.LocalPosition - new Vector3(0, i * RowStep, 0);
                copy.SetActive(true);
                if (copy.Find("action")?.GetComponent<Text>() is { } label) label.Value = action;
                Wire(copy.Find("keys"), () => Bindings?.Capture(action, pad: false));
                Wire(copy.Find("pad"), () => Bindings?.Capture(action, pad: true));
                _rows.Add((action, copy.Find("keys/Text")?.GetComponent<Text>(), copy.Find("pad/Text")?.GetComponent<Text>()));
            }
        }
        Wire(Node.Find("panel/reset"), () => Bindings?.Reset());
        Wire(Node.Find("panel/close"), () =>
        {
            Bindings?.CancelCapture(); // a question left open is dropped with the page
            Node.Destroy();
        });
        Update();
    }

    protected override void Update()
    {
        if (Bindings is not { } bindings)
        {
            SetWord("keys and gamepads are read in the desktop game");
            return;
        }
        // written again only when something changed: the page stays still otherwise
        var state = (bindings.Version, bindings.Capturing, bindings.Word);
        if (_shownFor == state) return;
        _shownFor = state;
        Refresh(bindings);
    }

    private (int, (string, bool)?, string)? _shownFor;

    private void Refresh(ActionBindings bindings)
    {
        foreach (var (action, keys, pad) in _rows)
        {
            if (bindings.Find(action) is not { } binding) continue;
            Show(keys, bindings.Capturing == (action, false) ? "..." : string.Join("  ", binding.Keys.Select(k => bindings.Label(k, false))));
            Show(pad, bindings.Capturing == (action, true) ? "..." : string.Join("  ", binding.Buttons.Select(b => bindings.Label(b, true))));
        }
        SetWord(bindings.Word);
    }

    private void SetWord(string word) => Show(Node.Find("panel/word")?.GetComponent<Text>(), word);

    private static void Show(Text? text, string value)
    {
        if (text != null && text.Value != value) text.Value = value;
    }

    private static void Wire(Node? control, Action handler)
    {
        if (control != null) UiClickEventListener.Get(control, 0, true).onClick = _ => handler();
    }
}
