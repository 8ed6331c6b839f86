using System.Collections.Concurrent;
using System.Net;
using Contract;
using Engine.Platform;
using Game.Services.Online;

namespace Online;

/// <summary>
/// The game's client of a leaderboard server. One background loop owns the connection: it signs
/// the player in when they have no identity yet, then sends the outbox's reports oldest first,
/// waiting longer after each failure to reach the server (1 s doubling to a minute, or as long as
/// the server asks) and waking when a report is added. A report leaves the outbox once the server
/// has judged it (recorded, held for review, rejected or refused); one it could not check now
/// stays and goes again. Answers and log lines wait in a queue until the game's thread pumps them.
/// </summary>
public sealed class OnlineLeaderboard : IOnlineLeaderboard
{
    public const string FolderName = "online";
    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan LastRetry = TimeSpan.FromMinutes(1);
    /// <summary>The longest a server's Retry-After is honoured: a later one is taken as this.</summary>
    private static readonly TimeSpan LongestRetryAfter = TimeSpan.FromHours(1);
    /// <summary>How long a ticket's request waits for a sign-in under way; the countdown it is for is shorter.</summary>
    private static readonly TimeSpan TicketWait = TimeSpan.FromSeconds(10);

    private readonly Uri _server;
    private readonly Log _log;
    private readonly TimeProvider _clock;
    private readonly ServerApi _api;
    private readonly Outbox _outbox;
    private readonly string _identityPath;
    private readonly ConcurrentQueue<Action> _answers = new();
    private readonly ConcurrentDictionary<string, Action<bool>> _waiting = new();
    private readonly CancellationTokenSource _stop = new();
    private TaskCompletionSource _wake = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile Identity? _identity;
    private volatile TaskCompletionSource<Identity> _known = NewKnown();
    private Action<string?>? _signedIn;
    private Task? _loop;

    /// <param name="handler">How requests reach the server; the system's sockets when none.</param>
    public OnlineLeaderboard(Uri server, string dataPath, Log log, TimeProvider clock, HttpMessageHandler? handler = null)
    {
        _server = server;
        _log = log;
        _clock = clock;
        _api = new ServerApi(server, handler);
        var folder = Path.Combine(dataPath, FolderName);
        try { PrivateFile.CreateFolder(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"{folder} could not be made: {e.Message}"); }
        _outbox = new Outbox(Path.Combine(folder, "outbox"));
        _identityPath = Identity.PathFor(folder, server);
    }

    /// <summary>Reports waiting in the outbox.</summary>
    public int Waiting => _outbox.Count;

    public void SignIn(Action<string?> done)
    {
        if (Identity.Load(_identityPath) is { } saved)
        {
            Know(saved);
            done(saved.PlayerId);
        }
        else _signedIn = done;
        _loop ??= Task.Run(Run);
    }

    /// <summary>
    /// A ticket for a ranked battle on <paramref name="board"/>, asked as soon as the player is signed
    /// in; none, with one line on the log, when the server does not give one.
    /// </summary>
    public void RequestTicket(string board, Action<TicketAnswer?> done)
    {
        _loop ??= Task.Run(Run);
        _ = Task.Run(async () =>
        {
            TicketAnswer? ticket = null;
            try
            {
                var who = await _known.Task.WaitAsync(TicketWait, _clock, _stop.Token);
                var (status, answer) = await _api.TicketAsync(who, board, _stop.Token);
                if (status == HttpStatusCode.Unauthorized) Forget(who);
                ticket = answer;
                if (ticket == null) Say($"the leaderboard server gave no ticket for a ranked battle (it answered {(int)status}): the battle is played unranked");
            }
            catch (Exception) when (_stop.IsCancellationRequested) { return; }
            catch (Exception e)
            {
                var why = e is TimeoutException ? "the player is not signed in yet" : e.Message;
                Say($"no ticket for a ranked battle from the leaderboard server {_server} ({why}): the battle is played unranked");
            }
            _answers.Enqueue(() => done(ticket));
        });
    }

