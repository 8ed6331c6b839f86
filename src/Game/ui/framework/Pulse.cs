using Engine;

namespace Game.UI;

/// <summary>
/// A control's beat: 0.5 s up to 1.2 times its size, then 0.5 s back to 1. Its two tweens are made
/// on the first beat and restarted on every later one, so a screen that pulses for minutes makes
/// nothing new each second.
/// </summary>
public sealed class Pulse
{
    private Node? _node;
    private Tween? _up;
    private Tween? _down;

    /// <summary>Starts one beat on <paramref name="node"/>; another node starts afresh.</summary>
    public void Beat(World world, Node node)
    {
        if (_up != null && _node == node)
        {
            world.Tweens.Restart(_up);
            return;
        }
        First(world, node);
    }

    // Apart from Beat: the callback's captures would otherwise be made on every beat.
    private void First(World world, Node node)
    {
        _node = node;
        _down = null;
        _up = world.Tweens.Scale(node, 1.2f, 0.5f).OnComplete(() =>
        {
            if (_down == null) _down = world.Tweens.Scale(node, 1f, 0.5f);
            else world.Tweens.Restart(_down);
        });
    }
}
