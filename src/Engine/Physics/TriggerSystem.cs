using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Finds colliders that start to overlap after a fixed step, where at least one is a trigger,
/// and tells every component of both nodes once per pair until the pair separates again. Only
/// pairs whose bounds meet along x are tested (sort and sweep), so a crowd of colliders costs
/// about n log n rather than every pair; contacts are still told in the colliders' creation order.
/// </summary>
public sealed class TriggerSystem
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly HashSet<(Collider, Collider)> _touching = new();
    private readonly List<(Collider, Collider)> _entered = new();
    private readonly List<(Collider, Collider)> _gone = new();
    private readonly List<Component> _scratch = new();
    private readonly HashSet<(Collider, Collider)> _overlapping = new();
    // The broad phase's per-step buffers, kept between steps so a step allocates nothing.
    private int[] _order = [];
    private float[] _minX = [];
    private float[] _maxX = [];
    private int[] _sweep = [];
    private readonly List<long> _newPairs = new();

    private readonly ByMinX _byMinX;

    internal TriggerSystem(World world)
    {
        _world = world;
        _byMinX = new ByMinX(this);
    }

    internal void Add(Collider c) => _colliders.Add(c);

    internal void Compact() => _colliders.RemoveAll(static c => c.IsDestroyed);

    internal void Resolve()
    {
        if (_colliders.Count < 2 && _touching.Count == 0) return;
        _entered.Clear();
        _newPairs.Clear();
        _overlapping.Clear();
        int active = SortActiveByMinX();
        int open = 0;
        for (int k = 0; k < active; k++)
        {
            int i = _order[k];
            float minX = _minX[i];
            // those ending before this one starts can meet nothing further along
            int kept = 0;
            for (int o = 0; o < open; o++)
                if (_maxX[_sweep[o]] >= minX) _sweep[kept++] = _sweep[o];
            open = kept;
            for (int o = 0; o < open; o++)
            {
                int j = _sweep[o];
                var (lo, hi) = j < i ? (j, i) : (i, j);
                var a = _colliders[lo];
                var b = _colliders[hi];
                if ((!a.IsTrigger && !b.IsTrigger) || a.Node == b.Node) continue;
                _world.Work.TriggerPairTests++;
                if (!Overlaps(a, b)) continue;
                _overlapping.Add((a, b));
                if (_touching.Add((a, b))) _newPairs.Add(((long)lo << 32) | (uint)hi);
            }
            _sweep[open++] = i;
        }
        // in the order a test of every pair would find them: by the first collider, then the second
        _newPairs.Sort();
        foreach (var p in _newPairs) _entered.Add((_colliders[(int)(p >> 32)], _colliders[(int)(p & 0xFFFFFFFF)]));

        // a pair that no longer overlaps, or has a side switched off, separates
        _gone.Clear();
        foreach (var pair in _touching)
        {
            var (a, b) = pair;
            if (!a.IsActive || !b.IsActive) _gone.Add(pair);
            else if ((a.IsTrigger || b.IsTrigger) && a.Node != b.Node && !_overlapping.Contains(pair)) _gone.Add(pair);
        }
        foreach (var pair in _gone) _touching.Remove(pair);

        foreach (var (a, b) in _entered)
        {
            Notify(a, b);
            Notify(b, a);
        }
    }

    /// <summary>Bounds along x of every active collider; returns how many, their indices in _order sorted by where they start.</summary>
    private int SortActiveByMinX()
    {
        int n = _colliders.Count;
        if (_minX.Length < n)
        {
            int size = Math.Max(n, _minX.Length * 2);
            Array.Resize(ref _order, size);
            Array.Resize(ref _minX, size);
            Array.Resize(ref _maxX, size);
            Array.Resize(ref _sweep, size);
        }
        int active = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            if (!c.IsActive) continue;
            var (min, max) = c.WorldBounds();
            // widened a little, so rounding here never drops a pair the exact test would find
            float pad = 1e-5f + 1e-6f * (MathF.Abs(min.X) + MathF.Abs(max.X));
            _minX[i] = min.X - pad;
            _maxX[i] = max.X + pad;
            _order[active++] = i;
        }
        Array.Sort(_order, 0, active, _byMinX);
        return active;
    }

    /// <summary>Orders collider indices by where their bounds start (ties by index, so the order is stable).</summary>
    private sealed class ByMinX(TriggerSystem system) : IComparer<int>
    {
        public int Compare(int x, int y)
        {
            int c = system._minX[x].CompareTo(system._minX[y]);
            return c != 0 ? c : x.CompareTo(y);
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
