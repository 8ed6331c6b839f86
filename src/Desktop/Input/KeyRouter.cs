using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Desktop.Input;

/// <summary>
/// Where a key press goes, for the window's keyboard and for scripts alike: BACKSPACE to the
/// focused input field (ENTER, ESCAPE and TAB leave it); otherwise, in this order, a battle key
/// of a control showing, ENTER or SPACE on the drawn focus, a screen's key of a control showing,
/// then the focus keys: the arrows and TAB move the focus, ENTER and SPACE click it. A click is
/// queued at the centre of its control as it is when the click is delivered (after the frame's
/// fixed steps), and then goes through hit-testing, handlers, press animation and click sound
/// exactly as a mouse click does. While a field has the focus keys type, not click.
/// </summary>
public sealed class KeyRouter
{
    private readonly GameHost _host;
    private readonly KeyBindings _bindings;

    public KeyRouter(GameHost host, KeyBindings bindings)
    {
        _host = host;
        _bindings = bindings;
    }

    /// <summary>What a press did: the node it clicks (or none for an edit), or why it did nothing.</summary>
    public readonly record struct Outcome(bool Handled, Node? Clicked, string? Problem);

    public Outcome Press(string key)
    {
        _host.Events.LastDevice = InputDevice.Keyboard;
        return Route(key, KeyBindings.Normalize(key));
    }

    /// <summary>
    /// A gamepad button: the battle's pad binding of a control showing, else the key it stands for
    /// (the south button ENTER, the east one ESCAPE, the d-pad the arrows, the shoulders TAB back
    /// and on, start ENTER).
    /// </summary>
    public Outcome PressPad(string button)
    {
        var name = PadButtons.Normalize(button);
        if (!PadButtons.IsKnown(name)) return new Outcome(false, null, $"no gamepad button is called {button}");
        var events = _host.Events;
        events.LastDevice = InputDevice.Gamepad;
        if (events.Bindings is { Capturing: (_, true) } asked)
        {
            asked.Take(name, pad: true);
            return new Outcome(true, null, null);
        }
        if (Bound(button, events.Bindings?.ClicksFor(name, pad: true) ?? _bindings.PadClicksFor(name)) is { } battle) return battle;
        if (PadButtons.KeyFor(name) is not { } key) return new Outcome(false, null, $"gamepad button {name} clicks nothing showing");
        return Route($"{key} (gamepad {name})", key);
    }

    private Outcome Route(string key, string name)
    {
        if (name == "KPENTER") name = "ENTER";
        var events = _host.Events;
        // the controls page waits for a key to bind
        if (events.Bindings is { Capturing: (_, false) } asked)
        {
            asked.Take(name, pad: false);
            return new Outcome(true, null, null);
        }
        if (events.FocusedField is not null)
        {
            if (name == "BACKSPACE")
            {
                events.QueueBackspace();
                return new Outcome(true, null, null);
            }
            if (name is not ("ENTER" or "ESCAPE" or Tab or BackTab))
                return new Outcome(false, null, $"key {key} goes to the focused input field, which takes only typed text, BACKSPACE, and ENTER, ESCAPE or TAB to leave it");
            // the field lets the keys go; TAB goes on to the next control at once
            events.SetSelected(null);
            events.Focus.Reveal();
            if (name is "ENTER" or "ESCAPE") return new Outcome(true, null, null);
        }
        // the battle's keys first: in a battle the arrows and SPACE play, they do not move the focus
        var battleClicks = events.Bindings?.ClicksFor(name, pad: false) ?? _bindings.BattleClicksFor(name);
        if (Bound(key, battleClicks) is { } battle) return battle;
        var focus = events.Focus;
        if (name is "ENTER" or "SPACE" && focus.Visible && focus.Settle() is { } focused) return Activate(focused);
        var screens = _bindings.ScreenClicksFor(name);
        if (Bound(key, screens) is { } screen) return screen;
        switch (name)
        {
            case "UP" or "DOWN" or "LEFT" or "RIGHT":
                if (focus.Reveal() || focus.Move(s_directions[name])) return new Outcome(true, null, null);
                return new Outcome(false, null, focus.Current is null ? "no control is showing" : $"no control lies {name.ToLowerInvariant()} of {focus.Current.PathFromRoot}");
            case Tab or BackTab:
                if (focus.Reveal() || focus.Step(name == Tab ? 1 : -1)) return new Outcome(true, null, null);
                return new Outcome(false, null, "no control is showing");
            case "ENTER" or "SPACE":
                // the key's own control is not showing: the focus (at its default) takes it
                focus.Reveal();
                if (focus.Current is { } current) return Activate(current);
                break;
        }
        if (screens.Count > 0 || battleClicks.Count > 0) return NotShowing(key, [.. battleClicks, .. screens]);
        return new Outcome(false, null, name == "BACKSPACE" ? "no input field has the focus" : $"no key binding for {key}");
    }

