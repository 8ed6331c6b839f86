using Engine.Hosting;
using Engine.Platform;
using Game;

namespace Fuzz.Tests;

/// <summary>A headless host over the shipped content and a throw-away data folder, cleared between inputs.</summary>
public sealed class Fixture : IDisposable
{
    public static readonly string Content = ContentFolder.Find() ?? throw new InvalidOperationException("no content folder above the test build");

    public Fixture()
    {
        DataPath = Path.Combine(Path.GetTempPath(), "rr-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Host = new HeadlessHost(new HostOptions { ContentRoot = Content, DataPath = DataPath, Seed = 1, RegisterGame = GameModule.Register });
    }

    public HeadlessHost Host { get; }
    public string DataPath { get; }
    public Log Log => Host.Log;
    public MemoryLogSink Memory => Host.Memory;

    /// <summary>An empty data folder and an empty log, for the next input.</summary>
    public void Clear()
    {
        foreach (var f in Directory.GetFiles(DataPath)) File.Delete(f);
        Memory.Clear();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataPath, true); } catch (IOException) { }
    }
}
