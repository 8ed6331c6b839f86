using System.Numerics;
using System.Text.Json.Nodes;

namespace ModelGen.Build;

/// <summary>A key of a clip: time in seconds and a value (an offset or a factor, see <see cref="Clip"/>).</summary>
internal readonly record struct Key(float T, Vector3 V);

/// <summary>
/// Builds one animation clip against the model it animates. Keys are written as offsets from each
/// node's rest pose (degrees for turns, units for moves, factors for scale), so a clip reads as a
/// motion and follows the body when a skin changes its proportions; the engine gets absolute keys.
/// </summary>
internal sealed class Clip(Part root, string name, float length, bool loop = false, string? next = null)
{
    private readonly JsonArray _tracks = [];
    private readonly List<(JsonArray Keys, Vector3 RestPose)> _rests = [];

    public static Key K(double t, double x = 0, double y = 0, double z = 0) => new((float)t, new Vector3((float)x, (float)y, (float)z));

    public string Name => name;

    /// <summary>Turns a node by Euler offsets (degrees) from its rest rotation.</summary>
    public Clip Turn(string path, params Key[] keys) => Track(path, "rot", keys, (rest, k) => rest.Rot + k);

    /// <summary>Moves a node by offsets from its rest position.</summary>
    public Clip Move(string path, params Key[] keys) => Track(path, "pos", keys, (rest, k) => rest.Pos + k);

    /// <summary>Scales a node by factors of its rest scale.</summary>
    public Clip Grow(string path, params Key[] keys) => Track(path, "scale", keys, (rest, k) => rest.Scale * k);

    /// <summary>Scales a node uniformly by factors of its rest scale.</summary>
    public Clip Grow(string path, params (double T, double F)[] keys) =>
        Grow(path, keys.Select(k => K(k.T, k.F, k.F, k.F)).ToArray());

    private Clip Track(string path, string prop, Key[] keys, Func<Part, Vector3, Vector3> absolute)
    {
        var node = root.Find(path);
        if (node == null) return this; // a part this variant lacks (no cape, no horn): nothing to move
        var arr = new JsonArray();
        foreach (var k in keys)
        {
            var v = absolute(node, k.V);
            arr.Add(new JsonArray(Json.Num(k.T), Json.Num(v.X), Json.Num(v.Y), Json.Num(v.Z)));
        }
        _tracks.Add(new JsonObject { ["path"] = path, ["prop"] = prop, ["keys"] = arr });
        _rests.Add((arr, prop switch { "pos" => node.Pos, "rot" => node.Rot, _ => node.Scale }));
        return this;
    }

    /// <summary>
    /// Holds every track's last pose until <paramref name="holdUntil"/>, then eases each node back to
    /// its rest pose by <paramref name="restAt"/> (the clip's end).
    /// </summary>
    public Clip ThenRecover(float holdUntil, float restAt)
    {
        foreach (var (keys, rest) in _rests)
        {
            var last = keys[^1]!.AsArray();
            keys.Add(new JsonArray(Json.Num(holdUntil), last[1]!.DeepClone(), last[2]!.DeepClone(), last[3]!.DeepClone()));
            keys.Add(new JsonArray(Json.Num(restAt), Json.Num(rest.X), Json.Num(rest.Y), Json.Num(rest.Z)));
        }
        return this;
    }

    public JsonObject ToJson()
    {
        var o = new JsonObject { ["name"] = name, ["length"] = Json.Num(length) };
        if (loop) o["loop"] = true;
        if (next != null) o["next"] = next;
        o["tracks"] = _tracks.DeepClone();
        return o;
    }

    /// <summary>The Animation component holding <paramref name="clips"/>, started on <paramref name="defaultClip"/>.</summary>
    public static JsonObject Animation(string? defaultClip, IEnumerable<Clip> clips)
    {
        var o = new JsonObject { ["type"] = "Animation" };
        if (defaultClip != null) o["defaultClip"] = defaultClip;
        o["clips"] = new JsonArray([.. clips.Select(c => (JsonNode)c.ToJson())]);
        return o;
    }
}
