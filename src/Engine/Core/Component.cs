using System.Collections;
using Engine.Physics;

namespace Engine;

/// <summary>
/// Behaviour attached to a node. The engine calls the overridable handlers: creation (inside
/// AddComponent), the first frame after creation, every frame, every fixed step, trigger
/// contacts, app pause and resume, app quit and destruction. Components of inactive nodes get no
/// per-frame or fixed-step calls.
/// </summary>
public abstract class Component
{
    private Node? _node;

    // the throw stands apart, so the getter is small enough to be worked in where handlers ask for their node every frame
    public Node Node => _node ?? NotAttached();

    private static Node NotAttached() => throw new InvalidOperationException("component is not attached to a node");
    public World World => Node.World;
    public bool IsDestroyed { get; private set; }
    internal bool Started { get; set; }
    internal bool Registered { get; set; }
    /// <summary>Whether its type has a first-frame or a creation handler of its own (found when it registers).</summary>
    internal bool HasStart { get; set; } = true;
    internal bool HasAwake { get; set; } = true;
    /// <summary>Routines of this component in the world's list, running or not yet swept out.</summary>
    internal int RoutinesListed { get; set; }
    /// <summary>The order the world registered it in.</summary>
    internal long Serial { get; set; }

    /// <summary>Whether the node and all its ancestors are active.</summary>
    public bool IsActive => !IsDestroyed && _node is { ActiveInHierarchy: true };

    /// <summary>False while a template is still applying settings to a new component.</summary>
    protected bool IsAttached => _node != null;

    internal void Attach(Node node) => _node = node;

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Runs inside AddComponent (or when a template is instantiated, after its settings are applied).</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs on the first frame after creation, before the first Update and FixedUpdate.</summary>
    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    /// <summary>Runs every 0.02 s of game time.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Another collider started to overlap a collider of this node.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The app lost (true) or regained (false) the foreground.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a timed routine owned by this component; its first step runs inside this call.</summary>
    public Routine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Starts a routine of this component over (see <see cref="RoutineRunner.Restart"/>); its first step runs inside this call.</summary>
    public Routine RestartCoroutine(Routine routine)
    {
        if (routine.Owner != this) throw new ArgumentException("the routine belongs to another component", nameof(routine));
        return World.Routines.Restart(routine);
    }

    /// <summary>Stops every routine this component owns; routines of other components go on.</summary>
    public void StopAllCoroutines() => World.Routines.StopAll(this);

    /// <summary>Destroys this component alone (not its node).</summary>
    public void DestroySelf()
    {
        if (IsDestroyed || _node == null) return;
        World.DestroyComponent(this);
        _node.RemoveComponent(this);
    }

    public T? GetComponent<T>() where T : class => _node?.GetComponent<T>();

    /// <summary>
    /// A fresh, unattached copy with this component's settings, for copies of live nodes.
    /// Components that hold per-instance state (listeners, caches) clear it in <see cref="OnCopied"/>.
    /// </summary>
    internal Component CopyForInstantiate()
    {
        var copy = (Component)MemberwiseClone();
        copy._node = null;
        copy.IsDestroyed = false;
        copy.Started = false;
        copy.Registered = false;
        copy.RoutinesListed = 0;
        copy.OnCopied();
        return copy;
    }

    /// <summary>Called on a copy made by instantiating a live node, before it is attached.</summary>
    protected virtual void OnCopied() { }
}
