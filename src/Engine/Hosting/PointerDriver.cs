using System.Numerics;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>
/// The pointer as a player moves it, for the headless host and the desktop's scripts alike: each
/// call aims at the centre of the node at a path from the scene root, queues its input in the
/// host's <see cref="EventSystem"/>, and runs each step of it as a frame of the caller's (one of
/// no game time in the headless host). A call answers null when the pointer landed on the node or
/// something inside it, else why not, in the same words wherever it was asked.
/// </summary>
public sealed class PointerDriver
{
    /// <summary>How many moves a drag is split into: enough to pass the drag threshold on the way, as a hand does.</summary>
    public const int DragSteps = 5;

    private readonly GameHost _host;
    private readonly Action _frame;

    /// <param name="frame">Runs one frame with the queued input.</param>
    public PointerDriver(GameHost host, Action frame)
    {
        _host = host;
        _frame = frame;
    }

    private EventSystem Events => _host.Events;

    /// <summary>Presses and releases on the node in one frame.</summary>
    public string? Click(string path)
    {
        if (Aim(_host.World, path, out var node, out var at) is { } missing) return missing;
        Deliver(() => Events.QueueClick(at));
        return Events.PressLandedOn(node!) ? null : NotReached(Events, node!, at);
    }

    /// <summary>Moves the pointer to the node and presses.</summary>
    public string? Press(string path)
    {
        if (Aim(_host.World, path, out var node, out var at) is { } missing) return missing;
        Deliver(() => { Events.QueuePointerMove(at); Events.QueuePointerDown(at); });
        return Events.PressLandedOn(node!) ? null : NotReached(Events, node!, at);
    }

    /// <summary>Moves the pointer to the node and releases there; where the pointer is, if the node cannot be aimed at.</summary>
    public string? Release(string path)
    {
        if (Aim(_host.World, path, out var node, out var at) is { } missing)
        {
            Deliver(() => Events.QueuePointerUp(Events.PointerPosition));
            return missing;
        }
        Deliver(() => { Events.QueuePointerMove(at); Events.QueuePointerUp(at); });
        return Events.LastEventLandedOn(node!) ? null : NotReached(Events, node!, at);
    }

    /// <summary>
    /// Presses on the node, moves by <paramref name="by"/> canvas units (y up) in <see cref="DragSteps"/>
    /// frames and releases; a press that missed is released where it was, and nothing moves.
    /// </summary>
    public string? Drag(string path, Vector2 by)
    {
        if (Aim(_host.World, path, out var node, out var at) is { } missing) return missing;
        Deliver(() => { Events.QueuePointerMove(at); Events.QueuePointerDown(at); });
        if (!Events.PressLandedOn(node!))
        {
            Deliver(() => Events.QueuePointerUp(at));
            return NotReached(Events, node!, at);
        }
        for (var step = 1; step <= DragSteps; step++)
        {
            var to = at + by * step / DragSteps;
            Deliver(() => Events.QueuePointerMove(to));
        }
        Deliver(() => Events.QueuePointerUp(at + by));
        return null;
    }

    /// <summary>Turns the wheel by <paramref name="notches"/> over the node (positive towards the top of a list).</summary>
    public string? Scroll(string path, float notches)
    {
        if (Aim(_host.World, path, out var node, out var at) is { } missing) return missing;
        Deliver(() => Events.QueueScroll(at, new Vector2(0, notches)));
        return Events.LastEventLandedOn(node!) ? null : NotReached(Events, node!, at);
    }

    private void Deliver(Action queue)
    {
        queue();
        _frame();
    }

    /// <summary>The node at the path and its centre on the canvas; why it cannot be aimed at, when not.</summary>
    public static string? Aim(World world, string path, out Node? node, out Vector2 at)
    {
        at = default;
        node = world.FindPath(path);
        if (node is null) return $"no node at {path}";
        if (!node.ActiveInHierarchy) return $"{path} is not active";
        if (EventSystem.CentreOf(node) is not { } centre) return $"{path} is not on a canvas";
        at = centre;
        return null;
    }

    /// <summary>Why input aimed at the node's centre did not land on it: it is switched off, or something else took it.</summary>
    public static string NotReached(EventSystem events, Node node, Vector2 at)
    {
        var hit = events.Raycast(at);
        if (hit is not null && hit.IsSelfOrDescendantOf(node)) return $"{node.PathFromRoot} is switched off (not interactable)";
        var what = hit is null ? "nothing clickable is there" : $"the pointer hit {hit.PathFromRoot} instead";
        return $"the pointer did not reach {node.PathFromRoot}: {what}";
    }
}
