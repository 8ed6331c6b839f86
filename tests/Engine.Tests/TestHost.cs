/*
 * Gives each test its own headless host over a fresh temporary folder, which Dispose removes
 * again. Tests write content with Write, step Host and look at World or Errors.
 */
using Engine.Content;
using Engine.Hosting;

namespace Engine.Tests;

/// <summary>A headless host over a throw-away content folder and data folder.</summary>
public sealed class TestHost : IDisposable
{
    private readonly string _dir;

    public TestHost(Action<ComponentRegistry>? register = null, int? seed = 1, bool unseen = false)
    {
        // The new Guid keeps tests that run at the same time out of each other's files.
        _dir = Path.Combine(Path.GetTempPath(), "rr-engine-" + Guid.NewGuid().ToString("N"));
        ContentRoot = Path.Combine(_dir, "content");
        DataPath = Path.Combine(_dir, "data");
        Directory.CreateDirectory(ContentRoot);
        // The default seed of 1 makes runs repeatable.
        Host = new HeadlessHost(new HostOptions { ContentRoot = ContentRoot, DataPath = DataPath, Seed = seed, RegisterGame = register, Unseen = unseen });
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string ContentRoot { get; }
    public string DataPath { get; }

    /// <summary>Writes a content file (path relative to the content folder, ending included).</summary>
    public void Write(string relativePath, string text)
    {
        var full = Path.Combine(ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public IEnumerable<string> Errors => Host.Memory.At(Platform.LogLevel.Error);

    public void Dispose()
    {
        // The host goes first, so its folder is not deleted under it. An IOException leaves the
        // folder behind rather than failing the test.
        Host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
