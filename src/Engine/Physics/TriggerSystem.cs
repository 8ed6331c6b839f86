using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Finds colliders that start to overlap after a fixed step, where at least one is a trigger,
/// and tells every component of both nodes once per pair until the pair separates again.
/// </summary>
public sealed class TriggerSystem
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly HashSet<(Collider, Collider)> _touching = new();
    private readonly List<(Collider, Collider)> _entered = new();
    private readonly List<(Collider, Collider)> _gone = new();
    private readonly List<Component> _scratch = new();

    internal TriggerSystem(World world) => _world = world;

    internal void Add(Collider c) => _colliders.Add(c);

    internal void Compact() => _colliders.RemoveAll(static c => c.IsDestroyed);

    internal void Resolve()
    {
        if (_colliders.Count < 2 && _touching.Count == 0) return;
        _entered.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            if (!a.IsActive) continue;
            for (int j = i + 1; j < _colliders.Count; j++)
            {
                var b = _colliders[j];
                if (!b.IsActive || (!a.IsTrigger && !b.IsTrigger) || a.Node == b.Node) continue;
                bool overlap = Overlaps(a, b);
                var key = (a, b);
                if (overlap) { if (_touching.Add(key)) _entered.Add(key); }
                else _touching.Remove(key);
            }
        }
        _gone.Clear();
        foreach (var pair in _touching)
            if (!pair.Item1.IsActive || !pair.Item2.IsActive) _gone.Add(pair);
        foreach (var pair in _gone) _touching.Remove(pair);

        foreach (var (a, b) in _entered)
        {
            Notify(a, b);
            Notify(b, a);
        }
    }

    private void Notify(Collider self, Collider other)
    {
        if (self.IsDestroyed || other.IsDestroyed) return;
        _scratch.Clear();
        self.Node.GetComponents(_scratch);
        foreach (var c in _scratch)
            if (!c.IsDestroyed) _world.Invoke(c, static (comp, o) => comp.OnTriggerEnter(o), other);
    }

    private static bool Overlaps(Collider a, Collider b)
    {
        if (a is SphereCollider sa && b is SphereCollider sb)
        {
            float r = sa.WorldRadius + sb.WorldRadius;
            return Vector3.DistanceSquared(sa.WorldCenter, sb.WorldCenter) <= r * r;
        }
        if (a is SphereCollider s1) return SphereBox(s1, b.WorldBounds());
        if (b is SphereCollider s2) return SphereBox(s2, a.WorldBounds());
        var (amin, amax) = a.WorldBounds();
        var (bmin, bmax) = b.WorldBounds();
        return amin.X <= bmax.X && amax.X >= bmin.X && amin.Y <= bmax.Y && amax.Y >= bmin.Y && amin.Z <= bmax.Z && amax.Z >= bmin.Z;
    }

    private static bool SphereBox(SphereCollider s, (Vector3 Min, Vector3 Max) box)
    {
        var c = s.WorldCenter;
        var closest = Vector3.Clamp(c, box.Min, box.Max);
        float r = s.WorldRadius;
        return Vector3.DistanceSquared(c, closest) <= r * r;
    }
}
