using System.Numerics;

namespace Engine;

/// <summary>
/// A node of the scene graph: a name, an own active flag, a render layer, an ordered list of
/// children, a local transform and components. Destroying is immediate; a destroyed node says so
/// and ignores further calls instead of throwing.
/// </summary>
public sealed class Node
{
    // made with the first child: most nodes of a model have none
    private List<Node>? _children;
    private static readonly List<Node> NoChildren = new(0);
    // Destroyed children still in _children: swept out together on the next look or at the frame's end.
    private int _destroyedChildren;
    private readonly List<Component> _components;
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Quaternion _localRotation = Quaternion.Identity;
    // Set from Euler angles and not yet turned into a quaternion: animation and particles set angles
    // every frame, and only drawing and world-space maths read the quaternion, so it is made on demand.
    private bool _rotationStale;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;
    // ActiveInHierarchy as found at the world's activation count of _activeAt: it is asked for
    // every component every frame, and only a change of some node's flag or parent changes it.
    private long _activeAt = -1;
    private bool _activeFound;

    internal Node(World world, string name, int children = 0, int components = 0)
    {
        // a copy of a template knows how many it will hold: its lists are made to size
        if (children > 0) _children = new List<Node>(children);
        _components = new List<Component>(components);
        World = world;
        _name = name;
    }

    public World World { get; }
    private string _name;

    public string Name
    {
        get => _name;
        set
        {
            if (value == _name) return;
            _name = value;
            if (Parent != null) Parent.ChildrenVersion++;
        }
    }

    /// <summary>Counts changes of which children this node has, their order and their names: what a look-up by name depends on.</summary>
    internal long ChildrenVersion { get; private set; }

    /// <summary>Tweens on this node in the world's list, running or not yet swept out.</summary>
    internal int TweensListed { get; set; }

    public int Layer { get; set; }
    public Node? Parent { get; private set; }
    public bool IsDestroyed { get; private set; }
    // the views are made on first look: most nodes of a model are never walked from outside
    private NodeChildren? _childrenView;
    private ListView<Component>? _componentsView;

