using Engine;
using Anim = Engine.Animation.Animation;

namespace Game.Battle;

/// <summary>
/// The opponents that have left the line, kept for the next ones: a copy of a template costs
/// hundreds of nodes and components, made and destroyed for every answer. A returned opponent waits,
/// inactive, under a node of its own ("Pool"); taken again it is hung last under the line's parent,
/// as a new copy is, active, its animation back to its first clip from the rest pose, at full speed.
/// Each opponent also keeps one slide of its own, restarted for every move of the line.
/// </summary>
public sealed class OpponentPool
{
    private readonly World _world;
    private readonly Node _parent;
    private Node? _park;
    private readonly Dictionary<string, Stack<Node>> _free = new(StringComparer.Ordinal);
    private readonly Dictionary<Node, string> _pathOf = new();
    private readonly Dictionary<Node, Tween> _slides = new();

    public OpponentPool(World world, Node parent)
    {
        _world = world;
        _parent = parent;
    }

    /// <summary>An opponent of the template at <paramref name="path"/> under the line's parent; none when the template is missing.</summary>
    public Node? Take(string path)
    {
        if (_free.TryGetValue(path, out var free) && free.TryPop(out var node) && !node.IsDestroyed)
        {
            node.SetParent(_parent);
            node.SetActive(true);
            if (node.GetComponent<Anim>() is { } anim)
            {
                anim.Speed = 1;
                if (anim.DefaultClip != null) anim.Play(anim.DefaultClip);
            }
            return node;
        }
        var template = _world.Resources.LoadTemplate(path);
        if (template == null) return null;
        node = _world.Instantiate(template, _parent);
        _pathOf[node] = path;
        return node;
    }

    /// <summary>Takes an opponent out of the line: kept for a later <see cref="Take"/>, or destroyed when it is not one of the pool's.</summary>
    public void Give(Node node)
    {
        if (node.IsDestroyed) return;
        if (!_pathOf.TryGetValue(node, out var path))
        {
            node.Destroy();
            return;
        }
        if (_slides.TryGetValue(node, out var slide)) slide.Kill();
        if (_park is not { IsDestroyed: false })
        {
            _park = _parent.CreateChild("Pool");
            _park.SetActive(false);
        }
        node.SetActive(false);
        node.SetParent(_park);
        if (!_free.TryGetValue(path, out var free)) _free[path] = free = new Stack<Node>();
        free.Push(node);
    }

    /// <summary>Slides an opponent along x to <paramref name="x"/> over <paramref name="seconds"/>, from where it is now.</summary>
    public void SlideX(Node node, float x, float seconds)
    {
        if (_slides.TryGetValue(node, out var slide)) _world.Tweens.Restart(slide, x, seconds);
        else
        {
            slide = _world.Tweens.LocalMoveX(node, x, seconds);
            // only the pool's own opponents come back; another's slide would keep it alive here
            if (_pathOf.ContainsKey(node)) _slides[node] = slide;
        }
    }
}
