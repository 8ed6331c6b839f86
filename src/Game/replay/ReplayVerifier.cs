using System.Globalization;
using Engine.Hosting;
using Engine.Replays;

namespace Game.Replays;

/// <summary>
/// The entry point for checking a replay without a window: it reads the bytes, refuses another
/// version's replay, replays the battle headless over the content folder, in a throw-away data
/// folder and with the log in memory only, and says whether it ends as recorded. Nothing here
/// throws for bad bytes; every outcome is a <see cref="ReplayVerdict"/>.
/// <para>
/// Each check plays in a host of its own, with its own game context, so checks on several threads
/// of one process run at once and never meet. <paramref name="cancel"/> bounds the time: it is
/// looked at every 256 frames, and a cancelled check says so.
/// </para>
/// </summary>
public static class ReplayVerifier
{
    public static ReplayVerdict Verify(ReadOnlySpan<byte> bytes, string contentRoot, CancellationToken cancel = default, Action<GameHost>? inspect = null, bool inspectsPoses = true)
    {
        var read = ReplayFile.Read(bytes);
        return read.Replay is { } replay ? Verify(replay, contentRoot, cancel, inspect, inspectsPoses) : ReplayVerdict.NotAReplay(read.Error, read.Message);
    }

    /// <param name="inspect">Sees the replayed game once the replay has run out, before it is taken down (a scene dump for a bug report).</param>
    /// <param name="inspectsPoses">
    /// Whether <paramref name="inspect"/> reads the scene's poses: only then are the models posed and
    /// the bits flown as in a drawn game. Nothing else of a check reads them (see <see cref="HostOptions.Unseen"/>).
    /// </param>
    public static ReplayVerdict Verify(Replay replay, string contentRoot, CancellationToken cancel = default, Action<GameHost>? inspect = null, bool inspectsPoses = true)
    {
        if (Refusal(replay) is { } refused) return refused;
        var recorded = BattleResult.From(replay.Result)!;
        var options = new HostOptions { ContentRoot = contentRoot, DataPath = "", Unseen = inspect == null || !inspectsPoses };
        using var playback = ReplayPlayback.Open(replay, options, o => new HeadlessHost(o));
        if (playback == null)
            return ReplayVerdict.Of(recorded, null, (0, $"the game's scene could not be loaded from {contentRoot}"));
        var player = playback.Player;
        while (!player.Done)
        {
            if ((player.Frame & 255) == 0 && cancel.IsCancellationRequested) return ReplayVerdict.Cancelled(recorded, player.Frame);
            player.Step();
            if (BattleReplay.EndFrame is { } end && !player.Done)
                return ReplayVerdict.Of(recorded, BattleReplay.Replayed, BattleReplay.Difference ?? (end, $"the battle ended, recorded to go on to frame {replay.FrameCount - 1}"));
        }
        // a game closed on the game-over panel ended its recording by quitting: the replay quits there too
        if (BattleReplay.EndFrame is null) playback.Host.Quit();
        inspect?.Invoke(playback.Host);
        return ReplayVerdict.Of(recorded, BattleReplay.Replayed, BattleReplay.Difference ?? Compare(recorded, BattleReplay.Replayed, replay.FrameCount - 1));
    }

    /// <summary>Why this game will not play the replay at all (another version's, no result); none when it will.</summary>
    public static ReplayVerdict? Refusal(Replay replay)
    {
        if (replay.GameVersion != GameVersion.Current) return ReplayVerdict.OtherVersion(replay.GameVersion);
        return BattleResult.From(replay.Result) is null ? ReplayVerdict.NotAReplay(ReplayFileError.Malformed, "not a replay: it records no battle result") : null;
    }

    /// <summary>How the replayed result differs from the recorded one, at the last frame; none when it does not.</summary>
    private static (int, string)? Compare(BattleResult recorded, BattleResult? replayed, int lastFrame)
    {
        if (replayed == null) return (lastFrame, "the battle had not ended at the last recorded frame");
        if (replayed == recorded) return null;
        var parts = new List<string>();
        void Differ<T>(string name, T now, T then) where T : IEquatable<T>
        {
            if (!now.Equals(then)) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {now}, recorded {then}"));
        }
        Differ("score", replayed.Score, recorded.Score);
        Differ("coins", replayed.Coins, recorded.Coins);
        Differ("relives", replayed.Relives, recorded.Relives);
        Differ("play steps", replayed.PlaySteps, recorded.PlaySteps);
        Differ("game over", replayed.GameOver, recorded.GameOver);
        return (lastFrame, string.Join("; ", parts));
    }
}