    public NodeChildren Children => _childrenView ??= new NodeChildren(this);
    public ListView<Component> Components => _componentsView ??= new ListView<Component>(_components);

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this node and every ancestor are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            // destroying marks the whole subtree, so a destroyed node needs no look upwards (and no count of changes)
            if (IsDestroyed) return false;
            long now = World.ActivationChanges;
            if (_activeAt == now) return _activeFound;
            bool active = true;
            for (var n = this; n != null; n = n.Parent)
            {
                if (n._activeAt == now) { active = n._activeFound; break; }
                if (!n._activeSelf || n.IsDestroyed) { active = false; break; }
            }
            _activeFound = active;
            _activeAt = now;
            return active;
        }
    }

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        World.ActivationChanges++;
        if (value) World.ActivationWakes++;
        if (wasActive && !ActiveInHierarchy) World.OnDeactivated(this);
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (!IsDestroyed) _localPosition = value; }
    }

    /// <summary>Local rotation as Euler angles in degrees, as last set (or derived from a world rotation).</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set
        {
            if (IsDestroyed) return;
            _localEuler = value;
            _rotationStale = true;
        }
    }

    public Quaternion LocalRotation
    {
        get => Rot;
        set
        {
            if (IsDestroyed) return;
            _rotationStale = false;
            _localRotation = Quaternion.Normalize(value);
            _localEuler = Euler.FromQuaternion(_localRotation);
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (!IsDestroyed) _localScale = value; }
    }

    /// <summary>The local-to-world matrix (row vectors: world = local × matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(Rot) * Matrix4x4.CreateTranslation(_localPosition);

    private Quaternion Rot
    {
        get
        {
            if (_rotationStale)
            {
                _localRotation = Euler.ToQuaternion(_localEuler);
                _rotationStale = false;
            }
            return _localRotation;
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var q = Rot;
            for (var p = Parent; p != null; p = p.Parent) q = p.Rot * q;
            return q;
        }
        set
        {
            if (IsDestroyed) return;
            LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    /// <summary>World Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Parent == null ? _localEuler : Euler.FromQuaternion(Rotation);
        set
        {
            if (IsDestroyed) return;
            if (Parent == null) LocalEulerAngles = value;
            else Rotation = Euler.ToQuaternion(value);
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (IsDestroyed) return;
            if (Parent == null) { _localPosition = value; return; }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            _localPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>The node's forward axis (+z) in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public int SiblingIndex => Parent?.LiveChildren().IndexOf(this) ?? 0;

    /// <summary>A descendant by "/"-separated path of child names; none if any step is missing.</summary>
    public Node? Find(string path)
    {
        if (IsDestroyed) return null;
        Node? node = this;
        int start = 0;
        while (node != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            node = node.ChildNamed(part);
            if (slash < 0) break;
            start = slash + 1;
        }
        return node;
    }

    private Node? ChildNamed(ReadOnlySpan<char> name)
    {
        foreach (var c in LiveChildren())
            if (name.SequenceEqual(c.Name)) return c;
        return null;
    }

    /// <summary>The path of names from the root (the root's own name excluded).</summary>
    public string PathFromRoot
    {
        get
        {
            var parts = new List<string>();
            for (var n = this; n.Parent != null; n = n.Parent) parts.Add(n.Name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    public Node CreateChild(string name) => World.CreateNode(name, this);

    /// <summary>Moves this node under a new parent (appended last), keeping its local transform.</summary>
    public void SetParent(Node? parent)
    {
        if (IsDestroyed || parent == Parent) return;
        if (parent != null && (parent.IsDestroyed || parent.IsSelfOrDescendantOf(this)))
            throw new InvalidOperationException("a node cannot become its own descendant");
        bool wasActive = ActiveInHierarchy;
        if (Parent != null)
        {
            Parent.ChildList().Remove(this);
            Parent.ChildrenVersion++;
        }
        Parent = parent ?? World.Root;
        Parent.ChildList().Add(this);
        Parent.ChildrenVersion++;
        World.ActivationChanges++;
        World.ActivationWakes++;
        if (wasActive && !ActiveInHierarchy) World.OnDeactivated(this);
    }

    /// <summary>Hangs a new node, without children yet, under its parent: no other node's activity changes.</summary>
    internal void AttachTo(Node? parent)
    {
        Parent = parent;
        if (parent == null) return;
        parent.ChildList().Add(this);
        parent.ChildrenVersion++;
    }

    public bool IsSelfOrDescendantOf(Node ancestor)
    {
        for (var n = this; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>Moves this node to the given place among its siblings (0 is drawn first, under the rest).</summary>
    public void SetSiblingIndex(int index)
    {
        if (IsDestroyed || Parent == null) return;
        var list = Parent.ChildList();
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Parent.ChildrenVersion++;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component; its creation handler runs inside this call.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) return component;
        component.Attach(this);
        _components.Add(component);
        World.Register(component);
        World.RunAwake(component);
        return component;
    }

    /// <summary>Attaches a component built from a template; it is registered later, when the whole copy exists.</summary>
    internal void AttachBuilt(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    /// <summary>Registers a template-built component and runs its creation handler.</summary>
    internal void AddComponentBuilt(Component component)
    {
        if (component.IsDestroyed || IsDestroyed) return;
        World.Register(component);
        World.RunAwake(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) into.Add(t);
    }

    /// <summary>The first component of type T on this node or below, depth first; inactive nodes only if asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children ?? NoChildren)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds every component of type T on this node or below, depth first, to <paramref name="into"/>: a walk that makes nothing of its own.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !_activeSelf)) return;
        GetComponents(into);
        foreach (var c in _children ?? NoChildren) c.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>
    /// Destroys this node, its children and their components at once: their destroyed handlers run,
    /// their routines stop and tweens on them are dropped before this call returns.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        MarkDestroyed();
        if (Parent is not { } parent) return;
        parent.ChildrenVersion++;
        if (parent._destroyedChildren++ == 0) World.SweepLater(parent);
    }

    /// <summary>The children without destroyed ones, swept out of the list in one pass when there are any.</summary>
    internal List<Node> LiveChildren()
    {
        if (_children == null) return NoChildren;
        if (_destroyedChildren > 0) SweepChildren();
        return _children;
    }

    /// <summary>The same, for adding to: made now if the node has had no child yet.</summary>
    private List<Node> ChildList() => _children == null ? _children = new List<Node>() : LiveChildren();

    internal void SweepChildren()
    {
        if (_destroyedChildren == 0 || _children == null) return;
        World.Work.ChildSweepVisits += _children.Count;
        _children.RemoveAll(IsDestroyedNode);
        _destroyedChildren = 0;
    }

    private static readonly Predicate<Node> IsDestroyedNode = static n => n.IsDestroyed;

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        // Children first, so a parent's handler never sees half-destroyed children of its own.
        var children = _children ?? NoChildren;
        for (int i = children.Count - 1; i >= 0; i--)
            if (!children[i].IsDestroyed) children[i].MarkDestroyed();
        _destroyedChildren = children.Count; // a destroyed node has no children left
        for (int i = _components.Count - 1; i >= 0; i--) World.DestroyComponent(_components[i]);
        World.OnNodeDestroyed(this);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
