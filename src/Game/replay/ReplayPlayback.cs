using Engine.Hosting;
using Engine.Replays;
using Game.Data;

namespace Game.Replays;

/// <summary>
/// A host set up to play a replay back: a data folder of its own, made for the playback (in
/// memory where the system allows) and deleted after it, holding only the profile the battle began with (so watching or checking a
/// replay changes nothing of the player's), the game's scene at its main menu, and the battle
/// armed to replay. <see cref="Player"/> then steps it frame by frame.
/// </summary>
public sealed class ReplayPlayback : IDisposable
{
    private readonly string _dataPath;

    private ReplayPlayback(string dataPath, GameHost host, Replay replay)
    {
        _dataPath = dataPath;
        Host = host;
        Player = new ReplayPlayer(host, replay);
    }

    public GameHost Host { get; }
    public ReplayPlayer Player { get; }

    /// <summary>
    /// Makes the host with <paramref name="makeHost"/> from <paramref name="options"/> (its data
    /// folder replaced by the throw-away one, no log file, no recording) and loads the game; none
    /// when the scene cannot be loaded (the host's log says why).
    /// </summary>
    public static ReplayPlayback? Open(Replay replay, HostOptions options, Func<HostOptions, GameHost> makeHost)
    {
        var data = ThrowAwayFolder(Environment.GetEnvironmentVariable);
        GameHost? host = null;
        ReplayPlayback? playback = null;
        try
        {
            if (BattleReplay.ProfileOf(replay) is { Length: > 0 } profile)
                File.WriteAllText(Path.Combine(data, GameLocalData.ProfileFile), profile + "\n");
            host = makeHost(options with { DataPath = data, Seed = replay.Seed, LogToDataFolder = false, Record = false, ThrowAwayData = true, RegisterGame = GameModule.Register });
            BattleReplay.Play(replay);
            if (!host.LoadScene(GameModule.ScenePath)) return null;
            // the menu's first-frame calls run before the recorded frames, as they had in the recorded game
            host.Frame(0);
            return playback = new ReplayPlayback(data, host, replay);
        }
        finally
        {
            if (playback == null)
            {
                host?.Dispose();
                DeleteFolder(data);
            }
        }
    }

    /// <summary>
    /// A new folder for the replayed game's saves. Where the run names its temporary folder
    /// (TMPDIR; the server's verification worker names one it clears when it ends, even after a
    /// kill at its time limit), there; else in memory where the system has it (/dev/shm), so the
    /// saves cost no disk flush; else in the system's temporary folder. The benchmarks' games use
    /// it too (<paramref name="purpose"/> names the folder).
    /// </summary>
    public static string ThrowAwayFolder(Func<string, string?> env, string purpose = "replay")
    {
        const string memory = "/dev/shm";
        string name = "rider-rumble-" + purpose + "-" + Guid.NewGuid().ToString("N");
        if (env("TMPDIR") is { Length: > 0 } named) return Directory.CreateDirectory(Path.Combine(named, name)).FullName;
        if (Directory.Exists(memory))
        {
            try { return Directory.CreateDirectory(Path.Combine(memory, name)).FullName; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* not writable here: the temp folder */ }
        }
        return Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), name)).FullName;
    }

    public void Dispose()
    {
        Host.Dispose();
        DeleteFolder(_dataPath);
    }

    private static void DeleteFolder(string path)
    {
        try { Directory.Delete(path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the system's temp folder is cleaned in time */ }
    }
}
