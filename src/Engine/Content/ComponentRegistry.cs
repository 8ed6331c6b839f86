namespace Engine.Content;

/// <summary>
/// Component types that content may name, registered explicitly by the engine and the game
/// (no assembly scanning), so a template or scene can only create what was meant to be created.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Func<Component>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _names = new();

    public void Register<T>(string? name = null) where T : Component, new()
    {
        name ??= typeof(T).Name;
        _factories[name] = static () => new T();
        _names[typeof(T)] = name;
    }

    public bool Contains(string name) => _factories.ContainsKey(name);

    public Component? Create(string name) => _factories.TryGetValue(name, out var f) ? f() : null;

    public string? NameOf(Type type) => _names.TryGetValue(type, out var n) ? n : null;

    public IEnumerable<string> Names => _factories.Keys;
}
