using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>
/// Advances the world's tweens by the game delta. A tween takes its start value when it is
/// started; several on one target run side by side, and the one that ends last sets the final value.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();

    public int Count => _tweens.Count(t => t.IsRunning);

    public Tween LocalMoveX(Node node, float to, float duration) => Add(new Tween(node, null, TweenProperty.LocalX, new Vector3(to, 0, 0), duration));

    public Tween LocalMoveY(Node node, float to, float duration) => Add(new Tween(node, null, TweenProperty.LocalY, new Vector3(to, 0, 0), duration));

    public Tween Scale(Node node, Vector3 to, float duration) => Add(new Tween(node, null, TweenProperty.LocalScale, to, duration));

    public Tween Scale(Node node, float to, float duration) => Scale(node, new Vector3(to), duration);

    public Tween Fade(Graphic graphic, float to, float duration) => Add(new Tween(graphic.Node, graphic, TweenProperty.Alpha, new Vector3(to, 0, 0), duration));

    /// <summary>
    /// Starts a tween again from its target's current value, with its duration and callback: an
    /// animation that repeats (a pulse) reuses its tweens instead of making new ones each time.
    /// </summary>
    public Tween Restart(Tween t)
    {
        t.Elapsed = 0;
        t.IsRunning = true;
        bool listed = _tweens.Contains(t);
        if (t.TargetGone) t.IsRunning = false;
        else
        {
            t.From = t.Read();
            if (!listed) List(t);
        }
        return t;
    }

    /// <summary>
    /// The same towards a new end value over a new duration: a move repeated to changing places
    /// (an opponent sliding along the line) keeps one tween. For a single-value property the value is x.
    /// </summary>
    public Tween Restart(Tween t, float to, float duration)
    {
        t.To = t.Property == TweenProperty.LocalScale ? new Vector3(to) : new Vector3(to, 0, 0);
        t.Duration = duration;
        return Restart(t);
    }

    /// <summary>Tweens currently running on a node (for tests and debugging).</summary>
    public IEnumerable<Tween> On(Node node) => _tweens.Where(t => t.IsRunning && t.Node == node);

    private Tween Add(Tween t)
    {
        if (t.TargetGone) t.IsRunning = false;
        else
        {
            t.From = t.Read();
            List(t);
        }
        return t;
    }

    private void List(Tween t)
    {
        _tweens.Add(t);
        t.Node.TweensListed++;
    }

    internal void Step(float delta)
    {
        int count = _tweens.Count;
        bool dirty = false;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsRunning || t.TargetGone) { t.IsRunning = false; dirty = true; continue; }
            t.Elapsed += delta;
            float k = t.Duration <= 0 ? 1f : Math.Clamp(t.Elapsed / t.Duration, 0f, 1f);
            t.Write(k >= 1f ? t.To : Vector3.Lerp(t.From, t.To, Ease.OutQuad(k)));
            if (k >= 1f)
            {
                t.IsRunning = false;
                dirty = true;
                t.Completed?.Invoke();
            }
        }
        if (!dirty) return;
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsRunning) _tweens[kept++] = t;
            else t.Node.TweensListed--;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    internal void DropOn(Node node)
    {
        // every node of a destroyed copy comes here: most never had a tween
        if (node.TweensListed == 0) return;
        foreach (var t in _tweens)
            if (t.Node == node) t.IsRunning = false;
    }
}
