using System.Net;
using System.Net.Http.Json;
using Game.Services.Online;
using Server.Tests;

namespace EndToEnd.Tests.Support;

/// <summary>
/// What one test plays against: a display, the leaderboard server's own process on a fresh
/// database of one kind (one verification worker, so a test knows which one checks), and a folder
/// for what the game's script writes (its dumps); all of it gone when the test ends.
/// </summary>
public sealed class Rig : IAsyncDisposable
{
    /// <summary>The board the game's content reports to.</summary>
    public const string Board = "best-score";

    private readonly TestDatabase _database;

    private Rig(TestDatabase database, ServerProcess server, VirtualDisplay display, string folder)
    {
        _database = database;
        Server = server;
        Display = display;
        Folder = folder;
    }

    public ServerProcess Server { get; }
    public VirtualDisplay Display { get; }
    public string Folder { get; }

    public static async Task<Rig> StartAsync(string database, params string[] settings)
    {
        var db = await TestDatabase.CreateAsync(database);
        var server = await ServerProcess.StartAsync([db.Setting, "--Leaderboard:Workers=1", .. settings]);
        var folder = Path.Combine(Path.GetTempPath(), "rr-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var rig = new Rig(db, server, VirtualDisplay.Open(), folder);
        if (!await server.AnswersAsync("/readyz", HttpStatusCode.OK, 60))
        {
            var lines = string.Join("\n", server.Lines);
            await rig.DisposeAsync();
            throw new TimeoutException("the server was not ready within 60 s:\n" + lines);
        }
        return rig;
    }

    /// <summary>A path in the test's folder, for a script's dump that the test waits on.</summary>
    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>The game against this server (or against <paramref name="server"/>, standing in front of it).</summary>
    public GameProcess Play(string script, string[]? extra = null, string? settings = null, Uri? server = null) =>
        GameProcess.Start(Display, server ?? Server.Address, script, extra, settings);

    public async Task<BoardPage> BoardAsync() => (await Server.Http.GetFromJsonAsync<BoardPage>($"/v1/boards/{Board}?top=10"))!;

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        await _database.DisposeAsync();
        Display.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
