using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Fuzz.Tests;

/// <summary>
/// Real files changed at random in the ways damage and hand edits change them: bits flipped,
/// bytes replaced, inserted and deleted, stretches repeated or cut off, and JSON's own tokens
/// dropped in; or, for every other input, still JSON with one to three values swapped for values
/// of another kind (null, an empty list, a huge number) or members taken out, so the readers'
/// checks past the parser are reached too. One number picks the whole change, so a failing input
/// is found again from it.
/// </summary>
public static class Mutation
{
    private static readonly byte[][] Tokens =
    [
        .. new[]
        {
            "{", "}", "[", "]", "\"", ",", ":", "null", "true", "0", "-1", "1e999", "2147483648", "-0.0", "\\u0000",
            "\\ud800", "\\n", "\"\":", "{\"template\":\"prefab/10001\"}", "[[[[[[[[", "\u001b[2J", "é", "\r\n",
        }.Select(Encoding.UTF8.GetBytes),
        [0xFF], [0xC3], [0xED, 0xA0, 0x80], [0xEF, 0xBB, 0xBF], [0],
    ];

    private static readonly string[] Values =
        ["null", "0", "-1", "1e30", "2147483648", "\"\"", "\"x\"", "[]", "{}", "true", "[null]", "[[0]]", "{\"type\":null}", "\"\\u001b[2J\\n\""];

    public static byte[] Apply(byte[] original, int key)
    {
        if ((key & 1) == 1 && AsJson(original, key) is { } changed) return changed;
        var rng = new Random(key);
        var bytes = new List<byte>(original);
        int changes = 1 + rng.Next(rng.Next(2) == 0 ? 3 : 12);
        for (int c = 0; c < changes; c++)
        {
            int at = bytes.Count == 0 ? 0 : rng.Next(bytes.Count);
            switch (rng.Next(7))
            {
                case 0 when bytes.Count > 0: bytes[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1 when bytes.Count > 0: bytes[at] = (byte)rng.Next(256); break;
                case 2: bytes.InsertRange(at, Tokens[rng.Next(Tokens.Length)]); break;
                case 3 when bytes.Count > 0: bytes.RemoveRange(at, Math.Min(1 + rng.Next(16), bytes.Count - at)); break;
                case 4 when bytes.Count > 0:
                    var run = bytes.GetRange(at, Math.Min(1 + rng.Next(32), bytes.Count - at));
                    bytes.InsertRange(rng.Next(bytes.Count + 1), run);
                    break;
                case 5 when bytes.Count > 0 && rng.Next(4) == 0: bytes.RemoveRange(at, bytes.Count - at); break;
                default: bytes.Insert(at, (byte)rng.Next(256)); break;
            }
        }
        return bytes.ToArray();
    }

    /// <summary>The JSON text with values swapped or members removed; none when the text is no JSON.</summary>
    private static byte[]? AsJson(byte[] original, int key)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(original, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException) { return null; }
        if (root == null) return null;
        var rng = new Random(key);
        for (int c = 1 + rng.Next(3); c > 0; c--)
        {
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            if (nodes.Count == 0) break;
            var node = nodes[rng.Next(nodes.Count)];
            var parent = node.Parent;
            var value = rng.Next(8) == 0 ? null : JsonNode.Parse(Values[rng.Next(Values.Length)]);
            switch (parent)
            {
                case JsonObject o:
                    var name = node.GetPropertyName();
                    if (value == null) o.Remove(name);
                    else o[name] = value;
                    break;
                case JsonArray a:
                    int i = node.GetElementIndex();
                    if (value == null) a.RemoveAt(i);
                    else a[i] = value;
                    break;
            }
        }
        var line = root.ToJsonString();
        // a profile is one line ended by a line feed; the others do not mind one
        return Encoding.UTF8.GetBytes(line + (original.Length > 0 && original[^1] == (byte)'\n' ? "\n" : ""));
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, v) in o) if (v != null) { into.Add(v); Collect(v, into); }
                break;
            case JsonArray a:
                foreach (var v in a) if (v != null) { into.Add(v); Collect(v, into); }
                break;
        }
    }
}
