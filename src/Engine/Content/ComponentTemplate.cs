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

    /// <summary>
    /// The settings converted at a store's first copy, so that later copies skip reading the JSON
    /// again. Its sprites and sounds are the store's, so another store loads its own (a plan with
    /// none serves every store as it is); it is swapped whole, as templates are shared by games on
    /// other threads, and names its store by number only, so a game that has ended is not kept
    /// alive by the templates it used.
    /// </summary>
    private sealed class PlanFor(ResourceStore? resources, List<SettingsBinder.Setting> plan)
    {
        private readonly long? _store = SettingsBinder.HoldsStoreValues(plan) ? resources?.Id ?? 0 : null;

        public List<SettingsBinder.Setting> Plan { get; } = plan;

        public bool Serves(ResourceStore? resources) => _store is not { } store || store == (resources?.Id ?? 0);
    }

    private volatile PlanFor? _plan;

    internal Component Create(ResourceStore? resources)
    {
        if (_prototype != null) return _prototype.CopyForInstantiate();
        var c = _factory!();
        if (Settings.ValueKind != JsonValueKind.Object) return c;
        var plan = _plan;
        if (plan == null) _plan = plan = new PlanFor(resources, SettingsBinder.Plan(c.GetType(), Settings, resources));
        else if (!plan.Serves(resources)) _plan = plan = new PlanFor(resources, SettingsBinder.Rebind(plan.Plan, resources));
        SettingsBinder.Assign(c, plan.Plan, resources);
        return c;
    }
}
