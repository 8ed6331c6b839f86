using System.Globalization;
using Engine.Replays;

namespace Game.Replays;

/// <summary>
/// The outcome of checking a replay: its status, the result it recorded and the result replaying
/// gave (each none where there is none), the first frame that went another way and what differed,
/// the file fault for bytes that are no replay, and <see cref="Line"/>: all of it in one line.
/// </summary>
public sealed record ReplayVerdict(
    ReplayStatus Status,
    BattleResult? Recorded,
    BattleResult? Replayed,
    int? MismatchFrame,
    string? Difference,
    ReplayFileError FileError,
    string Line)
{
    public bool Verified => Status == ReplayStatus.Verified;

    internal static ReplayVerdict NotAReplay(ReplayFileError error, string message) =>
        new(ReplayStatus.NotAReplay, null, null, null, null, error, message);

    internal static ReplayVerdict OtherVersion(string version) =>
        new(ReplayStatus.OtherVersion, null, null, null, null, ReplayFileError.None,
            $"refused: a replay of version {version}, and this is version {GameVersion.Current}");

    internal static ReplayVerdict Cancelled(BattleResult recorded, int frame) =>
        new(ReplayStatus.Cancelled, recorded, null, null, null, ReplayFileError.None,
            string.Create(CultureInfo.InvariantCulture, $"recorded {recorded}; stopped at frame {frame}: out of time"));

    internal static ReplayVerdict Of(BattleResult recorded, BattleResult? replayed, (int Frame, string What)? difference)
    {
        var replayedText = replayed?.ToString() ?? "none (the battle did not end)";
        if (difference is not { } d)
            return new(ReplayStatus.Verified, recorded, replayed, null, null, ReplayFileError.None, $"recorded {recorded}; replayed {replayedText}; verified");
        return new(ReplayStatus.Mismatch, recorded, replayed, d.Frame, d.What, ReplayFileError.None,
            string.Create(CultureInfo.InvariantCulture, $"recorded {recorded}; replayed {replayedText}; mismatch at frame {d.Frame} ({d.What})"));
    }
}
