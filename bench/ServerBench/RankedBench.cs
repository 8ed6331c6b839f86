/*
 * Compares what a submission costs on several server builds by timing the same battles against
 * each, one request at a time. For every database kind, Run starts a Side per build, gives it
 * tickets, sends one uncounted submission of each kind, then goes round the sides battle by battle
 * adding up milliseconds. Tickets are written straight to the store that the side's server also
 * uses, so they must be issued after sign-in and before the submission that spends them. The
 * totals become figures per submission and per minute of battle, and the sides are disposed before
 * the next database kind starts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Contract;
using Engine.Replays;
using Game.Replays;
using Game.Services.Online;
using Server.Storage;
using Server.Tests;

namespace ServerBench;

/// <summary>
/// One verified ranked submission (its ticket found and closed, its clock, frames and start values
/// checked, its answers' figures weighed) on this build's server and, given other builds'
/// Server.dll, on theirs, side by side in one run: each server its own process with one worker
/// and its own store, the same battles on tickets of the same seeds, one client, the servers in turn
/// so that all see the same machine. A build that still takes battles without a ticket is sent the
/// same battles unticketed too: what a verified submission cost before tickets.
/// </summary>
public static class RankedBench
{
    private sealed record Build(string Name, string Dll);

    /// <summary>
    /// One running server with the player signed in on it, the store and database it owns, and its
    /// running totals.
    /// </summary>
    private sealed class Side(Build build, ServerProcess server, SignInAnswer player, IScoreStore store, TestDatabase db) : IAsyncDisposable
    {
        public Build Build { get; } = build;
        public ServerProcess Server { get; } = server;
        public SignInAnswer Player { get; } = player;
        /// <summary>
        /// Filled in the order of the recorded battles, so index i is battle i on this side's own
        /// ticket; index 0 is the warm-up.
        /// </summary>
        public List<byte[]> Ranked { get; } = [];
        public bool TakesUnranked { get; set; }
        public double RankedMs { get; set; }
        public double UnrankedMs { get; set; }

        /// <summary>
        /// The ticket's id comes from this side's store, so the ranked bytes have to be written
        /// anew for each side. The ticket is issued for the seed the battle was played on.
        /// </summary>
        public async Task Ticket(Replay battle) =>
            Ranked.Add(ReplayFile.Write(RankedBattle.OnTicket(battle, (await store.IssueTicketAsync("best", Player.PlayerId, battle.Seed(), TimeSpan.FromHours(1))).Id)));

        public async ValueTask DisposeAsync()
        {
            // The server goes first, as it is still using the database that is dropped last.
            await Server.DisposeAsync();
            await store.DisposeAsync();
            await db.DisposeAsync();
        }
    }

    /// <summary>
    /// Only for battles recorded on a ticket: without the seed value the parse throws.
    /// </summary>
    private static int Seed(this Replay battle) => int.Parse(battle.Value(BattleReplay.TicketSeedValue)!, CultureInfo.InvariantCulture);

    public static async Task Run(int battles, IReadOnlyList<string> otherServers)
    {
        var builds = new List<Build> { new("this", Path.Combine(AppContext.BaseDirectory, "Server.dll")) };
        builds.AddRange(otherServers.Select((dll, i) => new Build("other" + (i + 1), Path.GetFullPath(dll))));
        // the first of each kind warms the workers and the servers up
        var ranked = Enumerable.Range(0, battles + 1).Select(i => RankedBattle.Record("ticket", 1000 + i, player: 100 + i)).ToList();
        var unrankedBattles = Enumerable.Range(0, battles + 1).Select(i => RankedBattle.Record(null, 0, player: 100 + i)).ToList();
        // No ticket id inside, so the same bytes serve every side.
        var unranked = unrankedBattles.Select(ReplayFile.Write).ToList();

        foreach (var kind in Databases.PostgresAdmin == null ? [Databases.Sqlite] : new[] { Databases.Sqlite, Databases.Postgres })
        {
            var sides = new List<Side>();
            try
            {
                foreach (var build in builds) sides.Add(await Start(build, kind));
                foreach (var side in sides)
                {
                    foreach (var battle in ranked) await side.Ticket(battle);
                    await Submit(side, side.Ranked[0], HttpStatusCode.OK);
                    // A probe as well as a warm-up: with no expected status a refusal does not
                    // throw, it only leaves the unticketed timings out for this build.
                    side.TakesUnranked = (await Submit(side, unranked[0], null)).Status == HttpStatusCode.OK;
                }
                // Battles outside, sides inside: a slow spell of the machine then falls on all
                // builds rather than on one.
                for (int i = 1; i <= battles; i++)
                    foreach (var side in sides)
                    {
                        side.RankedMs += (await Submit(side, side.Ranked[i], HttpStatusCode.OK)).Ms;
                        if (side.TakesUnranked) side.UnrankedMs += (await Submit(side, unranked[i], HttpStatusCode.OK)).Ms;
                    }

                // Battle 0 was never timed, so its length is left out too.
                double minutes = ranked.Skip(1).Sum(r => r.Seconds) / 60, unrankedMinutes = unrankedBattles.Skip(1).Sum(r => r.Seconds) / 60;
                Print("ranked.battles", battles, string.Create(CultureInfo.InvariantCulture, $"each kind ({minutes:0.0} battle-minutes ranked, {unrankedMinutes:0.0} unranked)"));
                foreach (var side in sides)
                {
                    var name = $"ranked.{kind}.{side.Build.Name}";
                    Print(name + ".ranked_ms_per_submission", side.RankedMs / battles, "ms");
                    // Ranked and unranked battles are separate recordings and may differ in
                    // length, so cost is also given per minute played: 30 ms over 1.5 minutes is
                    // 20 ms.
                    Print(name + ".ranked_ms_per_battle_minute", side.RankedMs / minutes, "ms");
                    if (!side.TakesUnranked)
                    {
                        Console.WriteLine($"{name}.unranked refused: this build takes no battle without a ticket");
                        continue;
                    }
                    Print(name + ".unranked_ms_per_submission", side.UnrankedMs / battles, "ms");
                    Print(name + ".unranked_ms_per_battle_minute", side.UnrankedMs / unrankedMinutes, "ms");
                    // Every build's ranked cost over this build's unticketed cost, itself
                    // included; 1.25 means a ranked submission takes a quarter longer per battle
                    // minute.
                    foreach (var other in sides)
                        Print($"ranked.{kind}.{other.Build.Name}_ranked_over_{side.Build.Name}_unranked_per_battle_minute",
                            other.RankedMs / minutes / (side.UnrankedMs / unrankedMinutes), "");
                }
                // Both sides were sent the same ranked battles, so plain totals compare: 120 ms
                // against 100 ms prints 1.2, this build being slower.
                foreach (var other in sides.Skip(1)) Print($"ranked.{kind}.this_over_{other.Build.Name}_ranked", sides[0].RankedMs / other.RankedMs, "");
            }
            finally
            {
                // Also reached when a later build fails to start or a submission throws, so the
                // servers already in the list are stopped.
                foreach (var side in sides) await side.DisposeAsync();
            }
        }
        Console.WriteLine("ranked.builds " + string.Join(", ", builds.Select(b => $"{b.Name} = {b.Dll}")));
    }

    private static async Task<Side> Start(Build build, string kind)
    {
        var db = await TestDatabase.CreateAsync(kind);
        var store = await db.OpenStoreAsync();
        // The submission limits are raised far above what one client sends, because a refusal
        // would end the run as an unexpected status.
        var server = await ServerProcess.StartBuildAsync(build.Dll, db.Setting, "--Logging:LogLevel:Default=Warning", "--Leaderboard:Workers=1",
            // each build replays on the content it was built with
            "--Leaderboard:Content=" + (Server.GameContent.Find(Path.GetDirectoryName(build.Dll)!) ?? RealBattle.Content), "--Leaderboard:SubmitsPerAddressPerMinute=100000", "--Leaderboard:SubmitsPerPlayerPerMinute=100000");
        if (!await server.AnswersAsync("/readyz", HttpStatusCode.OK, 60))
            throw new InvalidOperationException($"the {build.Name} server ({build.Dll}) did not get ready: " + string.Join("\n", server.Lines));
        // Signing in through the server puts the player in the store, and that id is what the
        // tickets are issued to.
        using var signIn = await server.Http.PostAsync("/v1/players", null);
        return new Side(build, server, (await signIn.Content.ReadFromJsonAsync<SignInAnswer>())!, store, db);
    }

    /// <summary>
    /// Throws on any status but the expected one; null accepts whatever comes and leaves the caller
    /// to judge.
    /// </summary>
    private static async Task<(HttpStatusCode Status, double Ms)> Submit(Side side, byte[] replay, HttpStatusCode? expected)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/boards/best/scores?name=bench") { Content = new ByteArrayContent(replay) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", side.Player.PlayerId + "." + side.Player.Token);
        var clock = Stopwatch.StartNew();
        using var answer = await side.Server.Http.SendAsync(request);
        // Taken once SendAsync has the whole answer, body included; building the request is not
        // counted.
        double ms = clock.Elapsed.TotalMilliseconds;
        if (expected is { } e && answer.StatusCode != e)
            throw new InvalidOperationException($"the {side.Build.Name} server answered {(int)answer.StatusCode}: {await answer.Content.ReadAsStringAsync()}");
        return (answer.StatusCode, ms);
    }

    private static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit}").TrimEnd());
}
