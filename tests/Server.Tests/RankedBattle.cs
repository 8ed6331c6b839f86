using Engine;
using Engine.Hosting;
using Engine.Replays;
using Engine.UI;
using Game;
using Game.Battle;
using Game.Replays;

namespace Server.Tests;

/// <summary>
/// Ranked battles as a window plays them: the autoplayer clicking the controls at a good human
/// rate (about 190 answers a minute, a few wrong), frames of a sixtieth of a second with a
/// millisecond of jitter, and a ticket handed in during the countdown. One battle of a known seed
/// is recorded once per test run and put on any ticket of that seed; copies of it are edited the
/// ways a cheat would.
/// </summary>
public static class RankedBattle
{
    /// <summary>The seed of the shared battle; tests issue tickets of it straight in the store.</summary>
    public const int Seed = 424242;

    private const string Placeholder = "ticket";

    private static readonly Lazy<Replay> s_battle = new(() => Record(Placeholder, Seed));

    public static Replay Replay => s_battle.Value;

    private static readonly Lazy<Replay> s_other = new(() => Record(Placeholder, Seed, rate: 2.5f, player: 8));

    /// <summary>Another battle of the shared seed, played by another hand, as played on <paramref name="ticket"/>.</summary>
    public static byte[] OtherOn(string ticket) => ReplayFile.Write(OnTicket(s_other.Value, ticket));

    /// <summary>The shared battle as played on <paramref name="ticket"/>.</summary>
    public static byte[] On(string ticket) => ReplayFile.Write(OnTicket(Replay, ticket));

    public static Replay OnTicket(Replay replay, string ticket) =>
        Edit(replay, values: [.. replay.Values.Select(v => v.Key == BattleReplay.TicketValue ? new KeyValuePair<string, string>(v.Key, ticket) : v)]);

    /// <summary>A copy with the parts given changed.</summary>
    public static Replay Edit(Replay r, ClockPhase? clock = null, IReadOnlyList<KeyValuePair<string, string>>? values = null,
        IReadOnlyList<long>? ticks = null, IReadOnlyList<ReplayEvent>? events = null, IReadOnlyList<ReplayMark>? marks = null,
        IReadOnlyList<ReplayValue>? result = null, string? version = null) => new()
    {
        GameVersion = version ?? r.GameVersion,
        Seed = r.Seed,
        Clock = clock ?? r.Clock,
        Values = values ?? r.Values,
        FrameTicks = ticks ?? r.FrameTicks,
        Events = events ?? r.Events,
        Marks = marks ?? r.Marks,
        Result = result ?? r.Result,
    };

    /// <summary>The battle with one start value replaced.</summary>
    public static Replay WithValue(Replay r, string key, string value) =>
        Edit(r, values: [.. r.Values.Select(v => v.Key == key ? new KeyValuePair<string, string>(key, value) : v)]);

    /// <summary>
    /// Plays a battle from the start click to the game-over panel's leave control on
    /// <paramref name="ticket"/> (none: an unranked battle); <paramref name="delta"/> gives each frame's length (by default a
    /// sixtieth of a second with a millisecond of jitter), <paramref name="profile"/> edits the profile before the click.
    /// </summary>
    public static Replay Record(string? ticket, int seed, float rate = 3.2f, Func<Random, double>? delta = null, int player = 7,
        Action<Game.Data.PlayerData>? profile = null, float mistakes = 0.04f)
    {
        var data = Directory.CreateTempSubdirectory("rr-ranked-battle-").FullName;
        try
        {
            using var host = new HeadlessHost(new HostOptions { ContentRoot = RealBattle.Content, DataPath = data, Seed = player, RegisterGame = GameModule.Register, Record = true });
            if (!host.LoadScene(GameModule.ScenePath)) throw new InvalidOperationException("the game's scene did not load");
            host.StepFrames(2);
            if (profile != null) profile(Game.Data.GameLocalData.s_PlayerData!);
            host.World.Find("BattleMgr")!.AddComponent(new AutoPlayer { rate = rate, mistakes = mistakes, seed = player, clicks = true });
            Replay? saved = null;
            BattleReplay.Saved = (r, _) => saved = r;
            var jitter = new Random(player);
            delta ??= random => 1 / 60.0 + (random.NextDouble() - 0.5) * 0.002;
            host.Events.QueueClick(EventSystem.CentreOf(host.World.FindPath("Canvas/UI_Main/start")!)!.Value);
            for (int frame = 0; saved == null && frame < 60 * 60 * 20; frame++)
            {
                if (frame == 30 && ticket != null && !BattleReplay.UseTicket(ticket, seed)) throw new InvalidOperationException("the ticket was not taken in the countdown");
                if (host.World.FindPath("Canvas/UI_Battle/gameover/leavebtn") is { ActiveInHierarchy: true } leave)
                    host.Events.QueueClick(EventSystem.CentreOf(leave)!.Value);
                host.Frame(delta(jitter));
            }
            return saved ?? throw new InvalidOperationException("the battle did not end within 20 minutes");
        }
        finally { Directory.Delete(data, true); }
    }
}
