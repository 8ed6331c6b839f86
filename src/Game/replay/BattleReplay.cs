using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Replays;
using Game.Battle;
using Game.Data;
using Game.UI;

namespace Game.Replays;

/// <summary>
/// The battle's side of replays. Recording: at the click on start the battle reseeds the random
/// numbers and notes what it reads (profile, skin, boost, the animation counters it carries);
/// every frame it marks changes of score, coins, relives and play, and every <see cref="StateHashFrames"/>
/// frames the hash of the <see cref="BattleState"/>; when the battle screen closes the replay is kept
/// in the data folder's <see cref="ReplayLibrary"/>. Playing: the same points restore what was noted,
/// check every mark against the recording, and keep the result and the first difference.
/// </summary>
public static class BattleReplay
{
    /// <summary>What this type keeps per host, in the host's <see cref="GameContext"/>.</summary>
    internal sealed class State
    {
        public Replay? playing;
        public ReplayRecorder? recorder;
        public KeyValuePair<string, string>[] values = [];
        public int seed;
        public long firstFrame;
        public bool inBattle;
        public bool gameOver;
        public int nextMark;
        public int lastStateAgreed;
        public readonly long[] seen = new long[s_watched.Length];
        public readonly long[] expected = new long[s_watched.Length];
        public ReplayLibrary? library;
        public (string Id, int Seed)? ticket;
        public Action<Replay, BattleResult>? saved;
        public Action? recordingBegins;
        public Action<string>? watchRequested;
        public BattleResult? replayed;
        public int? endFrame;
        public (int Frame, string What)? difference;
        public bool playBegun;
    }

    private static State S => GameContext.Current.Replay;

    private static readonly BattleValue[] s_watched = [BattleValue.Score, BattleValue.Coins, BattleValue.Relives, BattleValue.Playing];

    /// <summary>
    /// Frames between two hashes of the battle's state: at a thousand frames a second some 940
    /// hashes a battle-minute, about 5 KB of the 20 a replay may take, and a divergence placed
    /// within 64 ms; at 60 frames a second some 300 bytes a minute, placed within a second.
    /// </summary>
    public const int StateHashFrames = 64;

    /// <summary>The replay value naming the ranked ticket a battle was played on.</summary>
    public const string TicketValue = "ticket";

    /// <summary>The replay value holding the ticket's seed, with which the line is drawn once the countdown ends.</summary>
    public const string TicketSeedValue = "ticket-seed";

    /// <summary>Told of every recorded battle once it is saved (a leaderboard client submits it).</summary>
    public static Action<Replay, BattleResult>? Saved { get => S.saved; set => S.saved = value; }

    /// <summary>Told at the click on start of every battle that is recorded (a leaderboard client asks for its ticket).</summary>
    public static Action? RecordingBegins { get => S.recordingBegins; set => S.recordingBegins = value; }

    /// <summary>Shows the replay file at the path (the desktop opens a window for it); none where replays cannot be shown.</summary>
    public static Action<string>? WatchRequested { get => S.watchRequested; set => S.watchRequested = value; }

    /// <summary>Playing: the result of the replayed battle once its screen has closed.</summary>
    public static BattleResult? Replayed { get => S.replayed; private set => S.replayed = value; }

    /// <summary>Playing: the frame at whose end the battle closed, counted from the replay's first.</summary>
    public static int? EndFrame { get => S.endFrame; private set => S.endFrame = value; }

    /// <summary>Playing: the first frame where a watched value went another way than recorded, and how.</summary>
    public static (int Frame, string What)? Difference { get => S.difference; private set => S.difference = value; }

    /// <summary>True while a replay is armed or played: the next battle replays it whichever control started it.</summary>
    public static bool Replaying => S.playing != null;

    /// <summary>True while a battle is recorded or played.</summary>
    public static bool InBattle => S.inBattle;

    /// <summary>The ticket the battle being recorded is played on; none for an unranked battle (so far).</summary>
    public static string? TicketId => S.inBattle && S.playing == null ? S.ticket?.Id : null;

