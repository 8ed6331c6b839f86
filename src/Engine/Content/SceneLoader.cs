using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Loads a scene file (resource ending ".scene.json"): {"nodes": [top-level nodes in the template
/// format], "create": [{"node": path, "component": type, "settings": {...}}]}. The node tree with
/// its engine components is built first; then the listed components are added in the listed
/// order, so the game decides which of its parts exists before which.
/// </summary>
public static class SceneLoader
{
    public static bool Load(World world, string path)
    {
        var store = world.Resources;
        var file = store.FileFor(path, ".scene.json");
        var fileName = path + ".scene.json";
        if (file == null || !File.Exists(file))
        {
            world.Log.Error($"scene {fileName} does not exist");
            return false;
        }
        try
        {
            // the scene is read once per process too, like the templates it uses
            if (SharedTemplates.FindScene(file, store.Registry) is not var (sceneRoot, pending))
            {
                long written = world.Log.Entries;
                var nested = new List<string>();
                if (Read(world, file, fileName, nested) is not { } read) return false;
                (sceneRoot, pending) = read;
                // one that had something to say is read anew by each game, so each game's log tells it
                if (world.Log.Entries == written) SharedTemplates.KeepScene(file, store.Registry, read.Root, read.Creations, nested);
            }
            var creations = new List<(Node Node, ComponentTemplate Component)>();
            foreach (var child in sceneRoot.Children) child.Instantiate(world, world.Root);
            foreach (var (nodePath, component) in pending)
            {
                var node = world.Root.Find(nodePath) ?? throw new ContentException($"creation names no node \"{nodePath}\"");
                creations.Add((node, component));
            }
            foreach (var (node, component) in creations) node.AddComponent(component.Create(store));
            return true;
        }
        catch (JsonException e)
        {
            world.Log.Error($"scene {fileName} is not valid JSON: {e.Message}");
        }
        catch (Exception e) when (e is ContentException or InvalidOperationException)
        {
            world.Log.Error($"scene {fileName}: {e.Message}");
        }
        return false;
    }

    /// <summary>The scene's node templates and its creation list, read from its file; none when a node does not read (the log says why).</summary>
    private static (NodeTemplate Root, List<(string Node, ComponentTemplate Component)> Creations)? Read(World world, string file, string fileName, List<string> nested)
    {
        var store = world.Resources;
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("nodes", out var nodes) || nodes.ValueKind != JsonValueKind.Array)
            throw new ContentException("a scene needs a \"nodes\" list");

        var sceneRoot = new NodeTemplate { Name = "" };
        foreach (var n in nodes.EnumerateArray())
        {
            var t = TemplateReader.Read(n.GetRawText(), fileName, store.Registry, world.Log, store, nested);
            if (t == null) return null;
            sceneRoot.Children.Add(t);
        }
        // Validate the creation list before anything is built, so a bad scene leaves the world empty.
        var pending = new List<(string Node, ComponentTemplate Component)>();
        if (root.TryGetProperty("create", out var create))
        {
            if (create.ValueKind != JsonValueKind.Array) throw new ContentException("\"create\" must be a list");
            int index = 0;
            foreach (var c in create.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object
                    || !c.TryGetProperty("node", out var nodePath) || nodePath.ValueKind != JsonValueKind.String
                    || !c.TryGetProperty("component", out var type) || type.ValueKind != JsonValueKind.String)
                    throw new ContentException($"creation {index} needs a \"node\" and a \"component\"");
                var settings = c.TryGetProperty("settings", out var s) ? s : default;
                if (settings.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Object))
                    throw new ContentException($"creation {index}: \"settings\" must be an object");
                index++;
                var entry = JsonSerializer.SerializeToElement(MergeType(settings, type.GetString()!));
                pending.Add((nodePath.GetString()!, TemplateReader.ReadComponent(entry, store.Registry, store, nodePath.GetString()!)));
            }
        }
        return (sceneRoot, pending);
    }

    private static Dictionary<string, JsonElement> MergeType(JsonElement settings, string type)
    {
        var d = new Dictionary<string, JsonElement>(StringComparer.Ordinal) { ["type"] = JsonSerializer.SerializeToElement(type) };
        if (settings.ValueKind == JsonValueKind.Object)
            foreach (var p in settings.EnumerateObject()) d[p.Name] = p.Value;
        return d;
    }
}