    /// <summary>TAB, and TAB with a shift key held, by the names the window and scripts give them.</summary>
    public const string Tab = "TAB", BackTab = "SHIFT+TAB";

    private static readonly Dictionary<string, System.Numerics.Vector2> s_directions = new(StringComparer.Ordinal)
    {
        ["UP"] = new(0, 1), ["DOWN"] = new(0, -1), ["LEFT"] = new(-1, 0), ["RIGHT"] = new(1, 0),
    };

    /// <summary>A click on the first of the key's controls showing; none when the key has none or none shows.</summary>
    private Outcome? Bound(string key, IReadOnlyList<string> paths)
    {
        if (paths.Count == 0 || FirstShowing(paths) is not { } node) return null;
        // The control is chosen again when the click is delivered: the frame's fixed steps come
        // first and may hide it (a full skill gauge swaps attack for skill), and a click aimed at
        // a hidden control's place would land on whatever has taken it.
        _host.Events.QueueClick(() => FirstShowing(paths) is { } shown ? EventSystem.CentreOf(shown) : null);
        return new Outcome(true, node, null);
    }

    private static Outcome NotShowing(string key, IReadOnlyList<string> paths) =>
        new(false, null, paths.Count == 1
            ? $"key {key} clicks {paths[0]}, which is not showing"
            : $"key {key} clicks one of {string.Join(", ", paths)}, and none is showing");

    /// <summary>A click on the focused control, aimed when it is delivered: nothing when the control has gone by then.</summary>
    private Outcome Activate(Node control)
    {
        _host.Events.QueueClick(() => control is { IsDestroyed: false, ActiveInHierarchy: true } ? EventSystem.CentreOf(control) : null);
        return new Outcome(true, control, null);
    }

    private Node? FirstShowing(IReadOnlyList<string> paths)
    {
        foreach (var path in paths)
            if (_host.World.FindPath(path) is { ActiveInHierarchy: true } node && EventSystem.CentreOf(node) is { } centre
                && !CoveredByAnotherScreen(node, centre))
                return node;
        return null;
    }

    /// <summary>
    /// Whether something lies over the control's centre that takes its click from it: another
    /// screen, as the shop lies over the main menu (its key then belongs to a screen the player
    /// cannot see), or a panel of its own screen, as the pause menu over the battle's controls.
    /// A control of its own screen put over it (the pause menu's resume on the pause control)
    /// takes the click instead, and a label on a panel clicks the panel; a control straight on the canvas has no screen around it, and what
    /// lies over it takes the click as before.
    /// </summary>
    private bool CoveredByAnotherScreen(Node node, System.Numerics.Vector2 centre)
    {
        var screen = ScreenOf(node);
        if (screen == node || _host.Events.Raycast(centre) is not { } hit || hit.IsSelfOrDescendantOf(node) || node.IsSelfOrDescendantOf(hit)) return false;
        if (ScreenOf(hit) != screen) return true;
        for (var n = hit; n != screen && n is not null; n = n.Parent)
            if (n.GetComponent<Button>() is not null) return false;
        return true;
    }

    /// <summary>The screen a node belongs to: its ancestor just under the canvas (itself under the scene's root).</summary>
    private static Node ScreenOf(Node node)
    {
        while (node.Parent?.Parent?.Parent is not null) node = node.Parent;
        return node;
    }
}
