using EndToEnd.Tests.Support;
using Server.Tests;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>A report the server could not check now stays in the game's outbox and ranks on a later try.</summary>
public class OutboxTests(ITestOutputHelper output)
{
    /// <summary>The server's figure of a report being taken in, and so checked once a worker has it.</summary>
    private const string ReportInCheck = "http_requests_in_progress{method=\"POST\",controller=\"\",action=\"\",endpoint=\"/v1/boards/{board}/scores\"} 1";

    /// <summary>
    /// The server's only verification worker stopped before the battle's report comes and killed
    /// while the report waits on it: the game hears 503, keeps the report in its outbox, and sends it
    /// again when the server asks; a fresh worker checks it and it ranks.
    /// </summary>
    [EndToEndTheory, SqliteData, PostgresData]
    public async Task A_report_whose_worker_is_killed_mid_check_waits_in_the_outbox_and_ranks_on_a_later_try(string database)
    {
        await using var rig = await Rig.StartAsync(database, "--Leaderboard:RetrySeconds=2");
        var marker = rig.PathOf("mid-battle.json");
        using var game = rig.Play(Scripts.Battle(during: $"dump {marker}"));

        await game.FileAsync(marker);
        var workers = Signals.Descendants(rig.Server.Id);
        Assert.NotEmpty(workers);
        foreach (var pid in workers) Signals.Send(pid, Signals.Stop);
        await game.UntilAsync(async () => (await rig.Server.Http.GetStringAsync("/metrics")).Contains(ReportInCheck) ? "" : null, "no report being checked");
        foreach (var pid in workers) Signals.Send(pid, Signals.Kill);

        var later = await game.LineAsync("the server answered 503");
        output.WriteLine(later);
        Assert.Contains("1 report(s) wait, next try in 2 s", later);
        var recorded = await game.LineAsync("the leaderboard server recorded the battle", 120);
        output.WriteLine(recorded);
        await game.QuitAsync();
        var (_, result) = game.Kept();
        Assert.Equal(result.Score, Assert.Single((await rig.BoardAsync()).Top).Score);
        Assert.Empty(game.Outbox);
    }
}
