namespace Engine;

/// <summary>
/// A child of a node found by its name, as <see cref="Node.Find"/> finds it, and kept while that
/// node's children, their order and their names stay as they were: a screen that looks at its own
/// controls every step finds each once. Keep it in a field (it changes as it looks).
/// </summary>
public struct ChildByName(string name)
{
    private Node? _parent;
    private Node? _found;
    private long _version;

    public readonly string Name => name;

    /// <summary>The first live child of <paramref name="parent"/> with the name; none when it has none.</summary>
    public Node? In(Node parent)
    {
        if (ReferenceEquals(parent, _parent) && parent.ChildrenVersion == _version && !parent.IsDestroyed) return _found;
        _found = parent.Find(name);
        // a path reaches past the children: it is looked up every time
        (_parent, _version) = name.Contains('/') ? (null, 0) : (parent, parent.ChildrenVersion);
        return _found;
    }
}
