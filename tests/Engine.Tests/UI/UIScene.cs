using System.Numerics;
using Engine.Content;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A headless host with an empty content folder and a "Canvas" node, into which tests put UI
/// written as small JSON templates. Probes under it write what they receive to <see cref="Heard"/>.
/// </summary>
internal sealed class UIScene : IDisposable
{
    private readonly string _dir;

    public UIScene()
    {
        _dir = Path.Combine(Path.GetTempPath(), "ui-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_dir, "content"));
        Host = new HeadlessHost(new HostOptions
        {
            ContentRoot = Path.Combine(_dir, "content"),
            DataPath = Path.Combine(_dir, "data"),
            RegisterGame = r =>
            {
                r.Register<Probe>();
                r.Register<DragProbe>();
            },
        });
        Canvas = World.CreateNode("Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public EventSystem Events => Host.Events;
    public Node Canvas { get; }

    /// <summary>Every event the probes received, as "node:event".</summary>
    public List<string> Heard { get; } = new();

    public IEnumerable<string> Errors => Host.Memory.At(LogLevel.Error);

    /// <summary>Instantiates a template under the canvas (or under <paramref name="parent"/>) and wires its probes.</summary>
    public Node Add(string json, Node? parent = null)
    {
        var template = TemplateReader.Read(json, "test.prefab.json", World.Resources.Registry, Host.Log, World.Resources)
            ?? throw new InvalidOperationException("bad test template: " + string.Join("; ", Errors));
        var node = World.Instantiate(template, parent ?? Canvas);
        foreach (var probe in node.GetComponentsInChildren<Probe>(includeInactive: true)) probe.Heard = Heard;
        return node;
    }

    public Node Find(string path) => Canvas.Find(path) ?? throw new InvalidOperationException("no node " + path);

    public Rect RectOf(string path) => Engine.UI.Canvas.RectOf(Find(path)) ?? throw new InvalidOperationException(path + " is off the canvas");

    /// <summary>
    /// A node of the given size, centred in its parent and moved by (x, y), with a raycast-target
    /// image, more components, children, and extra node fields (each followed by a comma).
    /// </summary>
    public static string Box(string name, float x, float y, float w, float h, string components = "", string children = "", string extra = "") =>
        $$"""
        {"name": "{{name}}", {{extra}} "pos": [{{x}}, {{y}}, 0], "rect": {"sizeDelta": [{{w}}, {{h}}]},
         "components": [{"type": "Image"} {{(components.Length > 0 ? "," + components : "")}}],
         "children": [{{children}}]}
        """;

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