    /// <summary>The next battle replays <paramref name="replay"/> instead of being recorded.</summary>
    public static void Play(Replay replay)
    {
        S.playing = replay;
        Replayed = null;
        EndFrame = null;
        Difference = null;
    }

    /// <summary>At the click on start, before the battle reads anything.</summary>
    public static void Begin(BattleMgr battle)
    {
        var world = battle.World;
        S.firstFrame = world.Time.Frames;
        S.gameOver = false;
        S.ticket = null;
        S.playBegun = false;
        S.nextMark = 0;
        S.lastStateAgreed = -1;
        Array.Fill(S.seen, long.MinValue);
        if (S.playing is { } replay)
        {
            S.inBattle = true;
            Restore(replay, battle);
            world.Platform.Random.Reseed(replay.Seed);
            return;
        }
        S.recorder = world.Recorder;
        if (S.recorder == null) return;
        S.inBattle = true;
        S.seed = world.Platform.Random.Range(int.MinValue, int.MaxValue);
        world.Platform.Random.Reseed(S.seed);
        S.values = Note(battle);
        S.recorder.Begin();
        RecordingBegins?.Invoke();
    }

    /// <summary>
    /// A ranked ticket for the battle being recorded, arrived during its countdown: the line will be
    /// drawn with its seed. False (and nothing changes) once play has begun, outside a recorded
    /// battle, or when the battle already has one.
    /// </summary>
    public static bool UseTicket(string id, int seed)
    {
        if (!S.inBattle || S.playing != null || S.playBegun || S.ticket != null || string.IsNullOrEmpty(id)) return false;
        S.ticket = (id, seed);
        return true;
    }

    /// <summary>
    /// The countdown is over and the line is about to be drawn: a ranked battle (recorded with a
    /// ticket, or replayed from one) draws it from the ticket's seed from here on. An unranked
    /// battle's random numbers go on as they were.
    /// </summary>
    public static void PlayBegins(BattleMgr battle)
    {
        if (!S.inBattle || S.playBegun) return;
        S.playBegun = true;
        int? seed = S.playing is { } replay ? Int(replay.Value(TicketSeedValue)) : S.ticket?.Seed;
        if (seed is { } s) battle.World.Platform.Random.Reseed(s);
    }

    /// <summary>The battle reached its game-over panel.</summary>
    public static void NoteGameOver() => S.gameOver = true;

    /// <summary>The game quits: a battle already on its game-over panel is over, so its replay is kept as if the panel had closed.</summary>
    public static void Quit()
    {
        if (S.gameOver) End();
    }

    /// <summary>Once a frame, from the battle manager's per-frame call: marks (or checks) the watched values and, every few frames, the battle's state.</summary>
    public static void Sample(BattleMgr battle)
    {
        // read once: every look at the context goes through the host's async-local, and this runs every frame
        var s = S;
        if (!s.inBattle) return;
        int frame = (int)(battle.World.Time.Frames - s.firstFrame);
        var playing = s.playing;
        // a recorded hash is checked where it was taken (or, if this frame ran no update there, at the next that does)
        (int Frame, uint Hash)? recordedState = null;
        if (playing != null)
        {
            var marks = playing.Marks;
            for (; s.nextMark < marks.Count && marks[s.nextMark].Frame <= frame; s.nextMark++)
            {
                var mark = marks[s.nextMark];
                if (mark.Key == (byte)BattleValue.StateHash) recordedState ??= (mark.Frame, (uint)mark.Value);
                int slot = Array.IndexOf(s_watched, (BattleValue)mark.Key);
                if (slot >= 0) s.expected[slot] = mark.Value;
            }
        }
        for (int i = 0; i < s_watched.Length; i++)
        {
            long now = Current(battle, s_watched[i]);
            if (playing != null)
            {
                if (now != s.expected[i] && s.difference == null)
                    s.difference = (frame, string.Create(CultureInfo.InvariantCulture, $"{Name(s_watched[i])} {now}, recorded {s.expected[i]}"));
            }
            else if (now != s.seen[i]) s.recorder?.Mark((byte)s_watched[i], now);
            s.seen[i] = now;
        }
        if (playing == null)
        {
            if (frame % StateHashFrames == 0) s.recorder?.Mark((byte)BattleValue.StateHash, BattleState.Of(battle).Hash());
        }
        else if (recordedState is { } recorded && s.difference == null)
        {
            uint now = BattleState.Of(battle).Hash();
            if (now == recorded.Hash) s.lastStateAgreed = recorded.Frame;
            else s.difference = (recorded.Frame, StatePartedText(now, recorded.Hash, s.lastStateAgreed));
        }
    }

