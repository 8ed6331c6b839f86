using System.Collections.Concurrent;
using System.Net;
using Engine.Platform;
using Game.Services.Online;

namespace Online;

/// <summary>
/// The game's client of a leaderboard server. One background loop owns the connection: it signs
/// the player in when they have no identity yet, then sends the outbox's reports oldest first,
/// waiting longer after each failure to reach the server (1 s doubling to a minute) and waking when
/// a report is added. Answers and log lines wait in a queue until the game's thread pumps them.
/// </summary>
public sealed class OnlineLeaderboard : IOnlineLeaderboard
{
    public const string FolderName = "online";
    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan LastRetry = TimeSpan.FromMinutes(1);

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
        _identity = Identity.Load(_identityPath);
        if (_identity != null) done(_identity.PlayerId);
        else _signedIn = done;
        _loop ??= Task.Run(Run);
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

    public void LoadBoard(string board, Action<BoardPage?> done) => Fetch(ct => _api.BoardAsync(board, _identity?.PlayerId, ct), done, "the board");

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
                var pending = _outbox.Count;
                Say($"the leaderboard server {_server}: {e.Message}; {pending} report(s) wait, next try in {retry.TotalSeconds:0} s");
            }
            try { await Sleep(wake, retry); }
            catch (OperationCanceledException) { return; }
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
                _identity = identity;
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
        var (status, answer) = await _api.SubmitAsync(_identity, report, _stop.Token);
        if (status == HttpStatusCode.Unauthorized)
        {
            // The server no longer knows this identity (its board was started anew): after the pause a
            // new one is asked for, and the report waits for it.
            File.Delete(_identityPath);
            _identity = null;
            throw new HttpRequestException("it no longer knows this player, who signs in anew");
        }
        // Busy or limited is for now: the report waits and is sent again later.
        if (status is HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable || (int)status >= 500 || answer == null)
            throw new HttpRequestException($"the server answered {(int)status} {answer?.Reason}");
        _outbox.Remove(name);
        var recorded = answer.Status == SubmitAnswer.Recorded;
        var line = recorded
            ? $"the leaderboard server recorded the battle: {answer.Score} on {report.Board}, rank {answer.Rank} ({answer.Reason})"
            : $"the leaderboard server {answer.Status} the battle: {answer.Reason}" + (answer.Frame is { } f ? $" (frame {f})" : "");
        _waiting.TryRemove(name, out var done);
        _answers.Enqueue(() =>
        {
            _log.Info(line);
            done?.Invoke(recorded);
        });
        return true;
    }

    private void AnswerSignIn(string? id)
    {
        if (Interlocked.Exchange(ref _signedIn, null) is { } done) _answers.Enqueue(() => done(id));
    }

    private void Say(string line) => _answers.Enqueue(() => _log.Info(line));

    private async Task Sleep(TaskCompletionSource wake, TimeSpan delay)
    {
        await Task.WhenAny(wake.Task, Task.Delay(delay, _clock, _stop.Token));
        _stop.Token.ThrowIfCancellationRequested();
        if (wake.Task.IsCompleted) Interlocked.CompareExchange(ref _wake, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously), wake);
    }

    /// <summary>Stops the loop; reports not yet answered stay in the outbox for the next start.</summary>
    public void Dispose()
    {
        _stop.Cancel();
        _api.Dispose();
    }
}
