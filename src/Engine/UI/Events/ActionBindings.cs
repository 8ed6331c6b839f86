namespace Engine.UI;

/// <summary>
/// The battle's actions a player can bind, each with its keys and gamepad buttons by name, and
/// their defaults. A new binding is taken by pressing it: <see cref="Capture"/> names the action
/// and device, and the next key or button pressed (<see cref="Take"/>) becomes its only one,
/// unless another action has it (refused, with a word saying whose it is). <see cref="Word"/> is
/// what the controls page says of the last step; <see cref="Changed"/> tells the store.
/// </summary>
public sealed class ActionBindings
{
    /// <summary>One action: its name, the control it clicks, its keys and buttons in order, and the actions whose keys it takes too while they do not show.</summary>
    public sealed record Binding(string Name, string Click, List<string> Keys, List<string> Buttons, IReadOnlyList<string> AlsoKeysOf)
    {
        public Binding Copy() => this with { Keys = [.. Keys], Buttons = [.. Buttons] };
    }

    private readonly List<Binding> _defaults;
    private readonly Func<string, bool, string> _label;

    /// <param name="label">How a key (false) or button (true) name is shown to the player.</param>
    public ActionBindings(IEnumerable<Binding> defaults, Func<string, bool, string> label)
    {
        _defaults = [.. defaults.Select(b => b.Copy())];
        Actions = [.. _defaults.Select(b => b.Copy())];
        _label = label;
    }

    public List<Binding> Actions { get; private set; }

    /// <summary>Counts the changes to <see cref="Actions"/>, so what shows them is worked out again only when they change.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<Binding> Defaults => _defaults;

    /// <summary>Raised after every change a player makes (a new binding, a reset).</summary>
    public event Action? Changed;

    /// <summary>The action waiting for a key (Pad false) or button (Pad true); none while nothing is asked.</summary>
    public (string Action, bool Pad)? Capturing { get; private set; }

    /// <summary>What the controls page says of the last step: asked, bound, refused, reset.</summary>
    public string Word { get; private set; } = "";

    public Binding? Find(string action) => Actions.Find(a => a.Name == action);

    /// <summary>The name as shown to the player.</summary>
    public string Label(string name, bool pad) => _label(name, pad);

    /// <summary>The controls a key or button clicks, in the actions' order, then those that take it as another action's.</summary>
    public IReadOnlyList<string> ClicksFor(string name, bool pad)
    {
        var clicks = new List<string>();
        foreach (var a in Actions)
            if ((pad ? a.Buttons : a.Keys).Contains(name)) clicks.Add(a.Click);
        foreach (var a in Actions)
            if (a.AlsoKeysOf.Any(other => Find(other) is { } o && (pad ? o.Buttons : o.Keys).Contains(name)) && !clicks.Contains(a.Click)) clicks.Add(a.Click);
        return clicks;
    }

    public void Capture(string action, bool pad)
    {
        if (Find(action) is null) return;
        Capturing = (action, pad);
        Word = pad ? $"press a button for {action}" : $"press a key for {action} (ESCAPE keeps it)";
    }

    /// <summary>Asks for nothing any more (the page closed).</summary>
    public void CancelCapture() => Capturing = null;

    /// <summary>Takes a pressed key or button for the action asked for; ESCAPE (or the east button) leaves it as it was.</summary>
    public void Take(string name, bool pad)
    {
        if (Capturing is not var (action, padAsked) || padAsked != pad || Find(action) is not { } binding) return;
        Capturing = null;
        if (name is "ESCAPE" or "EAST")
        {
            Word = $"{action} kept";
            return;
        }
        if (Actions.Find(a => a != binding && (pad ? a.Buttons : a.Keys).Contains(name)) is { } other)
        {
            Word = $"refused: {_label(name, pad)} is {other.Name}'s";
            return;
        }
        var list = pad ? binding.Buttons : binding.Keys;
        list.Clear();
        list.Add(name);
        Version++;
        Word = $"{action}: {_label(name, pad)}";
        Changed?.Invoke();
    }

    /// <summary>Every action back to its keys and buttons of the keys file.</summary>
    public void Reset()
    {
        Capturing = null;
        Actions = [.. _defaults.Select(b => b.Copy())];
        Version++;
        Word = "the defaults are back";
        Changed?.Invoke();
    }

    /// <summary>Puts stored bindings in place of the defaults, without telling the store.</summary>
    public void Load(IEnumerable<Binding> stored)
    {
        Actions = [.. stored.Select(b => b.Copy())];
        Version++;
    }
}
