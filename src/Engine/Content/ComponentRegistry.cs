namespace Engine.Content;

/// <summary>
/// Component types that content may name, registered explicitly by the engine and the game
/// (no assembly scanning), so a template or scene can only create what was meant to be created.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Func<Component>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _names = new();
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private string? _signature;

    public void Register<T>(string? name = null) where T : Component, new() => Register(static () => new T(), name);

    /// <summary>
    /// Registers a type with what makes it. A constructor called in a lambda of its own makes each
    /// part of a template's copy directly; the generic <c>new T()</c> of the other overload goes
    /// through the runtime's activator every time, twice as slow for the many parts of a model.
    /// </summary>
    public void Register<T>(Func<T> create, string? name = null) where T : Component
    {
        name ??= typeof(T).Name;
        _factories[name] = create;
        _names[typeof(T)] = name;
        _types[name] = typeof(T);
        _signature = null;
    }

    /// <summary>Every name with the type it makes, in one text: two registries with the same signature read content alike.</summary>
    internal string Signature => _signature ??= string.Join(";", _types.OrderBy(t => t.Key, StringComparer.Ordinal).Select(t => t.Key + "=" + t.Value.AssemblyQualifiedName));

    public bool Contains(string name) => _factories.ContainsKey(name);

    public Component? Create(string name) => _factories.TryGetValue(name, out var f) ? f() : null;

    /// <summary>What makes the named type, looked up once for a template's many copies; none when the name is not registered.</summary>
    internal Func<Component>? FactoryOf(string name) => _factories.TryGetValue(name, out var f) ? f : null;

    public string? NameOf(Type type) => _names.TryGetValue(type, out var n) ? n : null;

    public IEnumerable<string> Names => _factories.Keys;
}
