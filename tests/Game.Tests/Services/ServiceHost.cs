using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;

namespace Game.Tests.Services;

/// <summary>
/// The game's components and the shipped content in a headless host without the scene: a bare
/// "Canvas" and whatever service nodes a test adds, over a throw-away data folder (or a given one,
/// for a restart) and optionally a throw-away content folder.
/// </summary>
internal sealed class ServiceHost : IDisposable
{
    private readonly string? _ownedData;
    private readonly string? _ownedContent;

    public ServiceHost(string? dataPath = null, bool emptyContent = false)
    {
        if (dataPath == null) dataPath = _ownedData = Temp("rr-services-data-");
        var content = ShippedContent;
        if (emptyContent) Directory.CreateDirectory(content = _ownedContent = Temp("rr-services-content-"));
        DataPath = dataPath;
        Host = new HeadlessHost(new HostOptions { ContentRoot = content, DataPath = dataPath, Seed = 1, RegisterGame = GameModule.Register });
        World.CreateNode("Canvas").AddComponent<Canvas>();
    }

    /// <summary>The source tree's content folder (the one that holds the screens).</summary>
    private static readonly string ShippedContent = FindContent();

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "UIPrefabs"))) return candidate;
        }
        throw new InvalidOperationException("no content folder above the test build");
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string DataPath { get; }

    public IEnumerable<string> Info => Host.Memory.At(LogLevel.Info);
    public IEnumerable<string> Warnings => Host.Memory.At(LogLevel.Warning);
    public IEnumerable<string> Errors => Host.Memory.At(LogLevel.Error);

    /// <summary>A new node under the scene root carrying a new T.</summary>
    public T Add<T>() where T : Component, new() => World.CreateNode(typeof(T).Name).AddComponent<T>();

    public Node? Find(string path) => World.FindPath(path);

    /// <summary>Writes a file of the throw-away content folder (path relative to it, ending included).</summary>
    public void Write(string relativePath, string text)
    {
        if (_ownedContent == null) throw new InvalidOperationException("the shipped content is not written to");
        var full = Path.Combine(_ownedContent, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private static string Temp(string prefix) => Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Host.Dispose();
        foreach (var dir in new[] { _ownedData, _ownedContent })
            if (dir != null) try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
