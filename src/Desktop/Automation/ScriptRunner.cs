using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Desktop.Automation;

/// <summary>
/// Runs a script's commands in order between frames. Pointer and key commands aim as a player
/// does and deliver their input in a frame of its own (of no game time with --fixed-dt), then check that the
/// press reached the named control; frames and wait run timed frames. A failed command writes
/// one error line naming the script line and the run goes on; <see cref="Failures"/> counts them.
/// </summary>
public sealed class ScriptRunner
{
    private readonly string _name;
    private readonly List<ScriptCommand> _commands;

    public ScriptRunner(string name, List<ScriptCommand> commands)
    {
        _name = name;
        _commands = commands;
    }

    public int Failures { get; private set; }

    /// <summary>True when the script ended with quit.</summary>
    public bool Quit { get; private set; }

    public void Run(IScriptTarget target)
    {
        foreach (var command in _commands)
        {
            if (!target.Running) return;
            string? problem;
            try { problem = command.Problem ?? Execute(command, target); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }
            if (problem is not null)
            {
                Failures++;
                target.Host.Log.Error($"script {_name} line {command.Line}: {command.Source}: {problem}");
            }
            if (Quit) return;
        }
    }

    private string? Execute(ScriptCommand c, IScriptTarget target)
    {
        var host = target.Host;
        var events = host.Events;
        switch (c.Verb)
        {
            case "click":
                return Pointer(target).Click(c.Argument);
            case "press":
                return Pointer(target).Press(c.Argument);
            case "release":
                return Pointer(target).Release(c.Argument);
            case "scroll":
                return Pointer(target).Scroll(c.Argument, (float)c.Number);
            case "drag":
                // a hand's move, over a few frames (of no game time with --fixed-dt)
                return Pointer(target).Drag(c.Argument, new System.Numerics.Vector2((float)c.Number, (float)c.Second));
            case "key":
            case "pad":
            {
                var outcome = c.Verb == "key" ? target.Keys.Press(c.Argument) : target.Keys.PressPad(c.Argument);
                if (!outcome.Handled) return outcome.Problem;
                // Judged by what the click lands on, taken before it lands: its handler may switch the
                // bound control off, and a control put over it (the pause menu's resume) may take it.
                var hit = outcome.Clicked is { } bound && EventSystem.CentreOf(bound) is { } centre ? events.Raycast(centre) : null;
                target.InputFrame();
                if (outcome.Clicked is not { } node) return null;
                if (hit is null) return $"key {c.Argument} clicks {node.PathFromRoot}: nothing clickable is there";
                // A control there takes the click (the bound one, or one put over it on purpose);
                // a shade or panel that merely blocks it does not.
                if (events.PressLandedOn(hit) && (hit.IsSelfOrDescendantOf(node) || TakesClicks(hit))) return null;
                if (events.PressLandedOn(hit) && !hit.IsSelfOrDescendantOf(node))
                    return $"key {c.Argument} clicks {node.PathFromRoot}: the pointer hit {hit.PathFromRoot} instead";
                return hit.IsSelfOrDescendantOf(node)
                    ? $"{node.PathFromRoot} is switched off (not interactable)"
                    : $"key {c.Argument} clicks {node.PathFromRoot}: {hit.PathFromRoot} lies over it and is switched off";
            }
            case "type":
            {
                if (events.FocusedField is null) return "no input field has the focus (click one first)";
                Deliver(target, () => events.QueueText(c.Argument));
                return null;
            }
            case "frames":
                for (var i = 0; i < (int)c.Number && target.Running; i++) target.TimedFrame();
                return null;
            case "wait":
            {
                // game time as this run advances it: the sum of the frames' deltas
                var left = c.Number;
                while (left > 1e-9 && target.Running) left -= target.TimedFrame();
                return null;
            }
            case "screenshot":
                return target.Screenshot(c.Argument);
            case "dump":
                WriteFile(c.Argument, SceneDump.Write(host.World, events.Focus));
                return null;
            case "drawlist":
                WriteFile(c.Argument, DrawList.Write(host.World));
                return null;
            case "quit":
                Quit = true;
                return null;
        }
        return $"unknown command \"{c.Verb}\"";
    }

    private static void WriteFile(string path, string text)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        File.WriteAllText(path, text);
    }

    private static void Deliver(IScriptTarget target, Action queue)
    {
        queue();
        target.InputFrame();
    }

    /// <summary>The pointer of the target's host, each of its steps an input frame of the target's.</summary>
    private static PointerDriver Pointer(IScriptTarget target) => new(target.Host, target.InputFrame);

    /// <summary>Whether a node or one of its parents handles clicks, as a control does.</summary>
    private static bool TakesClicks(Node? node)
    {
        for (; node != null; node = node.Parent)
            foreach (var c in node.Components)
                if (c is IPointerClickHandler or IPointerDownHandler) return true;
        return false;
    }
}
