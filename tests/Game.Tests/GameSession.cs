using Engine;
using Engine.Hosting;
using Engine.Platform;

namespace Game.Tests;

/// <summary>
/// The real game in a headless host: the shipped content and scene, a throw-away data folder
/// (which may be seeded with files before the scene loads) and a fixed seed.
/// </summary>
public sealed class GameSession : IDisposable
{
    public static readonly string Content = ContentFolder.Find() ?? throw new InvalidOperationException("no content folder above the test build");

    private readonly bool _ownsData;

    /// <param name="dataPath">An existing data folder to reuse (a restart); a new one when null.</param>
    /// <param name="before">Runs after the data folder exists and before the scene loads (seed a profile, settings).</param>
    /// <param name="record">Listen to the frames for replays, as the desktop game does.</param>
    /// <param name="content">A content folder other than the shipped one (a copy with other settings).</param>
    /// <param name="unseen">Nothing is drawn, as in a replay check: no poses, no flying bits.</param>
    public GameSession(int? seed = 1, string? dataPath = null, Action<string>? before = null, bool load = true, bool record = false, string? content = null, bool unseen = false)
    {
        _ownsData = dataPath == null;
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "rr-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        before?.Invoke(DataPath);
        Host = new HeadlessHost(new HostOptions { ContentRoot = content ?? Content, DataPath = DataPath, Seed = seed, RegisterGame = GameModule.Register, Record = record, Unseen = unseen });
        if (load && !Host.LoadScene(GameModule.ScenePath))
            throw new InvalidOperationException("scene failed to load: " + string.Join(" | ", Host.Memory.Entries.Select(e => e.Text)));
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string DataPath { get; }

    /// <summary>
    /// Error lines, without the two notes that the analytics and placement-video services write at
    /// error level by design when they start; <see cref="AllErrors"/> keeps them.
    /// </summary>
    public IEnumerable<string> Errors => AllErrors.Where(l => !ServiceStartNotes.Contains(l));

    public IEnumerable<string> AllErrors => Host.Memory.At(LogLevel.Error);

    public static readonly string[] ServiceStartNotes = [Game.Services.FacebookeventMgr.InitSucceededLine, Game.Services.VungleAds.InitializedLine];
    public IEnumerable<string> Warnings => Host.Memory.At(LogLevel.Warning);

    /// <summary>The node at a path from the scene root, or a failure naming the path.</summary>
    public Node Node(string path) => World.Root.Find(path) ?? throw new Xunit.Sdk.XunitException("no node at " + path);

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsData) try { Directory.Delete(DataPath, true); } catch (IOException) { }
    }
}
