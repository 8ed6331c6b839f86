using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>
/// A running animation of one value towards a target over a duration on game time, with one
/// optional completion callback. Dropped without callback if its target is destroyed.
/// </summary>
public sealed class Tween
{
    internal Tween(Node node, Graphic? graphic, TweenProperty property, Vector3 to, float duration)
    {
        Node = node;
        Graphic = graphic;
        Property = property;
        To = to;
        Duration = duration;
    }

    public Node Node { get; }
    public Graphic? Graphic { get; }
    public TweenProperty Property { get; }
    public Vector3 To { get; internal set; }
    public float Duration { get; internal set; }
    public bool IsRunning { get; internal set; } = true;
    internal Vector3 From { get; set; }
    internal bool Begun { get; set; }
    internal float Elapsed { get; set; }
    internal Action? Completed { get; private set; }

    /// <summary>Sets the completion callback (replacing an earlier one).</summary>
    public Tween OnComplete(Action callback)
    {
        Completed = callback;
        return this;
    }

    /// <summary>Stops the tween where it is, without its callback.</summary>
    public void Kill() => IsRunning = false;

    internal bool TargetGone => Node.IsDestroyed || (Graphic != null && Graphic.IsDestroyed);

    internal Vector3 Read() => Property switch
    {
        TweenProperty.LocalX => new Vector3(Node.LocalPosition.X, 0, 0),
        TweenProperty.LocalY => new Vector3(Node.LocalPosition.Y, 0, 0),
        TweenProperty.LocalScale => Node.LocalScale,
        _ => new Vector3(Graphic!.Alpha, 0, 0),
    };

    internal void Write(Vector3 v)
    {
        switch (Property)
        {
            case TweenProperty.LocalX:
                var p = Node.LocalPosition; p.X = v.X; Node.LocalPosition = p; break;
            case TweenProperty.LocalY:
                var q = Node.LocalPosition; q.Y = v.X; Node.LocalPosition = q; break;
            case TweenProperty.LocalScale:
                Node.LocalScale = v; break;
            default:
                Graphic!.Alpha = v.X; break;
        }
    }
}
