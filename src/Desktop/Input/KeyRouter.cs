using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Desktop.Input;

/// <summary>
/// Where a key press goes, for the window's keyboard and for scripts alike: BACKSPACE to the
/// focused input field; otherwise, while no field has the focus, a bound key queues a click at
/// the centre of the first of its controls that is showing when the click is delivered (after the
/// frame's fixed steps), which then goes through hit-testing,
/// handlers, press animation and click sound exactly as a mouse click does. While a field has the
/// focus keys type, not click.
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
        var paths = _bindings.ClicksFor(name);
        if (paths.Count == 0)
            return new Outcome(false, null, name == "BACKSPACE" ? "no input field has the focus" : $"no key binding for {key}");
        if (FirstShowing(paths) is not { } node)
            return new Outcome(false, null, paths.Count == 1
                ? $"key {key} clicks {paths[0]}, which is not showing"
                : $"key {key} clicks one of {string.Join(", ", paths)}, and none is showing");
        // The control is chosen again when the click is delivered: the frame's fixed steps come
        // first and may hide it (a full skill gauge swaps attack for skill), and a click aimed at
        // a hidden control's place would land on whatever has taken it.
        events.QueueClick(() => FirstShowing(paths) is { } shown ? EventSystem.CentreOf(shown) : null);
        return new Outcome(true, node, null);
    }

    Node? FirstShowing(IReadOnlyList<string> paths)
    {
        foreach (var path in paths)
            if (_host.World.FindPath(path) is { ActiveInHierarchy: true } node && EventSystem.CentreOf(node) is { } centre
                && !CoveredByAnotherScreen(node, centre))
                return node;
        return null;
    }

    /// <summary>
    /// Whether another screen lies over the control's centre, as the shop lies over the main menu:
    /// its key then belongs to a screen the player cannot see, and its click would land on whatever
    /// the top screen has there. Something of the control's own screen over it (the pause menu's
    /// resume on the pause control) still takes the click; a control straight on the canvas has no
    /// screen around it, and what lies over it takes the click as before.
    /// </summary>
    bool CoveredByAnotherScreen(Node node, System.Numerics.Vector2 centre)
    {
        var screen = ScreenOf(node);
        return screen != node && _host.Events.Raycast(centre) is { } hit && ScreenOf(hit) != screen;
    }

    /// <summary>The screen a node belongs to: its ancestor just under the canvas (itself under the scene's root).</summary>
    static Node ScreenOf(Node node)
    {
        while (node.Parent?.Parent?.Parent is not null) node = node.Parent;
        return node;
    }
}
