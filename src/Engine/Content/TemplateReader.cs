/*
 * Turns template JSON into a NodeTemplate tree by recursive descent. Read parses the text and
 * hands its root to a Reader, whose ReadNode builds a node and calls itself for the children. A
 * "template" field goes through LoadNested, which parses another file and returns to ReadNode on
 * the same Reader, so the chain of open templates and the list of nested files span the whole
 * read. Problems travel up as ContentException, gaining their place on the way, until Read logs
 * one line and returns null. ReadComponent can also be called directly, and then its exception
 * reaches the caller.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Platform;

namespace Engine.Content;

/// <summary>
/// Reads the JSON template format. A node is an object with optional "name", "active", "layer",
/// "pos", "rot", "scale" (a number or [x, y, z]), "rect" (the settings of a RectTransform),
/// "components" (objects with a "type" and settings), "children", and "template": the path of
/// another template to start from, whose copy then takes this entry's fields, extra components and
/// children, and "overrides" (a list of {"path", and node fields or components} applied to its
/// descendants). Bad content gives none and one error line naming the file.
/// </summary>
public static class TemplateReader
{
    /// <summary>How many templates deep a chain of "template" fields may go; deeper is refused rather than running out of stack.</summary>
    public const int MaxNesting = 64;

    /// <summary>
    /// ReadNode refuses a field that is not listed here, so a misspelt name is an error; a new node
    /// field must be added here as well as read. "comment" is accepted and never read.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
    {
        "name", "active", "layer", "pos", "rot", "scale", "rect", "components", "children", "template", "overrides", "comment",
    };

    public static NodeTemplate? Read(string json, string fileName, ComponentRegistry registry, Log log, ResourceStore? resources) =>
        Read(json, fileName, registry, log, resources, nestedFiles: null);

    /// <param name="nestedFiles">Gets the file of every nested template read, so a copy kept of the result knows what it was made from.</param>
    internal static NodeTemplate? Read(string json, string fileName, ComponentRegistry registry, Log log, ResourceStore? resources, List<string>? nestedFiles)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The set starts with the template's own path, cut to the form "template" fields use
            // ("ui/button.prefab.json" becomes "ui/button"), so a file naming itself is caught at
            // the first nesting. A scene's file name has another ending and goes in whole.
            var reader = new Reader(registry, resources, new HashSet<string>(StringComparer.Ordinal) { fileName.EndsWith(".prefab.json", StringComparison.Ordinal) ? fileName[..^".prefab.json".Length] : fileName }, nestedFiles);
            // Clone detaches the elements from the document, which is disposed on return. The
            // empty place marks a root whose name is not known yet.
            return reader.ReadNode(doc.RootElement.Clone(), "");
        }
        catch (JsonException e)
        {
            log.Error($"template {fileName} is not valid JSON: {e.Message}");
        }
        catch (ContentException e)
        {
            log.Error($"template {fileName}: {e.Message}");
        }
        catch (InvalidOperationException e)
        {
            // a text holding half a character, read where a name or a string was wanted
            log.Error($"template {fileName}: {e.Message}");
        }
        return null;
    }

    /// <summary>Reads a component list entry (used by scenes too).</summary>
    public static ComponentTemplate ReadComponent(JsonElement e, ComponentRegistry registry, ResourceStore? resources, string where)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new ContentException($"{where}: a component needs a \"type\"");
        var typeName = typeEl.GetString()!;
        if (!registry.Contains(typeName)) throw new ContentException($"{where}: unknown component \"{typeName}\"");
        // The template keeps these settings after the caller's document is gone, hence the copy.
        // "type" stays among them, and SettingsBinder skips it.
        var settings = e.Clone();
        // Apply once to a probe now, so a wrong setting is reported when the file loads, not later.
        var probe = registry.Create(typeName)!;
        try { SettingsBinder.Apply(probe, settings, resources); }
        catch (ContentException ce) { throw new ContentException($"{where}: {ce.Message}"); }
        // The probe is dropped here; the template holds only the type name, the factory and the
        // JSON.
        return new ComponentTemplate(typeName, registry.FactoryOf(typeName)!, settings);
    }

    private sealed class Reader
    {
        private readonly ComponentRegistry _registry;
        private readonly ResourceStore? _resources;
        /// <summary>
        /// Paths of the templates open on the current chain, not of all those seen: LoadNested
        /// takes each out again when done, so siblings may use the same template.
        /// </summary>
        private readonly HashSet<string> _visiting;
        private readonly List<string>? _nestedFiles;
        /// <summary>
        /// Once set it stays set, which lets the depth error pass up through every LoadNested
        /// without a prefix from each.
        /// </summary>
        private bool _tooDeep;

        public Reader(ComponentRegistry registry, ResourceStore? resources, HashSet<string> visiting, List<string>? nestedFiles)
        {
            _registry = registry;
            _resources = resources;
            _visiting = visiting;
            _nestedFiles = nestedFiles;
        }

        /// <summary>
        /// The order decides who wins: the nested template's copy comes first, then this entry's
        /// fields and components, then its children after the inherited ones. Overrides come last,
        /// so their paths can reach inherited and added children alike.
        /// </summary>
        public NodeTemplate ReadNode(JsonElement e, string where)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new ContentException($"{Here(where)}: a node must be an object");
            foreach (var p in e.EnumerateObject())
                if (!NodeKeys.Contains(p.Name)) throw new ContentException($"{Here(where)}: unknown node field \"{p.Name}\"");

            NodeTemplate t;
            if (e.TryGetProperty("template", out var nested))
            {
                var path = String(nested, where, "template");
                t = LoadNested(path, where).Clone();
            }
            else t = new NodeTemplate();

            // The name is settled first because a root's place in messages is its name: root
            // "Player" with child "Gun" gives "Player/Gun". Without a "name", the one from the
            // nested template stands.
            if (e.TryGetProperty("name", out var name)) t.Name = String(name, where, "name");
            where = where.Length == 0 ? t.Name : where;
            ApplyNodeFields(t, e, where);
            if (e.TryGetProperty("children", out var children))
            {
                if (children.ValueKind != JsonValueKind.Array) throw new ContentException($"{where}: \"children\" must be a list");
                foreach (var c in children.EnumerateArray()) t.Children.Add(ReadNode(c, where + "/" + ChildName(c)));
            }
            if (e.TryGetProperty("overrides", out var overrides))
            {
                if (overrides.ValueKind != JsonValueKind.Array) throw new ContentException($"{where}: \"overrides\" must be a list");
                // Overrides run in list order, so a later one works on the result of an earlier
                // one. They change fields and components only; ApplyNodeFields reads no "name",
                // "children" or "template".
                foreach (var o in overrides.EnumerateArray())
                {
                    if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("path", out var pathEl))
                        throw new ContentException($"{where}: an override needs a \"path\"");
                    var path = String(pathEl, where, "path");
                    var target = t.Find(path) ?? throw new ContentException($"{where}: override path \"{path}\" names no node");
                    ApplyNodeFields(target, o, where + "/" + path, replaceComponents: true);
                }
            }
            return t;
        }

        /// <summary>
        /// Must not throw on a malformed child, since it only supplies the place; ReadNode reports
        /// the fault itself, under "?".
        /// </summary>
        private static string ChildName(JsonElement c) =>
            c.ValueKind == JsonValueKind.Object && c.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "?";

        /// <summary>
        /// A field that is absent leaves the node as it was, so an entry giving only "rot" keeps
        /// the "pos" of its nested template.
        /// </summary>
        private void ApplyNodeFields(NodeTemplate t, JsonElement e, string where, bool replaceComponents = false)
        {
            if (e.TryGetProperty("active", out var active))
                t.Active = active.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw new ContentException($"{where}: \"active\" must be true or false"),
                };
            // The kind is tested first because TryGetInt32 throws on anything but a number; for
            // 1.5 or a value beyond int it returns false, which ends in the same error.
            if (e.TryGetProperty("layer", out var layer))
                t.Layer = layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var l) ? l : throw new ContentException($"{where}: \"layer\" must be a whole number");
            if (e.TryGetProperty("pos", out var pos)) t.Position = Vec3(pos, where, "pos");
            if (e.TryGetProperty("rot", out var rot)) t.EulerAngles = Vec3(rot, where, "rot");
            if (e.TryGetProperty("scale", out var scale))
                t.Scale = scale.ValueKind == JsonValueKind.Number ? new Vector3(scale.GetSingle()) : Vec3(scale, where, "scale");
            if (e.TryGetProperty("rect", out var rect))
            {
                if (rect.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: \"rect\" must be an object");
                var typed = JsonDocument.Parse(InjectType(rect, "RectTransform")).RootElement.Clone();
                // Replaces even outside overrides, so a "rect" merges into the RectTransform a
                // nested template brought instead of adding a second one.
                Put(t, ReadComponent(typed, _registry, _resources, where), replace: true);
            }
            if (e.TryGetProperty("components", out var comps))
            {
                if (comps.ValueKind != JsonValueKind.Array) throw new ContentException($"{where}: \"components\" must be a list");
                foreach (var c in comps.EnumerateArray())
                    Put(t, ReadComponent(c, _registry, _resources, where), replaceComponents);
            }
        }

        /// <summary>Adds a component; in overrides, a component of a type already present takes its place with merged settings.</summary>
        private void Put(NodeTemplate t, ComponentTemplate c, bool replace)
        {
            if (replace)
            {
                int i = t.Components.FindIndex(x => x.TypeName == c.TypeName);
                if (i >= 0)
                {
                    // Only the first component of the type is merged, and it keeps its position in
                    // the list. The merged settings go through ReadComponent again, so the
                    // combination is probed as well.
                    var merged = Merge(t.Components[i].Settings, c.Settings);
                    t.Components[i] = ReadComponent(merged, _registry, _resources, t.Name);
                    return;
                }
            }
            t.Components.Add(c);
        }

        /// <summary>
        /// Merges top-level names only, with b winning: {"x": 1, "y": 2} and {"y": 5} give x 1 and
        /// y 5, while a value that is itself an object or list is replaced whole.
        /// </summary>
        private static JsonElement Merge(JsonElement a, JsonElement b)
        {
            var dict = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            if (a.ValueKind == JsonValueKind.Object) foreach (var p in a.EnumerateObject()) dict[p.Name] = p.Value;
            foreach (var p in b.EnumerateObject()) dict[p.Name] = p.Value;
            return JsonSerializer.SerializeToElement(dict);
        }

        private static string InjectType(JsonElement obj, string type)
        {
            var dict = new Dictionary<string, JsonElement>(StringComparer.Ordinal) { ["type"] = JsonSerializer.SerializeToElement(type) };
            foreach (var p in obj.EnumerateObject()) dict[p.Name] = p.Value;
            return JsonSerializer.Serialize(dict);
        }

        private NodeTemplate LoadNested(string path, string where)
        {
            if (_resources == null) throw new ContentException($"{where}: nested template \"{path}\" cannot be loaded here");
            // The root already counts as one, so with a limit of 64 a chain may hold 63 nested
            // templates and the next is refused.
            if (_visiting.Count >= MaxNesting)
            {
                _tooDeep = true;
                throw new ContentException($"{where}: templates nest deeper than {MaxNesting} levels at \"{path}\"");
            }
            // Stays outside the try: when the path is already open, the finally below must not
            // remove the entry that belongs to the outer level.
            if (!_visiting.Add(path)) throw new ContentException($"{where}: template \"{path}\" includes itself");
            try
            {
                var file = _resources.FileFor(path, ".prefab.json");
                if (file == null || !File.Exists(file)) throw new ContentException($"{where}: nested template \"{path}\" does not exist");
                // SharedTemplates stamps these files to notice changes, so templates nested at
                // every depth must be recorded, not just the direct ones.
                _nestedFiles?.Add(file);
                using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                // Each level adds its prefix, so an error two files down reads "in nested template
                // a: in nested template b: ...".
                try { return ReadNode(doc.RootElement.Clone(), ""); }
                // the chain that is too deep is told once, not once for each of its levels
                catch (ContentException e) when (!_tooDeep) { throw new ContentException($"in nested template {path}: {e.Message}"); }
            }
            catch (JsonException e)
            {
                throw new ContentException($"nested template {path} is not valid JSON: {e.Message}");
            }
            finally { _visiting.Remove(path); }
        }

        private static string Here(string where) => where.Length == 0 ? "root" : where;

        private static string String(JsonElement e, string where, string field) =>
            e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new ContentException($"{Here(where)}: \"{field}\" must be a string");

        /// <summary>
        /// Floats throws FormatException for a wrong kind or length, as in [1, 2], and GetSingle
        /// throws InvalidOperationException for an element such as "a"; both become one message
        /// naming the field.
        /// </summary>
        private static Vector3 Vec3(JsonElement e, string where, string field)
        {
            try
            {
                var f = SettingsBinder.Floats(e, 3);
                return new Vector3(f[0], f[1], f[2]);
            }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException)
            {
                throw new ContentException($"{where}: \"{field}\" must be three numbers");
            }
        }
    }
}
