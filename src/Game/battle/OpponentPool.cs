using Engine;
using Anim = Engine.Animation.Animation;

namespace Game.Battle;

/// <summary>
/// The opponents that have left the line, kept for the next ones: a copy of a template costs
/// hundreds of nodes and components, made and destroyed for every answer. A returned opponent waits,
/// inactive, under a node of its own ("Pool"); taken again it is hung last under the line's parent,
/// as a new copy is, active, its animation back to its first clip from the rest pose, at full speed.
/// Each opponent also keeps one slide of its own, restarted for every move of the line. A battle
/// starts with the pool emptied and filled anew (<see cref="Clear"/>, <see cref="Fill"/>), so what
/// it holds, and so the scene, follows from that battle alone: a replay of it, in a new game, ends
/// on the same scene.
/// </summary>
public sealed class OpponentPool
{
    private readonly World _world;
    private readonly Node _parent;
    private readonly Node _park;
    private readonly Dictionary<string, Stack<Node>> _free = new(StringComparer.Ordinal);
    private readonly Dictionary<Node, string> _pathOf = new();
    private readonly Dictionary<Node, Tween> _slides = new();

    public OpponentPool(World world, Node parent)
    {
        _world = world;
        _parent = parent;
        _park = parent.CreateChild("Pool");
        _park.SetActive(false);
    }

    /// <summary>Destroys the kept opponents; those in the line stay the pool's.</summary>
    public void Clear()
    {
        foreach (var free in _free.Values)
            while (free.TryPop(out var node))
            {
                _pathOf.Remove(node);
                _slides.Remove(node);
                node.Destroy();
            }
    }

    /// <summary>Makes kept opponents of the template at <paramref name="path"/> until it has <paramref name="count"/>: a line of one kind then takes no new copy.</summary>
    public void Fill(string path, int count)
    {
        if (_world.Resources.LoadTemplate(path) is not { } template) return;
        if (!_free.TryGetValue(path, out var free)) _free[path] = free = new Stack<Node>();
        while (free.Count < count)
        {
            var node = _world.Instantiate(template, _park);
            _pathOf[node] = path;
            // its slide made now, stopped, so a battle that first takes it late makes nothing then
            var slide = _world.Tweens.LocalMoveX(node, node.LocalPosition.X, 0);
            slide.Kill();
            _slides[node] = slide;
            free.Push(node);
        }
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
