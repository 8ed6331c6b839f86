namespace Server;

/// <summary>
/// The server's settings, from the "Leaderboard" section of its configuration (appsettings.json,
/// environment variables such as Leaderboard__PostgreSql, or --Leaderboard:Key=value on the command line).
/// </summary>
public sealed class ServerOptions
{
    public const string Section = "Leaderboard";

    /// <summary>The store: "sqlite" or "postgresql"; unset, PostgreSQL when <see cref="PostgreSql"/> is given, else SQLite.</summary>
    public string? Store { get; set; }

    /// <summary>A PostgreSQL connection string, for the store "postgresql".</summary>
    public string? PostgreSql { get; set; }

    /// <summary>The SQLite file; a relative path is taken in <see cref="DataFolder"/>.</summary>
    public string Sqlite { get; set; } = "leaderboard.db";

    /// <summary>The server's own folder for its files; unset, systemd's state directory or rider-rumble-server in the user's data folder.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The game's content folder the replays are played in; the one beside the server or in the source tree when unset.</summary>
    public string? Content { get; set; }

    /// <summary>The largest replay accepted, in bytes; a longer upload is refused before it is read in full.</summary>
    public int MaxReplayBytes { get; set; } = 1 << 20;

    /// <summary>Replays waiting for a verification worker; a submission beyond them is refused as busy.</summary>
    public int QueueLength { get; set; } = 64;

    /// <summary>Replays this instance verifies at once; 0 for one per two processor cores.</summary>
    public int Workers { get; set; }

    /// <summary>
    /// Replays one worker process checks at once, each on a thread of its own in a game of its own;
    /// 1 gives each check a process to itself, so a replay that runs out of memory or time takes no
    /// other down with it (its worker is stopped and replaced).
    /// </summary>
    public int ChecksPerWorker { get; set; } = 1;

    /// <summary>Wall time one replay may take to verify.</summary>
    public double VerifySeconds { get; set; } = 10;

    /// <summary>The unprivileged user the verification workers run as when the server runs as root.</summary>
    public string WorkerUser { get; set; } = "nobody";

    /// <summary>Managed memory one replay's check may use (a worker that checks several at once may use as much for each).</summary>
    public int VerifyMemoryMegabytes { get; set; } = 256;

    /// <summary>Board pages and replays one address may read per minute.</summary>
    public int ReadsPerAddressPerMinute { get; set; } = 600;

    /// <summary>New players one address may sign in per minute.</summary>
    public int SignInsPerAddressPerMinute { get; set; } = 10;

    /// <summary>Submissions one address may make per minute, of all its players together.</summary>
    public int SubmitsPerAddressPerMinute { get; set; } = 60;

    /// <summary>Submissions one player may make per minute.</summary>
    public int SubmitsPerPlayerPerMinute { get; set; } = 20;

    /// <summary>Open connections at most; 0 for the open-file limit less a margin for the server's own files.</summary>
    public int MaxConnections { get; set; }

    /// <summary>Open connections one client address may hold (an IPv6 client counted by its /64).</summary>
    public int ConnectionsPerAddress { get; set; } = 64;

    /// <summary>Bytes of uploads held in memory at once across all requests; an upload beyond them is refused as busy.</summary>
    public int UploadBudgetMegabytes { get; set; } = 64;

    /// <summary>Time a whole upload may take to arrive, however steadily it trickles.</summary>
    public double UploadSeconds { get; set; } = 30;

    /// <summary>The slowest an upload may arrive, after a grace of <see cref="UploadGraceSeconds"/>.</summary>
    public int UploadBytesPerSecond { get; set; } = 1024;

    public double UploadGraceSeconds { get; set; } = 2;

    /// <summary>Time an idle connection is kept open between requests (and before its first).</summary>
    public double KeepAliveSeconds { get; set; } = 20;

    /// <summary>Time a request's headers may take to arrive.</summary>
    public double HeadersSeconds { get; set; } = 10;

    /// <summary>
    /// The proxies in front of the server, by address or network ("10.0.0.5, 10.1.0.0/16"): a connection from
    /// one of them is counted by the client address it forwards (X-Forwarded-For), and not held to the per-address connection cap.
    /// </summary>
    public string? Proxies { get; set; }

    /// <summary>Console log lines as JSON objects, one a line, for a log collector; plain text otherwise.</summary>
    public bool JsonLogs { get; set; }

    /// <summary>Hours a battle ticket lives: its battle's first submission attempt must come within them.</summary>
    public double TicketHours { get; set; } = 24;

    /// <summary>Tickets, so battles, a player may take for one day's challenge; 0: unlimited.</summary>
    public int DailyTries { get; set; }

    /// <summary>Seconds of wall time, from a ticket's issue to its first submission, that its battle's own frames may leave unaccounted for.</summary>
    public double LateSeconds { get; set; } = 30;

    /// <summary>The share of that wall time allowed on top of <see cref="LateSeconds"/>.</summary>
    public double LateShare { get; set; } = 0.05;

    /// <summary>Tries that could not be checked (a worker that died, a limit met under load) after which a ticket's battle is refused.</summary>
    public int CheckAttempts { get; set; } = 5;

    /// <summary>Seconds a submission that could not be checked now should wait before it is sent again.</summary>
    public int RetrySeconds { get; set; } = 30;

    /// <summary>
    /// Most answers a second over any 10 s of a ranked battle before it is held for review: the fastest
    /// sustained tapping of one finger is 6 to 8 a second, and every answer is a choice of two.
    /// </summary>
    public double MaxAnswersPerSecond { get; set; } = 6;

    /// <summary>The median of a battle's ten shortest gaps between answers below which it is held: two fingers alternating at their fastest leave 80 to 100 ms.</summary>
    public double MinGapMs { get; set; } = 60;

    /// <summary>The median time from an opponent reaching the front to its answer below which a battle is held: athletics takes under 100 ms as a start before the signal.</summary>
    public double MinReactionMs { get; set; } = 100;

    /// <summary>The key the admin endpoints ask for (at least 16 characters); none, and there are no admin endpoints.</summary>
    public string? AdminKey { get; set; }

    public int WorkerCount => Workers > 0 ? Workers : Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Worker processes that give <see cref="WorkerCount"/> checks at once, <see cref="ChecksPerWorker"/> each.</summary>
    public int WorkerProcesses => (WorkerCount + ChecksPerWorker - 1) / ChecksPerWorker;
}
