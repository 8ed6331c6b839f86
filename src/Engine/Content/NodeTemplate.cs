using System.Numerics;

namespace Engine.Content;

/// <summary>
/// A stored node hierarchy. Instantiating builds the whole copy first (nodes, components with
/// their settings), then runs the creation handlers depth first, so a component may look at its
/// children's components when it is created.
/// </summary>
public sealed class NodeTemplate
{
    public string Name { get; set; } = "Node";
    public bool Active { get; set; } = true;
    public int Layer { get; set; }
    public Vector3 Position { get; set; }
    public Vector3 EulerAngles { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;
    public List<ComponentTemplate> Components { get; } = new();
    public List<NodeTemplate> Children { get; } = new();

    public Node Instantiate(World world, Node parent)
    {
        var created = new List<Component>(ComponentsBelow());
        var root = Build(world, parent, created);
        foreach (var c in created) c.Node.AddComponentBuilt(c);
        return root;
    }

    /// <summary>How many components a copy holds: its list of them is made to size, not grown through a copy of many parts.</summary>
    private int ComponentsBelow()
    {
        int n = Components.Count;
        for (int i = 0; i < Children.Count; i++) n += Children[i].ComponentsBelow();
        return n;
    }

    private Node Build(World world, Node parent, List<Component> created)
    {
        var node = world.CreateNode(Name, parent, Children.Count, Components.Count);
        node.Layer = Layer;
        node.LocalPosition = Position;
        node.LocalEulerAngles = EulerAngles;
        node.LocalScale = Scale;
        if (!Active) node.SetActive(false);
        var resources = world.Resources;
        for (int i = 0; i < Components.Count; i++)
        {
            var c = Components[i].Create(resources);
            node.AttachBuilt(c);
            created.Add(c);
        }
        for (int i = 0; i < Children.Count; i++) Children[i].Build(world, node, created);
        return node;
    }

    /// <summary>A template that copies a live node as it is now (own active flag included).</summary>
    public static NodeTemplate FromNode(Node node)
    {
        var t = new NodeTemplate
        {
            Name = node.Name,
            Active = node.ActiveSelf,
            Layer = node.Layer,
            Position = node.LocalPosition,
            EulerAngles = node.LocalEulerAngles,
            Scale = node.LocalScale,
        };
        foreach (var c in node.Components)
            if (!c.IsDestroyed) t.Components.Add(ComponentTemplate.CopyOf(c));
        foreach (var child in node.Children)
            if (!child.IsDestroyed) t.Children.Add(FromNode(child));
        return t;
    }

    /// <summary>A deep copy, so that a nested use can be changed without touching the original.</summary>
    public NodeTemplate Clone()
    {
        var t = new NodeTemplate { Name = Name, Active = Active, Layer = Layer, Position = Position, EulerAngles = EulerAngles, Scale = Scale };
        t.Components.AddRange(Components);
        foreach (var c in Children) t.Children.Add(c.Clone());
        return t;
    }

    /// <summary>The descendant template at a "/"-separated path.</summary>
    public NodeTemplate? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            node = node.Children.FirstOrDefault(c => c.Name == part);
            if (node == null) return null;
        }
        return node;
    }
}
