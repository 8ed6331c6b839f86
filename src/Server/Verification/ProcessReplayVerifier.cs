using System.Collections.Concurrent;
using Engine.Replays;
using Game.Replays;

namespace Server.Verification;

/// <summary>
/// The server's verifier. The cheap checks run here: the file's format and checksum, the game
/// version, a recorded result of a battle that reached its end. The replay itself runs in a worker
/// process under a memory cap; a worker that runs past the time limit is killed, and one that dies
/// is replaced, so no replay can hold the server or touch its files. The file is read and hashed
/// here once: a worker gets the replay's body, already checked. The workers are started with the
/// verifier, and a replacement as soon as one goes, so each warms up before a replay waits on it;
/// the verification queue bounds how many run at once. A worker checks up to
/// <see cref="ServerOptions.ChecksPerWorker"/> replays at once: it is held here once for each free place.
/// </summary>
public sealed class ProcessReplayVerifier : IReplayVerifier, IDisposable
{
    private readonly string _content;
    private readonly ServerOptions _options;
    // one entry per free place in a worker
    private readonly ConcurrentBag<VerifyWorker> _idle = new();

    public ProcessReplayVerifier(string contentRoot, ServerOptions options)
    {
        _content = contentRoot;
        _options = options;
        WorkerFolders.RemoveOrphans();
        Sandbox = WorkerSandbox.ForThisMachine(options);
        _first = Enumerable.Range(0, options.WorkerProcesses).Select(_ => VerifyWorker.Start(contentRoot, options, Sandbox)).ToArray();
        foreach (var worker in _first) Offer(worker);
    }

    private readonly VerifyWorker[] _first;

    /// <summary>What holds the workers on this machine.</summary>
    public WorkerSandbox Sandbox { get; }

    /// <summary>Done when the workers started with the verifier have warmed up (or failed to), so that the first replays do not wait on it.</summary>
    public Task WarmAsync(CancellationToken ct) => Task.WhenAll(_first.Select(w => w.Ready)).WaitAsync(ct);

    /// <summary>Whether the workers started with the verifier have warmed up (or failed to).</summary>
    public bool Warm => _first.All(w => w.Ready.IsCompleted);

    public async Task<Verdict> VerifyAsync(byte[] replay, CancellationToken ct)
    {
        var read = ReplayFile.Read(replay);
        if (read.Replay is not { } parsed) return new Verdict(VerdictKind.Invalid, read.Message);
        if (parsed.GameVersion != GameVersion.Current)
            return new Verdict(VerdictKind.Invalid, $"a replay of game version {parsed.GameVersion}; this server takes version {GameVersion.Current}");
        if (BattleResult.From(parsed.Result) is not { } recorded) return new Verdict(VerdictKind.Invalid, "not a replay: it records no battle result");
        if (!recorded.GameOver) return new Verdict(VerdictKind.Invalid, "the battle was left before its end");

        var worker = Take();
        WorkerAnswer? answer;
        try { answer = await worker.VerifyAsync(ReplayFile.Body(parsed), ct); }
        catch (OperationCanceledException)
        {
            Replace(worker);
            return new Verdict(VerdictKind.OverLimit, "the replay ran past its time limit");
        }
        if (answer is null or { OutOfMemory: true })
        {
            // what ended the worker is read before it is replaced (and its process let go)
            var reason = answer != null ? "the replay's check ran out of memory"
                : $"the verification worker ended {(await worker.Ready ? "mid-check" : "before it could check")} ({await worker.EndingAsync()})";
            Replace(worker);
            return new Verdict(VerdictKind.OverLimit, reason);
        }
        if (!worker.Retired) _idle.Add(worker);
        return answer.Status switch
        {
            ReplayStatus.Verified when answer.Score == recorded.Score => new Verdict(VerdictKind.Verified, answer.Line, recorded.Score, BattleHash.Of(parsed), null, answer.Figures, answer.StartProblem),
            ReplayStatus.Verified => new Verdict(VerdictKind.Mismatch, answer.Line, Frame: parsed.FrameCount - 1),
            ReplayStatus.Mismatch => new Verdict(VerdictKind.Mismatch, answer.Line, Frame: answer.Frame),
            ReplayStatus.Cancelled => new Verdict(VerdictKind.OverLimit, "the replay ran past its time limit"),
            _ => new Verdict(VerdictKind.Invalid, answer.Line),
        };
    }

    /// <summary>A free place in a worker in service; a new worker when none is free.</summary>
    private VerifyWorker Take()
    {
        while (_idle.TryTake(out var free))
            if (!free.Retired) return free;
        var worker = VerifyWorker.Start(_content, _options, Sandbox);
        for (int i = 1; i < _options.ChecksPerWorker; i++) _idle.Add(worker);
        return worker;
    }

    private void Offer(VerifyWorker worker)
    {
        for (int i = 0; i < _options.ChecksPerWorker; i++) _idle.Add(worker);
    }

    /// <summary>Stops the worker and starts another in its place, once however many of its replays failed with it.</summary>
    private void Replace(VerifyWorker worker)
    {
        if (!worker.Retire()) return;
        worker.Dispose();
        Offer(VerifyWorker.Start(_content, _options, Sandbox));
    }

    public void Dispose()
    {
        var workers = new HashSet<VerifyWorker>();
        while (_idle.TryTake(out var worker)) workers.Add(worker);
        foreach (var worker in workers) worker.Dispose();
    }
}
