using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// How to make one component of a template: a registered type with its settings, or (for copies
/// of live nodes) a component whose state is copied.
/// </summary>
public sealed class ComponentTemplate
{
    private readonly string? _typeName;
    private readonly Func<Component>? _factory;
    private readonly Component? _prototype;

    public ComponentTemplate(string typeName, Func<Component> factory, JsonElement settings)
    {
        _typeName = typeName;
        _factory = factory;
        Settings = settings;
    }

    private ComponentTemplate(Component prototype) => _prototype = prototype;

    public static ComponentTemplate CopyOf(Component live) => new(live);

    public string TypeName => _typeName ?? _prototype!.GetType().Name;

    public JsonElement Settings { get; }

    // The settings converted at the first copy, so that later copies skip reading the JSON again.
    private List<(System.Reflection.MemberInfo Member, object? Value, JsonElement Json, bool Shared)>? _plan;
    private ResourceStore? _planResources;

    internal Component Create(ResourceStore? resources)
    {
        if (_prototype != null) return _prototype.CopyForInstantiate();
        var c = _factory!();
        if (Settings.ValueKind != JsonValueKind.Object) return c;
        if (_plan != null && _planResources == resources)
        {
            SettingsBinder.Assign(c, _plan, resources);
            return c;
        }
        SettingsBinder.Apply(c, Settings, resources);
        _plan = SettingsBinder.Plan(c.GetType(), Settings, resources);
        _planResources = resources;
        return c;
    }
}
