using Engine.Hosting;
using Engine.Platform;
using Game.Data;

namespace Game.Tests.Data;

/// <summary>
/// The data hub over a throw-away content folder holding only the table texts a test writes, in
/// a headless host without the scene.
/// </summary>
internal sealed class TableHost : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rr-tables-" + Guid.NewGuid().ToString("N"));

    public TableHost(params (string File, string Text)[] tables)
    {
        Directory.CreateDirectory(Path.Combine(_root, "content", "Json"));
        foreach (var (file, text) in tables) File.WriteAllText(Path.Combine(_root, "content", "Json", file + ".json"), text);
        Host = new HeadlessHost(new HostOptions { ContentRoot = Path.Combine(_root, "content"), DataPath = Path.Combine(_root, "data"), Seed = 3, RegisterGame = GameModule.Register });
    }

    public HeadlessHost Host { get; }
    public IEnumerable<string> Errors => Host.Memory.At(LogLevel.Error);

    /// <summary>What the screen manager's creation does first: every table file registered.</summary>
    public void Register()
    {
        foreach (var init in GameLocalData.s_InitTbls) init();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
