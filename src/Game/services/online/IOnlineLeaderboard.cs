namespace Game.Services.Online;

/// <summary>
/// A shared leaderboard server as the game sees it. Nothing here waits on the network: every call
/// returns at once, and its answer runs on the game's thread from <see cref="Pump"/>, which the
/// game calls once a frame.
/// </summary>
public interface IOnlineLeaderboard : IDisposable
{
    /// <summary>
    /// The player's id on the server: the saved identity at once, else a new one asked of the server;
    /// none when the server could not be reached (the identity is asked for again in the background).
    /// </summary>
    void SignIn(Action<string?> done);

    /// <summary>
    /// A ticket for a ranked battle on <paramref name="board"/>: the seed it must be played with and
    /// the id its report names; none when the server gives none (out of reach, not signed in, limited).
    /// </summary>
    void RequestTicket(string board, Action<TicketAnswer?> done);

    /// <summary>
    /// Keeps a battle's report in the data folder until the server has answered it, sending it
    /// whenever the server is reachable; <paramref name="done"/> gets whether the server recorded it.
    /// </summary>
    void Report(string board, string name, byte[] replay, Action<bool> done);

    /// <summary>
    /// The board around the signed-in player; with <paramref name="period"/> ("day", "week", "all"), the
    /// board of that period in the board's family holding the server's today. None when the server could not be reached.
    /// </summary>
    void LoadBoard(string board, string? period, Action<BoardPage?> done);

    /// <summary>Today's challenge, with the player's tries left once they are signed in; none when the server could not be reached.</summary>
    void LoadDaily(Action<DailyAnswer?> done);

    /// <summary>Now, by the clock the host handed the client: to count down to the times the server names.</summary>
    DateTimeOffset Now { get; }

    /// <summary>The replay of a board entry; none when it could not be fetched.</summary>
    void LoadReplay(string replayHash, Action<byte[]?> done);

    /// <summary>Runs the answers that arrived since the last call.</summary>
    void Pump();
}
