using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Game.Data;

/// <summary>
/// Plain records to and from JSON by field name. The writer makes the save file's one-line form:
/// public fields in declaration order, no whitespace, pure ASCII. The reader is lenient about what
/// is missing or unknown, and reports members of the wrong kind instead of throwing.
/// </summary>
public static class RecordJson
{
    /// <summary>The public instance fields of a record, in declaration order.</summary>
    private static FieldInfo[] FieldsOf(Type type)
    {
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return fields;
    }

    public static string Write(object? record)
    {
        var sb = new StringBuilder();
        WriteValue(sb, record);
        return sb.ToString();
    }

    private static void WriteValue(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case null: sb.Append("null"); break;
            case string s: WriteString(sb, s); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case double d: WriteNumber(sb, d.ToString("G15", CultureInfo.InvariantCulture), double.IsFinite(d)); break;
            case float f: WriteNumber(sb, f.ToString(CultureInfo.InvariantCulture), float.IsFinite(f)); break;
            case Enum e: sb.Append(Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)); break;
            case IFormattable n when value.GetType().IsPrimitive: sb.Append(n.ToString(null, CultureInfo.InvariantCulture)); break;
            case IEnumerable list:
                sb.Append('[');
                bool first = true;
                foreach (var item in list)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    WriteValue(sb, item);
                }
                sb.Append(']');
                break;
            default:
                sb.Append('{');
                bool firstField = true;
                foreach (var f in FieldsOf(value.GetType()))
                {
                    if (!firstField) sb.Append(',');
                    firstField = false;
                    WriteString(sb, f.Name);
                    sb.Append(':');
                    WriteValue(sb, f.GetValue(value));
                }
                sb.Append('}');
                break;
        }
    }

    /// <summary>A decimal with ".0" when it would otherwise read as an integer; a non-finite value (never stored) as 0.0.</summary>
    private static void WriteNumber(StringBuilder sb, string text, bool finite)
    {
        if (!finite) { sb.Append("0.0"); return; }
        sb.Append(text);
        if (!text.Contains('.') && !text.Contains('E')) sb.Append(".0");
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\f': sb.Append("\\f"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    if (c < 32 || c > 126) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    /// <summary>
    /// A new T from a JSON object: members name fields, unknown members are skipped, missing ones
    /// keep the field's default. A member of the wrong kind also keeps the default and its name
    /// goes into <paramref name="wrong"/>.
    /// </summary>
    public static T Read<T>(JsonElement obj, List<string> wrong) where T : new()
    {
        var record = new T();
        // a name given twice is read at its last; a name holding half a character names no field
        var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var m in obj.EnumerateObject())
        {
            try { members[m.Name] = m.Value; }
            catch (InvalidOperationException) { }
        }
        foreach (var f in FieldsOf(typeof(T)))
        {
            if (!members.TryGetValue(f.Name, out var member)) continue;
            if (TryConvert(member, f.FieldType, out var value)) f.SetValue(record, value);
            else wrong.Add(f.Name);
        }
        return record;
    }

    private static bool TryConvert(JsonElement v, Type type, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.Null) return true;
            if (v.ValueKind != JsonValueKind.String) return false;
            // An escaped half of a surrogate pair is valid JSON but no text: a member of the wrong kind.
            try { value = v.GetString(); }
            catch (InvalidOperationException) { return false; }
            return true;
        }
        if (type == typeof(int))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) return false;
            value = i;
            return true;
        }
        if (type == typeof(bool))
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            value = v.ValueKind == JsonValueKind.True;
            return true;
        }
        if (type == typeof(double))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d)) return false;
            value = d;
            return true;
        }
        if (type == typeof(float))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) return false;
            value = f;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (v.ValueKind != JsonValueKind.Array) return false;
            var itemType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var e in v.EnumerateArray())
            {
                if (!TryConvert(e, itemType, out var item)) return false;
                list.Add(item);
            }
            value = list;
            return true;
        }
        return false;
    }
}
