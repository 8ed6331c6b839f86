using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Desktop.Input;

/// <summary>
/// Where a key press goes, for the window's keyboard and for scripts alike: BACKSPACE to the
/// focused input field; otherwise, while no field has the focus, a bound key queues a click at
/// the centre of its control, which then goes through hit-testing, handlers, press animation and
/// click sound exactly as a mouse click does. While a field has the focus keys type, not click.
/// </summary>
public sealed class KeyRouter
{
    readonly GameHost _host;
    readonly KeyBindings _bindings;

    public KeyRouter(GameHost host, KeyBindings bindings)
    {
        _host = host;
        _bindings = bindings;
    }

    /// <summary>What a press did: the node it clicks (or none for an edit), or why it did nothing.</summary>
    public readonly record struct Outcome(bool Handled, Node? Clicked, string? Problem);

    public Outcome Press(string key)
    {
        var name = KeyBindings.Normalize(key);
        var events = _host.Events;
        if (events.FocusedField is not null)
        {
            if (name == "BACKSPACE")
            {
                events.QueueBackspace();
                return new Outcome(true, null, null);
            }
            return new Outcome(false, null, $"key {key} goes to the focused input field, which takes only typed text and BACKSPACE");
        }
        if (_bindings.ClickFor(name) is not { } path)
            return new Outcome(false, null, name == "BACKSPACE" ? "no input field has the focus" : $"no key binding for {key}");
        if (_host.World.FindPath(path) is not { } node)
            return new Outcome(false, null, $"key {key} clicks {path}, and there is no node at that path");
        if (EventSystem.CentreOf(node) is not { } centre)
            return new Outcome(false, null, $"key {key} clicks {path}, which is not on a canvas");
        events.QueueClick(centre);
        return new Outcome(true, node, null);
    }
}
