using System.Numerics;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>
/// Small flat-coloured bits that fly out, tumble, fall and shrink away: sparks, splinters, dust. A
/// fixed pool of child nodes with a mesh each is made on creation and reused, oldest first when
/// full, so bursts and frames allocate nothing. Bits move in this node's local space on game time
/// (they stand still while the game is paused); their scatter comes from a generator of their
/// own seeded by <see cref="Seed"/>, so a run replayed with the same frame times looks the same.
/// An unseen world flies none.
/// </summary>
public sealed class ParticleSystem : Component
{
    private struct Bit
    {
        public Vector3 Position, Velocity, Angles, Spin;
        public float Age, Life, Size, Gravity;
        // in flight: its mesh is shown (kept beside the mesh's flag so a frame's walk need not visit every mesh)
        public bool Live;
    }

    private Bit[] _bits = [];
    private Node[] _nodes = [];
    private MeshRenderer[] _meshes = [];
    private int _next;
    private uint _state;

    /// <summary>How many bits can fly at once.</summary>
    public int Capacity { get; set; } = 64;

    public Primitive Primitive { get; set; } = Primitive.Cube;

    public int Seed { get; set; } = 1;

    /// <summary>Bits in flight now.</summary>
    public int Alive { get; private set; }

    protected internal override void Awake()
    {
        int n = Math.Max(0, Capacity);
        _bits = new Bit[n];
        _nodes = new Node[n];
        _meshes = new MeshRenderer[n];
        for (int i = 0; i < n; i++)
        {
            _nodes[i] = Node.CreateChild("bit" + i);
            _meshes[i] = _nodes[i].AddComponent(new MeshRenderer { Primitive = Primitive, Visible = false });
        }
        Clear();
    }

    /// <summary>
    /// Puts every bit away as it was made and restarts the scatter from <see cref="Seed"/>, so what
    /// flies from here on depends on nothing that flew before.
    /// </summary>
    public void Clear()
    {
        for (int i = 0; i < _nodes.Length; i++)
        {
            _bits[i] = default;
            _meshes[i].Visible = false;
            _nodes[i].LocalPosition = Vector3.Zero;
            _nodes[i].LocalEulerAngles = Vector3.Zero;
            _nodes[i].LocalScale = Vector3.One;
        }
        _next = 0;
        Alive = 0;
        _state = (uint)Seed * 2654435761u | 1u;
    }

    /// <summary>Sends a burst from <paramref name="at"/>.</summary>
    public void Emit(in ParticleBurst burst, Vector3 at)
    {
        // unseen, bits are read by nothing: none flies
        if (_bits.Length == 0 || World.Unseen) return;
        var dir = burst.Direction.LengthSquared() > 0 ? Vector3.Normalize(burst.Direction) : Vector3.UnitY;
        for (int k = 0; k < burst.Count; k++)
        {
            int i = _next;
            _next = (_next + 1) % _bits.Length;
            var scatter = new Vector3(Signed(), Signed(), Signed()) * burst.Spread;
            var heading = dir + scatter;
            if (heading.LengthSquared() < 1e-4f) heading = dir;
            ref var b = ref _bits[i];
            b.Position = at;
            b.Velocity = Vector3.Normalize(heading) * burst.Speed * (0.6f + 0.4f * Unit());
            b.Angles = new Vector3(Unit(), Unit(), Unit()) * 360f;
            b.Spin = new Vector3(Signed(), Signed(), Signed()) * 720f;
            b.Age = 0;
            b.Life = burst.Life * (0.7f + 0.3f * Unit());
            b.Size = burst.Size * (0.7f + 0.6f * Unit());
            b.Gravity = burst.Gravity;
            b.Live = true;
            _meshes[i].Color = burst.Color;
            _meshes[i].Visible = true;
            Place(i);
        }
        Count();
    }

    protected internal override void Update()
    {
        if (Alive == 0) return;
        float dt = World.Time.DeltaTime;
        if (dt <= 0) return;
        int alive = 0;
        var bits = _bits;
        var nodes = _nodes;
        for (int i = 0; i < bits.Length; i++)
        {
            ref var b = ref bits[i];
            if (!b.Live) continue;
            b.Age += dt;
            if (b.Age >= b.Life)
            {
                b.Live = false;
                _meshes[i].Visible = false;
                continue;
            }
            // worked on in locals and stored once: a vector read back over a part of it just stored waits on the store
            var velocity = b.Velocity;
            velocity.Y -= b.Gravity * dt;
            var position = b.Position + velocity * dt;
            // a bit that reaches the ground rests on it and slides to a stop
            if (position.Y < 0)
            {
                position.Y = 0;
                velocity *= new Vector3(0.6f, -0.3f, 0.6f);
            }
            var angles = b.Angles + b.Spin * dt;
            (b.Position, b.Velocity, b.Angles) = (position, velocity, angles);
            Place(nodes[i], position, angles, b.Age, b.Life, b.Size);
            alive++;
        }
        Alive = alive;
    }

    private void Place(int i)
    {
        ref var b = ref _bits[i];
        Place(_nodes[i], b.Position, b.Angles, b.Age, b.Life, b.Size);
    }

    private static void Place(Node node, Vector3 position, Vector3 angles, float age, float life, float size)
    {
        node.LocalPosition = position;
        node.LocalEulerAngles = angles;
        // shrinks away over its life, quickly at the end
        float left = 1 - age / life;
        node.LocalScale = new Vector3(size * MathF.Sqrt(Math.Max(0, left)));
    }

    private void Count()
    {
        int alive = 0;
        foreach (ref readonly var b in _bits.AsSpan()) if (b.Live) alive++;
        Alive = alive;
    }

    // xorshift32: the scatter of the bits, never the game's own generator
    private float Unit()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (1f / (1 << 24));
    }

    private float Signed() => Unit() * 2 - 1;
}