    public void Report(string board, string name, byte[] replay, Action<bool> done)
    {
        // the server refuses a replay above the size any replay may have: not kept, not sent again and again
        if (replay.Length > Engine.Replays.ReplayFile.MaxBytes)
        {
            _log.Warning($"the leaderboard report is not sent: its replay has {replay.Length} bytes, more than the {Engine.Replays.ReplayFile.MaxBytes} a replay may have");
            done(false);
            return;
        }
        // The handler is waiting before the file exists, so a loop that sends the file at once finds it.
        var id = _outbox.NameFor(_clock.GetUtcNow());
        _waiting[id] = done;
        try { _outbox.Add(id, new Outbox.Report(board, name, replay)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _waiting.TryRemove(id, out _);
            _log.Warning($"the leaderboard report could not be kept for sending: {e.Message}");
            done(false);
            return;
        }
        _wake.TrySetResult();
        _loop ??= Task.Run(Run);
    }

    public DateTimeOffset Now => _clock.GetUtcNow();

    public void LoadBoard(string board, string? period, Action<BoardPage?> done) =>
        Fetch(ct => _api.BoardAsync(board, _identity?.PlayerId, period, ct), done, "the board");

    /// <summary>Today's challenge; a sign-in under way is not waited for (the tries left come once it is done).</summary>
    public void LoadDaily(Action<DailyAnswer?> done) => Fetch(async ct =>
    {
        var who = _identity;
        var (status, daily) = await _api.DailyAsync(who, ct);
        // an identity the server no longer knows (its board started anew): today's challenge all the same;
        // the next report finds out and signs in anew
        if (status == HttpStatusCode.Unauthorized && who != null) (status, daily) = await _api.DailyAsync(null, ct);
        if (daily == null) Say($"the leaderboard server {_server} gave no daily challenge (it answered {(int)status})");
        return daily;
    }, done, "the daily challenge");

    public void LoadReplay(string replayHash, Action<byte[]?> done) => Fetch<byte[]>(async ct => await _api.ReplayAsync(replayHash, ct), done, "the replay");

    public void Pump()
    {
        while (_answers.TryDequeue(out var answer)) answer();
    }

    private void Fetch<T>(Func<CancellationToken, Task<T?>> get, Action<T?> done, string what) where T : class => _ = Task.Run(async () =>
    {
        T? result = null;
        try { result = await get(_stop.Token); }
        catch (Exception e) when (!_stop.IsCancellationRequested) { Say($"{what} could not be fetched from {_server}: {e.Message}"); }
        catch (Exception) { return; }
        _answers.Enqueue(() => done(result));
    });

    private async Task Run()
    {
        var retry = FirstRetry;
        while (!_stop.IsCancellationRequested)
        {
            // Taken before the step, so that a report added while the step runs wakes the sleep after it.
            var wake = _wake;
            try
            {
                if (await Step()) retry = FirstRetry;
                else await Sleep(wake, Timeout.InfiniteTimeSpan);
                continue;
            }
            catch (Exception) when (_stop.IsCancellationRequested) { return; }
            catch (Exception e)
            {
                // a server that asked for a pause gets it whole: a report made meanwhile does not cut it short
                var asked = e is NotNow { RetryAfter: { } after } ? Clamp(after) : (TimeSpan?)null;
                var pause = asked is { } a && a > retry ? a : retry;
                var pending = _outbox.Count;
                Say($"the leaderboard server {_server}: {e.Message}; {pending} report(s) wait, next try in {pause.TotalSeconds:0} s");
                try { await Sleep(asked == null ? wake : null, pause); }
                catch (OperationCanceledException) { return; }
            }
            retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, LastRetry.Ticks));
        }
    }

    /// <summary>One thing to do: sign in, or send the oldest report. False when there is nothing to do.</summary>
    private async Task<bool> Step()
    {
        if (_identity == null)
        {
            try
            {
                var identity = await _api.RegisterAsync(_stop.Token);
                identity.Save(_identityPath);
                Know(identity);
                Say($"signed in to the leaderboard server {_server} as {identity}");
                AnswerSignIn(identity.PlayerId);
                return true;
            }
            catch (Exception) when (!_stop.IsCancellationRequested)
            {
                // The game goes on without waiting for the server: the player signs in on this computer.
                AnswerSignIn(null);
                throw;
            }
        }
        if (_outbox.Oldest() is not var (name, report)) return false;
        var who = _identity;
        var (status, answer, retryAfter) = await _api.SubmitAsync(who, report, _stop.Token);
        switch (Judge(status, answer))
        {
            case Verdict.SignInAnew:
                // The server no longer knows this identity (its board was started anew): after the pause a
                // new one is asked for, and the report waits for it.
                Forget(who);
                throw new HttpRequestException("it no longer knows this player, who signs in anew");
            case Verdict.Later:
                // Busy, limited or unable to check it now: the report waits and is sent again, not before the server asks.
                throw new NotNow($"the server answered {(int)status} {answer?.Reason}".TrimEnd(), retryAfter);
        }
        _outbox.Remove(name);
        var line = (answer?.Status, status) switch
        {
            (SubmitAnswer.Recorded, _) => $"the leaderboard server recorded the battle: {answer!.Score} on {report.Board}, rank {answer.Rank} ({answer.Reason})",
            (SubmitAnswer.Held, _) => $"the leaderboard server holds the battle for review: {answer!.Reason}",
            _ => $"the leaderboard server {answer?.Status ?? "refused"} the battle ({(int)status}): {answer?.Reason ?? "no reason given"}"
                + (answer?.Frame is { } f ? $" (frame {f})" : "") + "; the report is dropped",
        };
        var recorded = answer?.Status == SubmitAnswer.Recorded;
        _waiting.TryRemove(name, out var done);
        _answers.Enqueue(() =>
        {
            if (recorded || answer?.Status == SubmitAnswer.Held) _log.Info(line);
            else _log.Warning(line);
            done?.Invoke(recorded);
        });
        return true;
    }

    private enum Verdict { Judged, SignInAnew, Later }

    /// <summary>
    /// What an answer means for its report: judged (recorded, held, rejected as wrong, refused as bad
    /// input: it leaves the outbox), sign in anew, or try later (the server could not check it now, is
    /// busy or limited, or the answer is none the server gives: a proxy's page, a redirect).
    /// </summary>
    private static Verdict Judge(HttpStatusCode status, SubmitAnswer? answer) => (int)status switch
    {
        401 => Verdict.SignInAnew,
        200 or 202 when answer?.Status is SubmitAnswer.Recorded or SubmitAnswer.Held => Verdict.Judged,
        408 or 429 => Verdict.Later,
        >= 400 and < 500 => Verdict.Judged,
        _ => Verdict.Later,
    };

    /// <summary>A report the server could not take now; <see cref="RetryAfter"/> is how long it asked to be left alone.</summary>
    private sealed class NotNow(string message, TimeSpan? retryAfter) : Exception(message)
    {
        public TimeSpan? RetryAfter { get; } = retryAfter;
    }

    private void Know(Identity identity)
    {
        _identity = identity;
        _known.TrySetResult(identity);
    }

    /// <summary>Drops an identity the server no longer knows; a newer one taken meanwhile stays.</summary>
    private void Forget(Identity identity)
    {
        if (_identity != identity) return;
        _identity = null;
        _known = NewKnown();
        try { File.Delete(_identityPath); } catch (IOException) { }
    }

    private static TaskCompletionSource<Identity> NewKnown() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private void AnswerSignIn(string? id)
    {
        if (Interlocked.Exchange(ref _signedIn, null) is { } done) _answers.Enqueue(() => done(id));
    }

    private void Say(string line) => _answers.Enqueue(() => _log.Info(line));

    private static TimeSpan Clamp(TimeSpan asked) => asked < TimeSpan.Zero ? TimeSpan.Zero : asked > LongestRetryAfter ? LongestRetryAfter : asked;

    /// <summary>Waits for the delay, or until <paramref name="wake"/> (a report added), when one is given.</summary>
    private async Task Sleep(TaskCompletionSource? wake, TimeSpan delay)
    {
        var timer = Task.Delay(delay, _clock, _stop.Token);
        await (wake == null ? Task.WhenAny(timer) : Task.WhenAny(wake.Task, timer));
        _stop.Token.ThrowIfCancellationRequested();
        if (wake is { Task.IsCompleted: true }) Interlocked.CompareExchange(ref _wake, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously), wake);
    }

    /// <summary>Stops the loop; reports not yet answered stay in the outbox for the next start.</summary>
    public void Dispose()
    {
        _stop.Cancel();
        _api.Dispose();
    }
}
