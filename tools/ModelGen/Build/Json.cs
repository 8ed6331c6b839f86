/*
 * Turns numbers, vectors and whole node trees into template JSON text. Num and Vec make the nodes
 * that parts and clips store; Write later walks the finished tree through Emit, which asks IsFlat
 * at each node whether to hand it to Inline or to break it over indented lines.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ModelGen.Build;

/// <summary>
/// Writes template JSON compactly: numbers rounded to 3 places, number lists and small flat
/// objects (a component, a key) on one line, so generated files stay readable in a diff.
/// </summary>
internal static class Json
{
    /// <summary>
    /// Widening to double before rounding drops float noise: 0.1f widens to about 0.100000001 and
    /// is stored as 0.1. Each call makes a new node, which matters because a JsonNode can have only
    /// one parent.
    /// </summary>
    public static JsonNode Num(float v) => JsonValue.Create(Math.Round((double)v, 3))!;

    public static JsonArray Vec(Vector3 v) => [Num(v.X), Num(v.Y), Num(v.Z)];

    public static string Write(JsonNode node)
    {
        var sb = new StringBuilder();
        Emit(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    private static void Emit(StringBuilder sb, JsonNode? node, int depth)
    {
        // Empty objects and arrays count as flat and come out as {} or [], so the loops below have
        // at least one item.
        if (IsFlat(node))
        {
            sb.Append(Inline(node));
            return;
        }
        // The caller has already indented the opening bracket, so only the items and the closing
        // bracket need padding. At depth 1 that is 4 and 2 spaces.
        string pad = new(' ', (depth + 1) * 2), end = new(' ', depth * 2);
        if (node is JsonObject obj)
        {
            sb.Append("{\n");
            int i = 0;
            foreach (var (key, value) in obj)
            {
                sb.Append(pad).Append(Quote(key)).Append(": ");
                Emit(sb, value, depth + 1);
                sb.Append(++i < obj.Count ? ",\n" : "\n");
            }
            sb.Append(end).Append('}');
        }
        else if (node is JsonArray arr)
        {
            sb.Append("[\n");
            for (int i = 0; i < arr.Count; i++)
            {
                sb.Append(pad);
                Emit(sb, arr[i], depth + 1);
                sb.Append(i + 1 < arr.Count ? ",\n" : "\n");
            }
            sb.Append(end).Append(']');
        }
    }

    /// <summary>Scalars, lists of scalars or of short number lists, and objects of scalars fit one line.</summary>
    private static bool IsFlat(JsonNode? node) => node switch
    {
        null or JsonValue => true,
        JsonArray a => a.All(x => x is null or JsonValue || (x is JsonArray inner && inner.All(y => y is JsonValue))) && a.Count <= 64,
        JsonObject o => o.All(p => p.Value is null or JsonValue || (p.Value is JsonArray v && v.All(y => y is JsonValue))),
        _ => false,
    };

    /// <summary>
    /// Expects a node that passed IsFlat. Numbers are reparsed from their JSON text so that ints,
    /// floats and doubles share one path, and the invariant culture keeps the decimal point: 2.50
    /// gives 2.5.
    /// </summary>
    private static string Inline(JsonNode? node) => node switch
    {
        null => "null",
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.Number => Math.Round(double.Parse(v.ToJsonString(), CultureInfo.InvariantCulture), 3).ToString("0.###", CultureInfo.InvariantCulture),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => Quote(v.GetValue<string>()),
        },
        JsonArray a => "[" + string.Join(", ", a.Select(Inline)) + "]",
        JsonObject o => "{" + string.Join(", ", o.Select(p => Quote(p.Key) + ": " + Inline(p.Value))) + "}",
        _ => throw new InvalidOperationException(),
    };

    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}
