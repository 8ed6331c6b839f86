using System.Numerics;
using Engine;
using Anim = Engine.Animation.Animation;

namespace Game.Feel;

/// <summary>
/// Look-alike opponents that carry on where the real ones vanish: a soldier knocked back
/// tumbling, a crate flung away spinning. The line's own opponents are untouched (they go and
/// are removed exactly as before); the ghosts are a small pool made from the same templates once,
/// so a cleared opponent allocates nothing.
/// </summary>
public class Ghosts : Component
{
    private const int PerKind = 3;
    /// <summary>Which way across the track the cleared go (world z): towards the view's near side, where nothing of the line stands.</summary>
    public const float Aside = -1f;
    private const float Life = 0.55f;
    private const float Gravity = 60f;

    private struct Flight
    {
        public Node? Node;
        public Vector3 Velocity, Spin, Scale;
        public float Age;
    }

    private readonly Flight[] _soldiers = new Flight[PerKind];
    private readonly Flight[] _crates = new Flight[PerKind];
    private int _nextSoldier, _nextCrate;

    protected override void Start() => Clear();

    /// <summary>Lands every ghost and makes the pool afresh, so a battle's ghosts owe nothing to an earlier one.</summary>
    public void Clear()
    {
        Empty(_soldiers);
        Empty(_crates);
        Fill(_soldiers, "prefab/10006", "soldier");
        Fill(_crates, "prefab/Effects/box", "crate");
        _nextSoldier = _nextCrate = 0;
    }

    private static void Empty(Flight[] pool)
    {
        for (int i = 0; i < pool.Length; i++)
        {
            pool[i].Node?.Destroy();
            pool[i] = default;
        }
    }

    private void Fill(Flight[] pool, string template, string name)
    {
        var t = World.Resources.LoadTemplate(template);
        if (t == null) return;
        for (int i = 0; i < pool.Length; i++)
        {
            var node = World.Instantiate(t, Node);
            node.Name = name + i;
            node.SetActive(false);
            pool[i].Node = node;
        }
    }

    /// <summary>A soldier at <paramref name="at"/> knocked back and off the track's side, falling as it flies, clear of the next in line.</summary>
    public void KnockBack(Node at) => Launch(_soldiers, ref _nextSoldier, at, new Vector3(-2, 9, 26 * Aside), new Vector3(-300, 0, -320), "death");

    /// <summary>A crate at <paramref name="at"/> burst up and off the track's side, tumbling, clear of the next in line.</summary>
    public void Fling(Node at) => Launch(_crates, ref _nextCrate, at, new Vector3(-3, 14, 30 * Aside), new Vector3(380, 90, -520), null);

    private void Launch(Flight[] pool, ref int next, Node at, Vector3 velocity, Vector3 spin, string? clip)
    {
        // a ghost is only ever seen: where nothing is drawn (a replay check) none flies
        if (World.Unseen) return;
        ref var f = ref pool[next];
        next = (next + 1) % pool.Length;
        if (f.Node == null || f.Node.IsDestroyed) return;
        f.Node.SetActive(true);
        f.Node.Position = at.Position;
        f.Node.EulerAngles = at.EulerAngles;
        f.Node.LocalScale = at.LocalScale;
        f.Scale = at.LocalScale;
        f.Velocity = velocity;
        f.Spin = spin;
        f.Age = 0;
        if (clip != null) f.Node.GetComponent<Anim>()?.Play(clip);
    }

    /// <summary>Ghosts in flight now.</summary>
    public int Flying
    {
        get
        {
            int n = 0;
            foreach (var f in _soldiers) if (f.Node is { ActiveSelf: true }) n++;
            foreach (var f in _crates) if (f.Node is { ActiveSelf: true }) n++;
            return n;
        }
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (dt <= 0) return;
        Move(_soldiers, dt);
        Move(_crates, dt);
    }

    private static void Move(Flight[] pool, float dt)
    {
        for (int i = 0; i < pool.Length; i++)
        {
            ref var f = ref pool[i];
            if (f.Node is not { ActiveSelf: true } node) continue;
            f.Age += dt;
            if (f.Age >= Life)
            {
                node.SetActive(false);
                continue;
            }
            f.Velocity.Y -= Gravity * dt;
            node.LocalPosition += f.Velocity * dt;
            node.LocalEulerAngles += f.Spin * dt;
            // shrinks away in the last third of its flight
            node.LocalScale = f.Scale * MathF.Min(1, 3 * (Life - f.Age) / Life);
        }
    }
}
