using System.Globalization;
using Engine.Platform;
using Engine.Replays;

namespace Game.Replays;

/// <summary>
/// The "replays" folder of the data folder: the last <see cref="Kept"/> battles as
/// "battle-NNNNNN.replay", numbered in the order they ended, and "best.replay", the battle of the
/// highest score that reached the game-over panel. Every file is replaced atomically; a folder
/// that cannot be written gives one error line and the game goes on.
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";
    public const string BestName = "best" + ReplayFile.Extension;
    public const int Kept = 20;
    private const string Prefix = "battle-";

    private readonly Log _log;
    private readonly bool _durable;
    private int? _bestScore;

    /// <param name="durable">False for a throw-away data folder: saves are not flushed to disk.</param>
    public ReplayLibrary(string dataPath, Log log, bool durable = true)
    {
        Folder = Path.Combine(dataPath, FolderName);
        _log = log;
        _durable = durable;
    }

    public string Folder { get; }
    public string BestPath => Path.Combine(Folder, BestName);
    /// <summary>True when the best battle's replay is one this game can play (one of another version it refuses).</summary>
    public bool HasBest => ReadBest() != null;

    /// <summary>The kept battles, oldest first.</summary>
    public IReadOnlyList<string> Battles() => Numbered().Select(n => n.Path).ToList();

    /// <summary>Keeps a recorded battle; it becomes the best when its result (recorded in it) reached the panel with a higher score.</summary>
    public void Save(Replay replay)
    {
        try
        {
            var bytes = ReplayFile.Write(replay);
            if (bytes.Length > ReplayFile.MaxBytes)
            {
                _log.Warning($"the battle's replay is not kept: {bytes.Length} bytes is more than the {ReplayFile.MaxBytes} a replay may have");
                return;
            }
            var kept = Numbered();
            int next = kept.Count > 0 ? kept[^1].Number + 1 : 1;
            AtomicFile.WriteAllBytes(Path.Combine(Folder, Prefix + next.ToString("D6", CultureInfo.InvariantCulture) + ReplayFile.Extension), bytes, _durable);
            for (int i = 0; i <= kept.Count - Kept; i++) File.Delete(kept[i].Path);
            if (BattleResult.From(replay.Result) is { GameOver: true } result && result.Score > BestScore())
            {
                AtomicFile.WriteAllBytes(BestPath, bytes, _durable);
                _bestScore = result.Score;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"the battle's replay could not be saved in {Folder}: {e.Message}");
        }
    }

    /// <summary>The best replay's score; below any score when there is none or it cannot be read.</summary>
    private int BestScore()
    {
        if (_bestScore is { } known) return known;
        int score = ReadBest() is { } best && BattleResult.From(best.Result) is { } result ? result.Score : int.MinValue;
        _bestScore = score;
        return score;
    }

    /// <summary>
    /// The best replay, when it can be read and is of this version: after an update the old best
    /// can be neither watched nor checked, so the next battle to reach the panel takes its place.
    /// </summary>
    private Replay? ReadBest()
    {
        try
        {
            if (!File.Exists(BestPath) || new FileInfo(BestPath).Length > ReplayFile.MaxBytes) return null;
            return ReplayFile.Read(File.ReadAllBytes(BestPath)).Replay is { } best && best.GameVersion == GameVersion.Current ? best : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private List<(int Number, string Path)> Numbered()
    {
        var found = new List<(int, string)>();
        if (!Directory.Exists(Folder)) return found;
#pragma warning disable RS0030 // sorted by number below
        foreach (var path in Directory.EnumerateFiles(Folder, Prefix + "*" + ReplayFile.Extension))
#pragma warning restore RS0030
        {
            var stem = Path.GetFileNameWithoutExtension(path)[Prefix.Length..];
            if (int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) found.Add((n, path));
        }
        found.Sort();
        return found;
    }
}
