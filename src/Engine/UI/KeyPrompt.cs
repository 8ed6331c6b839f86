namespace Engine.UI;

/// <summary>
/// A key prompt's label that names the gamepad's button instead of the key while the gamepad is
/// what the player last played with (<see cref="EventSystem.LastDevice"/>); the key again after
/// the keyboard or the pointer. A prompt without a button (its control is reached by moving the
/// focus) has its cap hidden meanwhile.
/// </summary>
public sealed class KeyPrompt : Component
{
    private string? _key;
    private string _shown = "";
    private float _capAlpha = -1;
    private (InputDevice, int) _shownFor;
    // its label and cap, found again only once gone: a prompt asks for them every frame
    private Text? _text;
    private Image? _cap;

    private Text? Label => _text is { IsDestroyed: false } text ? text : _text = Node.GetComponent<Text>();

    private Image? Cap => _cap is { IsDestroyed: false } cap ? cap : _cap = Node.GetComponent<Image>();

    /// <summary>The button's name shown for a gamepad; empty when no button stands for the control.</summary>
    public string Pad { get; set; } = "";

    /// <summary>The battle action whose keys and buttons a player may change: the label drawn stays while it is one of the action's, else its shortest shows.</summary>
    public string Action { get; set; } = "";

    /// <summary>
    /// The label drawn while it is still one of the action's keys or buttons, else the shortest of
    /// them. Apart from <see cref="Update"/>, whose every frame would otherwise make the closure.
    /// </summary>
    private static string Bound(ActionBindings bindings, ActionBindings.Binding bound, bool pad, string drawn)
    {
        var labels = (pad ? bound.Buttons : bound.Keys).Select(n => bindings.Label(n, pad)).ToList();
        return labels.Contains(drawn) ? drawn : labels.Count == 0 ? "" : labels.MinBy(l => l.Length)!;
    }

    /// <summary>
    /// The key or button this prompt names for the last device and the bindings as they are now,
    /// whether or not its control shows: other texts that name the same control's key read it.
    /// </summary>
    public string Shown
    {
        get
        {
            if (Label is not { } text) return _key ?? "";
            if (World.Input is not EventSystem events) return _key ?? text.Value;
            // worked out again only when the device or the bindings changed
            var state = (events.LastDevice, events.Bindings?.Version ?? -1);
            if (_key is not null && state == _shownFor) return _shown;
            _shownFor = state;
            _key ??= text.Value;
            var pad = events.LastDevice == InputDevice.Gamepad;
            _shown = pad ? Pad : _key;
            if (Action.Length > 0 && events.Bindings is { } bindings && bindings.Find(Action) is { } bound) _shown = Bound(bindings, bound, pad, _shown);
            return _shown;
        }
    }

    protected internal override void Update()
    {
        if (Label is not { } text || World.Input is not EventSystem) return;
        var shown = Shown;
        if (text.Value != shown) text.Value = shown;
        if (Cap is { } cap)
        {
            if (_capAlpha < 0) _capAlpha = cap.Color.A;
            var alpha = shown.Length > 0 ? _capAlpha : 0;
            if (cap.Color.A != alpha) cap.Color = cap.Color.WithAlpha(alpha);
        }
    }

    protected override void OnCopied() => (_text, _cap) = (null, null);
}
