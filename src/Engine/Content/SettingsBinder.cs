using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Applies a template's component settings (a JSON object) to a component's public settable
/// properties and fields, by name. Numbers, booleans, strings, enums (by name), vectors (arrays),
/// colours ("#rrggbb[aa]"), sprites and sounds (resource paths) are understood; other types are
/// read as JSON records. An unknown name or a value of the wrong kind is a <see cref="ContentException"/>.
/// </summary>
public static class SettingsBinder
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberInfo>> Members = new();
    private static readonly JsonSerializerOptions RecordOptions = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };

    public static void Apply(Component component, JsonElement settings, ResourceStore? resources)
    {
        var members = MembersOf(component.GetType());
        foreach (var prop in settings.EnumerateObject())
        {
            if (prop.NameEquals("type")) continue;
            if (!members.TryGetValue(prop.Name, out var member))
                throw new ContentException($"{component.GetType().Name} has no setting \"{prop.Name}\"");
            var type = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
            object? value;
            try { value = Convert(prop.Value, type, resources); }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException or NotSupportedException)
            {
                throw new ContentException($"setting \"{prop.Name}\" of {component.GetType().Name} is not a {Describe(type)}: {prop.Value.GetRawText()}");
            }
            catch (ContentException e)
            {
                throw new ContentException($"setting \"{prop.Name}\" of {component.GetType().Name}: {e.Message}");
            }
            if (member is PropertyInfo pi) pi.SetValue(component, value);
            else ((FieldInfo)member).SetValue(component, value);
        }
    }

    /// <summary>
    /// The settings converted once, for a template that makes many copies: each entry is a member,
    /// its value, and whether every copy may take that same value (numbers, vectors, colours,
    /// text, loaded resources, and members marked <see cref="SharedSettingAttribute"/>); the
    /// others are converted afresh for each copy.
    /// </summary>
    internal static List<Setting> Plan(Type componentType, JsonElement settings, ResourceStore? resources)
    {
        var members = MembersOf(componentType);
        var plan = new List<Setting>();
        foreach (var prop in settings.EnumerateObject())
        {
            if (prop.NameEquals("type") || !members.TryGetValue(prop.Name, out var member)) continue;
            var type = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
            bool shared = type.IsValueType || type == typeof(string) || type == typeof(Sprite) || type == typeof(AudioClip)
                || member.IsDefined(typeof(SharedSettingAttribute), inherit: true);
            plan.Add(new Setting(member, shared ? Convert(prop.Value, type, resources) : null, prop.Value.Clone(), shared, SetterOf(member)));
        }
        return plan;
    }

    /// <summary>
    /// A <see cref="Plan"/> for another store: the sprites and sounds are loaded from it, and
    /// every other shared value, which the JSON alone decides, is kept as converted.
    /// </summary>
    internal static List<Setting> Rebind(List<Setting> plan, ResourceStore? resources)
    {
        var rebound = new List<Setting>(plan.Count);
        foreach (var entry in plan)
            rebound.Add(entry.Shared && FromStore(entry.Member) ? entry with { Value = Convert(entry.Json, TypeOf(entry.Member), resources) } : entry);
        return rebound;
    }

    /// <summary>Whether a <see cref="Plan"/> holds values loaded from its store (sprites, sounds); one without is the same for every store.</summary>
    internal static bool HoldsStoreValues(List<Setting> plan)
    {
        foreach (var entry in plan)
            if (entry.Shared && FromStore(entry.Member)) return true;
        return false;
    }

    private static bool FromStore(MemberInfo member) => TypeOf(member) is var type && (type == typeof(Sprite) || type == typeof(AudioClip));

    private static Type TypeOf(MemberInfo member) => member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;

    /// <summary>Applies a <see cref="Plan"/> to a new copy.</summary>
    internal static void Assign(Component component, List<Setting> plan, ResourceStore? resources)
    {
        foreach (var entry in plan)
            entry.Set(component, entry.Shared ? entry.Value : Convert(entry.Json, TypeOf(entry.Member), resources));
    }

    /// <summary>
    /// One setting of a <see cref="Plan"/>: the member, its value converted once when every copy
    /// may take it, its JSON, and what sets it on a copy.
    /// </summary>
    internal readonly record struct Setting(MemberInfo Member, object? Value, JsonElement Json, bool Shared, Action<Component, object?> Set);

    private static readonly ConcurrentDictionary<MemberInfo, Action<Component, object?>> Setters = new();
    private static readonly MethodInfo PropertySetterOf = typeof(SettingsBinder).GetMethod(nameof(PropertySetter), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// What sets a member on a copy, made once per member: a property's own setter called through a
    /// delegate (a reflection call costs several times as much, and ten times with code generation
    /// off, for each setting of each part of every copy); a field is set through reflection.
    /// </summary>
    private static Action<Component, object?> SetterOf(MemberInfo member) => Setters.GetOrAdd(member, static m =>
    {
        if (m is PropertyInfo { SetMethod: { } set, DeclaringType: { } owner } p && typeof(Component).IsAssignableFrom(owner))
        {
            // an enum is set as its underlying number, so all enums of one size share one setter's code
            var value = p.PropertyType.IsEnum ? Enum.GetUnderlyingType(p.PropertyType) : p.PropertyType;
            return (Action<Component, object?>)PropertySetterOf.MakeGenericMethod(owner, value).Invoke(null, [set])!;
        }
        var field = (FieldInfo)m;
        return (c, v) => field.SetValue(c, v);
    });

    private static Action<Component, object?> PropertySetter<TComponent, TValue>(MethodInfo set) where TComponent : Component
    {
        var call = set.CreateDelegate<Action<TComponent, TValue>>();
        return (c, v) => call((TComponent)c, (TValue)v!);
    }

    private static Dictionary<string, MemberInfo> MembersOf(Type type) => Members.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, MemberInfo>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0) map.TryAdd(p.Name, p);
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsInitOnly && !typeof(Delegate).IsAssignableFrom(f.FieldType)) map.TryAdd(f.Name, f);
        return map;
    });

    private static string Describe(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(int) ? "number"
        : t == typeof(bool) ? "boolean" : t == typeof(string) ? "string" : t.Name;

    public static object? Convert(JsonElement v, Type type, ResourceStore? resources)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
            return v.ValueKind == JsonValueKind.Null ? null : Convert(v, nullable, resources);
        if (type == typeof(string))
            return v.ValueKind == JsonValueKind.Null ? null : v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FormatException();
        if (type == typeof(bool)) return v.GetBoolean();
        if (type == typeof(int)) return v.GetInt32();
        if (type == typeof(uint)) return v.GetUInt32();
        if (type == typeof(float)) return v.GetSingle();
        if (type == typeof(double)) return v.GetDouble();
        if (type.IsEnum)
        {
            if (v.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, v.GetInt32());
            var name = v.GetString() ?? throw new FormatException();
            return Enum.Parse(type, name, ignoreCase: true);
        }
        if (type == typeof(Vector2)) { var f = Floats(v, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3))
        {
            if (v.ValueKind == JsonValueKind.Number) return new Vector3(v.GetSingle());
            var f = Floats(v, 3); return new Vector3(f[0], f[1], f[2]);
        }
        if (type == typeof(Color)) return ReadColor(v);
        if (type == typeof(Sprite))
            return v.ValueKind == JsonValueKind.Null ? null : resources?.LoadNamedSprite(v.GetString() ?? throw new FormatException());
        if (type == typeof(AudioClip))
            return v.ValueKind == JsonValueKind.Null ? null : resources?.LoadAudio(v.GetString() ?? throw new FormatException());
        var record = v.Deserialize(type, RecordOptions);
        // records read whole are checked whole: a member left out would fail on every frame instead
        if (type == typeof(List<Animation.AnimationClip>) && Animation.AnimationClip.ProblemIn((IReadOnlyList<Animation.AnimationClip?>?)record) is { } problem)
            throw new ContentException(problem);
        return record;
    }

    public static Color ReadColor(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(v.GetString(), out var c) ? c : throw new FormatException();
        var f = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        return f.Length switch
        {
            3 => new Color(f[0], f[1], f[2]),
            4 => new Color(f[0], f[1], f[2], f[3]),
            _ => throw new FormatException(),
        };
    }

    public static float[] Floats(JsonElement v, int count)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw new FormatException();
        var result = new float[count];
        int i = 0;
        foreach (var e in v.EnumerateArray()) result[i++] = e.GetSingle();
        return result;
    }
}
