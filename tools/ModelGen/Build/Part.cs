using System.Numerics;
using System.Text.Json.Nodes;

namespace ModelGen.Build;

/// <summary>
/// One node of a template being built: its transform, components and children. Parts are built
/// in code so a shared body can take per-skin variants, and written out as template JSON.
/// </summary>
internal sealed class Part(string name)
{
    public string Name { get; } = name;
    public Vector3 Pos { get; private set; }
    public Vector3 Rot { get; private set; }
    public Vector3 Scale { get; private set; } = Vector3.One;
    public bool Active { get; private set; } = true;
    public int? Layer { get; private set; }
    public string? Template { get; private set; }
    public List<JsonObject> Components { get; } = [];
    public List<Part> Children { get; } = [];

    public Part At(float x, float y, float z) { Pos = new Vector3(x, y, z); return this; }
    public Part At(Vector3 p) { Pos = p; return this; }
    public Part Turn(float x, float y, float z) { Rot = new Vector3(x, y, z); return this; }
    public Part Size(float x, float y, float z) { Scale = new Vector3(x, y, z); return this; }
    public Part Size(float s) { Scale = new Vector3(s); return this; }
    public Part Hidden() { Active = false; return this; }
    public Part From(string template) { Template = template; return this; }

    /// <summary>Adds a child and returns this part, for building leaves inline.</summary>
    public Part With(params Part[] children) { Children.AddRange(children); return this; }

    /// <summary>Adds an empty child (a pivot) and returns the child.</summary>
    public Part Pivot(string name, float x = 0, float y = 0, float z = 0)
    {
        var p = new Part(name).At(x, y, z);
        Children.Add(p);
        return p;
    }

    public Part Mesh(Prim primitive, string colour)
    {
        Components.Add(new JsonObject { ["type"] = "MeshRenderer", ["primitive"] = primitive.ToString(), ["color"] = colour });
        return this;
    }

    public Part Component(JsonObject component) { Components.Add(component); return this; }

    /// <summary>A leaf shape: one mesh at a position and size, optionally turned.</summary>
    public static Part Shape(string name, Prim primitive, string colour, Vector3 pos, Vector3 size, Vector3 rot = default) =>
        new Part(name).At(pos).Size(size.X, size.Y, size.Z).Turn(rot.X, rot.Y, rot.Z).Mesh(primitive, colour);

    public Part? Find(string path)
    {
        if (path.Length == 0) return this;
        Part? node = this;
        foreach (var step in path.Split('/'))
        {
            node = node.Children.FirstOrDefault(c => c.Name == step);
            if (node == null) return null;
        }
        return node;
    }

    public JsonObject ToJson()
    {
        var o = new JsonObject();
        if (Template != null) o["template"] = Template;
        o["name"] = Name;
        if (!Active) o["active"] = false;
        if (Layer is int layer) o["layer"] = layer;
        if (Pos != Vector3.Zero) o["pos"] = Json.Vec(Pos);
        if (Rot != Vector3.Zero) o["rot"] = Json.Vec(Rot);
        if (Scale != Vector3.One) o["scale"] = Scale.X == Scale.Y && Scale.Y == Scale.Z ? Json.Num(Scale.X) : Json.Vec(Scale);
        if (Components.Count > 0) o["components"] = new JsonArray([.. Components.Select(c => (JsonNode)c.DeepClone())]);
        if (Children.Count > 0) o["children"] = new JsonArray([.. Children.Select(c => (JsonNode)c.ToJson())]);
        return o;
    }
}

/// <summary>The engine's primitive shapes, named as the templates name them.</summary>
internal enum Prim { Cube, Sphere, Cylinder, Cone, Plane, Capsule }
