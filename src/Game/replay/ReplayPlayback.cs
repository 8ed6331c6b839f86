using Engine.Hosting;
using Engine.Platform;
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
    /// <summary>The name a playback's own folder begins with: the ones a start may sweep.</summary>
    private const string FolderPrefix = "rider-rumble-replay-";

    /// <summary>How young a folder without its lock may be: one being made has not taken it yet.</summary>
    private static readonly TimeSpan Making = TimeSpan.FromMinutes(1);

    private readonly string _dataPath;
    private readonly DataFolderLock _inUse;

    private ReplayPlayback(string dataPath, DataFolderLock inUse, GameHost host, Replay replay)
    {
        _dataPath = dataPath;
        _inUse = inUse;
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
        // held while the playback lasts, so a start that sweeps the folders of killed runs leaves this one be
        var inUse = DataFolderLock.Take(data);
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
            return playback = new ReplayPlayback(data, inUse, host, replay);
        }
        finally
        {
            if (playback == null)
            {
                host?.Dispose();
                inUse.Dispose();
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
#pragma warning disable RS0030 // a folder name no other playback has; nothing in the battle reads it
        string name = "rider-rumble-" + purpose + "-" + Guid.NewGuid().ToString("N");
#pragma warning restore RS0030
        if (env("TMPDIR") is { Length: > 0 } named) return Directory.CreateDirectory(Path.Combine(named, name)).FullName;
        if (Directory.Exists(memory))
        {
            try { return Directory.CreateDirectory(Path.Combine(memory, name)).FullName; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* not writable here: the temp folder */ }
        }
        return Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), name)).FullName;
    }

    /// <summary>
    /// Removes the throw-away folders that playbacks killed before their end left in the places
    /// <see cref="ThrowAwayFolder"/> uses: those whose lock no live playback holds, made more than
    /// a minute before <paramref name="clock"/>'s now.
    /// </summary>
    public static void RemoveLeftOvers(Func<string, string?> env, TimeProvider clock)
    {
        var places = new List<string> { "/dev/shm", Path.GetTempPath() };
        if (env("TMPDIR") is { Length: > 0 } named) places.Add(named);
        var before = clock.GetUtcNow().UtcDateTime - Making;
        foreach (var place in places.Distinct())
        {
            string[] folders;
#pragma warning disable RS0030 // every abandoned one is removed, in whatever order
            try { folders = Directory.Exists(place) ? Directory.GetDirectories(place, FolderPrefix + "*") : []; }
#pragma warning restore RS0030
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var folder in folders)
            {
                try { if (Directory.GetLastWriteTimeUtc(folder) > before) continue; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
                bool abandoned;
                using (var taken = DataFolderLock.Take(folder)) abandoned = taken.State == DataFolderState.Locked;
                if (abandoned) DeleteFolder(folder);
            }
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        _inUse.Dispose();
        DeleteFolder(_dataPath);
    }

    private static void DeleteFolder(string path)
    {
        try { Directory.Delete(path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the system's temp folder is cleaned in time */ }
    }
}
