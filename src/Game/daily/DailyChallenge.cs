using System.Globalization;
using Engine.Replays;
using Game.Replays;
using Game.Services.Online;
using Game.UI;

namespace Game.Daily;

/// <summary>
/// Today's challenge as the game knows it from the shared server: the day's board, date, end and
/// tries, the player's place on it, and the leader's battle (their replay, to watch, and their score
/// over its time, for the ghost). Every answer comes through the client's pump; <see cref="Version"/>
/// grows with each, so a screen redraws only when something changed.
/// </summary>
public sealed class DailyChallenge
{
    /// <summary>The settings file's key for the leader's ghost: "off" hides it, anything else shows it.</summary>
    public const string GhostSetting = "LeaderGhost";

    /// <summary>The ghost's texts kept for scores and leads below this, as the score's own are.</summary>
    internal const int TextsKept = 10000;

    internal readonly TextCache LeaderTexts = new(n => "LEADER " + n.ToString(CultureInfo.InvariantCulture));
    internal readonly TextCache AheadTexts = new(n => n.ToString(CultureInfo.InvariantCulture) + " AHEAD");
    internal readonly TextCache BehindTexts = new(n => n.ToString(CultureInfo.InvariantCulture) + " BEHIND");

    // each refresh's answers carry its number: a slower one of an earlier refresh is dropped
    private int _asked;
    private string? _leaderHash;

    /// <summary>The current host's.</summary>
    public static DailyChallenge Current => GameContext.Current.Daily;

    /// <summary>Whether the last refresh has been answered; false while it is asked for (and before the first).</summary>
    public bool Answered { get; private set; }

    /// <summary>Today's challenge; none without a server, or when it could not be reached.</summary>
    public DailyAnswer? Today { get; private set; }

    /// <summary>The player's entry on today's board; none before their first ranked try today.</summary>
    public BoardEntry? Own { get; private set; }

    /// <summary>How many players today's board holds.</summary>
    public long Players { get; private set; }

    /// <summary>Today's leader's replay, when it could be fetched; for watching it.</summary>
    public byte[]? LeaderReplay { get; private set; }

    /// <summary>Today's leader's score over their battle's time, read from their replay's marks.</summary>
    public LeaderMarks? Leader { get; private set; }

    /// <summary>Grows at every change of what is known.</summary>
    public int Version { get; private set; }

    /// <summary>The board the battle being played reports to when it is today's challenge; none for an ordinary battle.</summary>
    public string? BattleBoard { get; set; }

    /// <summary>Whether the leader's ghost shows in a daily battle: the setting, on unless it says "off".</summary>
    public static bool GhostOn(Engine.Platform.Settings settings) => settings.GetString(GhostSetting) != "off";

    /// <summary>
    /// Asks for today's challenge, then the player's place on its board, then its leader's replay
    /// (kept while the leader's battle stays the same). Without a client it is answered at once: offline.
    /// </summary>
    public void Refresh(IOnlineLeaderboard? online)
    {
        int asked = ++_asked;
        if (online == null)
        {
            Answer(null);
            return;
        }
        Answered = false;
        Version++;
        online.LoadDaily(today =>
        {
            if (asked != _asked) return;
            if (today == null)
            {
                Answer(null);
                return;
            }
            online.LoadBoard(today.Board, null, page =>
            {
                if (asked != _asked) return;
                Answer(today);
                Own = page?.Own;
                Players = page?.Players ?? 0;
                var leader = page?.Top.FirstOrDefault(e => e.ReplayHash.Length > 0);
                if (leader == null) (LeaderReplay, Leader, _leaderHash) = (null, null, null);
                else if (leader.ReplayHash != _leaderHash)
                    online.LoadReplay(leader.ReplayHash, replay =>
                    {
                        if (asked != _asked || replay == null) return;
                        (LeaderReplay, Leader, _leaderHash) = (replay, LeaderMarks.Of(ReplayFile.Read(replay).Replay), leader.ReplayHash);
                        Version++;
                    });
            });
        });
    }

    private void Answer(DailyAnswer? today)
    {
        Today = today;
        Answered = true;
        // offline, today's leader is not known either
        if (today == null) (Own, Players, LeaderReplay, Leader, _leaderHash) = (null, 0, null, null, null);
        Version++;
    }
}