    /// <summary>"battle state first differs here, same at frame 1216: hash 0a1b2c3d, recorded 4e5f6a7b" (at a first hash, "same at none before").</summary>
    private static string StatePartedText(uint now, uint recorded, int agreed) => string.Create(CultureInfo.InvariantCulture,
        $"battle state first differs here, same at {(agreed >= 0 ? $"frame {agreed}" : "none before")}: hash {now:x8}, recorded {recorded:x8}");

    /// <summary>When the battle screen closes: the recording is saved, or the replayed result kept.</summary>
    public static void End()
    {
        if (!S.inBattle || BattleMgr.instance is not { } battle) return;
        S.inBattle = false;
        var result = new BattleResult(battle.score, battle.m_coin, battle.relivetimes, battle.PlaySteps, S.gameOver);
        if (S.playing != null)
        {
            Replayed = result;
            EndFrame = (int)(battle.World.Time.Frames - S.firstFrame);
            S.playing = null;
            return;
        }
        if (S.recorder is not { IsRecording: true } recorder) return;
        var (ticks, events, marks, clock) = recorder.Finish();
        var replay = new Replay
        {
            GameVersion = GameVersion.Current,
            Seed = S.seed,
            Clock = clock,
            Values = S.ticket is { } ticket && S.playBegun
                ? [.. S.values, new(TicketValue, ticket.Id), new(TicketSeedValue, Decimal(ticket.Seed))]
                : S.values,
            FrameTicks = ticks,
            Events = events,
            Marks = marks,
            Result = result.ToValues(),
        };
        var world = battle.World;
        (S.library ??= new ReplayLibrary(world.Platform.DataPath, world.Log, world.Platform.Durable)).Save(replay);
        Saved?.Invoke(replay, result);
    }

    /// <summary>The profile as this replay's battle began, to start a replay's data folder with; none when it has none.</summary>
    public static string? ProfileOf(Replay replay) => replay.Value("profile");

    private static KeyValuePair<string, string>[] Note(BattleMgr battle)
    {
        var profile = GameLocalData.s_PlayerData;
        return
        [
            new("profile", profile != null ? RecordJson.Write(profile) : ""),
            new("skin", Decimal(profile?.riderID ?? 0)),
            new("boost", profile?.isAddAnimal == true ? "1" : "0"),
            new("attack", Decimal(battle.attackindex)),
            new("run", Decimal(battle.runindex)),
            new("shake", UI_Main.isshake ? "1" : "0"),
        ];
    }

    private static void Restore(Replay replay, BattleMgr battle)
    {
        if (ProfileOf(replay) is { Length: > 0 } text)
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                    GameLocalData.s_PlayerData = RecordJson.Read<PlayerData>(doc.RootElement, new List<string>());
            }
            catch (JsonException)
            {
                // a profile that is no JSON leaves the one the data folder gave; the marks will tell
            }
        }
        if (Int(replay.Value("attack")) is { } attack) battle.attackindex = attack;
        if (Int(replay.Value("run")) is { } run) battle.runindex = run;
        UI_Main.isshake = replay.Value("shake") != "0";
    }

    private static long Current(BattleMgr battle, BattleValue value) => value switch
    {
        BattleValue.Score => battle.score,
        BattleValue.Coins => battle.m_coin,
        BattleValue.Relives => battle.relivetimes,
        BattleValue.Playing => battle.isgaming ? 1 : 0,
        _ => 0,
    };

    private static string Name(BattleValue value) => value switch
    {
        BattleValue.Playing => "play",
        _ => value.ToString().ToLowerInvariant(),
    };

    private static int? Int(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : null;

    private static string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);
}
