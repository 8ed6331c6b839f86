/*
 * Runs the score store through its interface on SQLite and on PostgreSQL, with one theory run and
 * one fresh TestDatabase per kind. Each test opens a migrated store, feeds it players, battles,
 * imports or tickets, and then reads back entries, pages, replays and counts to see what was kept.
 * Id and Battle turn small numbers into ids, hashes and replay bytes, so an expected value can be
 * worked out by hand. The assertions build on the calls before them, so the order of steps within
 * a test matters.
 */
using Game.Services.Online;
using Server.Storage;

namespace Server.Tests;

/// <summary>The store on the real databases: best kept per player, replays kept by hash, ranks shared by ties.</summary>
public class StoreTests
{
    /// <summary>
    /// Pads the number to 32 lower-case hex digits, so ids sort as their numbers do: Id(10) ends in
    /// "0a" and Id(100) in "64".
    /// </summary>
    private static string Id(int n) => n.ToString("x32");

    /// <summary>
    /// The first replay byte is the score's low byte, so a stored replay shows which battle it came
    /// from: score 45 gives [45, 1, 2]. Scores above 255 would wrap. Short hashes are padded with
    /// zeros to 64 characters.
    /// </summary>
    private static VerifiedScore Battle(int player, long score, string hash, string name = "Ann") =>
        new("best", Id(player), name, score, hash.PadLeft(64, '0'), [(byte)score, 1, 2]);

    [Theory, SqliteData, PostgresData]
    public async Task A_player_keeps_their_best_with_its_replay_and_a_battle_counts_once(string database)
    {
        // Disposal runs in reverse order of declaration, so the store closes before its database
        // is removed. Keep the database declared first.
        await using var db = await TestDatabase.CreateAsync(database);
        await using var store = await db.OpenStoreAsync();
        await store.CreatePlayerAsync(Id(1), [1]);
        await store.CreatePlayerAsync(Id(2), [2]);

        // Scores 30, 20 and 45 give improved, kept and improved. Sending hash "c" again is a
        // duplicate for its owner, but another owner's battle when player 2 sends it.
        Assert.Equal(RecordOutcome.Improved, await store.RecordAsync(Battle(1, 30, "a")));
        Assert.Equal(RecordOutcome.Kept, await store.RecordAsync(Battle(1, 20, "b", name: "Ann B")));
        Assert.Equal(RecordOutcome.Improved, await store.RecordAsync(Battle(1, 45, "c", name: "Ann C")));
        Assert.Equal(RecordOutcome.Duplicate, await store.RecordAsync(Battle(1, 45, "c", name: "Ann D")));
        Assert.Equal(RecordOutcome.OtherOwner, await store.RecordAsync(Battle(2, 45, "c", name: "Thief")));

        var entry = await store.EntryAsync("best", Id(1));
        // The name is the one sent with the duplicate, "Ann D", though that submission changed
        // neither score nor replay: the latest name wins even when the battle doesn't count.
        Assert.Equal(new Game.Services.Online.BoardEntry(1, Id(1), "Ann D", 45, "c".PadLeft(64, '0')), entry);
        Assert.Null(await store.EntryAsync("best", Id(2)));
        Assert.Equal([45, 1, 2], await store.ReplayAsync(entry!.ReplayHash));
        // the beaten best's replay is gone; the submissions are all remembered
        Assert.Null(await store.ReplayAsync("a".PadLeft(64, '0')));
        // Two players, one board entry, three submissions (a, b and c) and one replay; the
        // duplicate and player 2's copy add nothing.
        Assert.Equal(new StoreCounts(2, 1, 3, 1), await store.CountsAsync());
        // Battle "b" never became the best, yet its hash still leads to its owner; that is how a
        // copy can be told from a new battle.
        Assert.Equal(Id(1), await store.ReplayOwnerAsync("b".PadLeft(64, '0')));
        // Player 2 exists but has no entry here, so the board counts one player.
        Assert.Equal(1, (await store.PageAsync("best", null, 1, 0)).Players);
    }

    [Theory, SqliteData, PostgresData]
    public async Task Equal_scores_share_a_rank_and_neighbours_follow_board_order(string database)
    {
        await using var db = await TestDatabase.CreateAsync(database);
        await using var store = await db.OpenStoreAsync();
        // A rank is one more than the number of higher scores, so these eight rank 1, 2, 2, 2, 5,
        // 6, 6, 8.
        long[] scores = [50, 40, 40, 40, 30, 20, 20, 10];
        await store.ImportAsync("best", scores.Select((s, i) => new ImportedScore(Id(i + 1), "p" + (i + 1), s)));
        // The same player with 999 on a second board would upset the ranks below if boards leaked
        // into each other.
        await store.ImportAsync("other", [new ImportedScore(Id(1), "p1", 999)]);

        var page = await store.PageAsync("best", Id(3), top: 6, around: 2);
        Assert.Equal([(1L, "p1"), (2, "p2"), (2, "p3"), (2, "p4"), (5, "p5"), (6, "p6")], page.Top.Select(e => (e.Rank, e.Name)));
        Assert.Equal((2L, "p3", 40L), (page.Own!.Rank, page.Own.Name, page.Own.Score));
        // Two neighbours on each side of p3, without p3 itself. Ties are split by board order, so
        // p2 stands above and p4 below although all three rank second.
        Assert.Equal([(1L, "p1"), (2, "p2"), (2, "p4"), (5, "p5")], page.Around.Select(e => (e.Rank, e.Name)));
        Assert.Equal(8, page.Players);

        page = await store.PageAsync("best", Id(8), top: 1, around: 2);
        Assert.Equal(8, page.Own!.Rank);
        // The last player has nobody below, and the missing places aren't filled from above: two
        // neighbours, not four.
        Assert.Equal([(6L, "p6"), (6, "p7")], page.Around.Select(e => (e.Rank, e.Name)));
        // no player, a player not on this board, no neighbours asked for
        foreach (var (player, around) in new[] { ((string?)null, 3), (Id(99), 3), (Id(1), 0) })
        {
            page = await store.PageAsync("best", player, top: 2, around: around);
            Assert.Equal(["p1", "p2"], page.Top.Select(e => e.Name));
            Assert.Equal(player == Id(1) ? "p1" : null, page.Own?.Name);
            Assert.Empty(page.Around);
        }
        Assert.Equal(1, (await store.PageAsync("other", null, 10, 3)).Players);
        var empty = await store.PageAsync("none", Id(1), 10, 3);
        Assert.Equal((0L, 0, 0, (BoardEntry?)null), (empty.Players, empty.Top.Count, empty.Around.Count, empty.Own));

        // a recorded battle moves the ranks the same way an import does
        await store.CreatePlayerAsync(Id(100), [9]);
        await store.RecordAsync(new VerifiedScore("best", Id(100), "new", 40, new string('e', 64), [1]));
        // Six scores now beat p6's 20 (50, four times 40, and 30), so its rank goes from 6 to 7.
        Assert.Equal(7, (await store.EntryAsync("best", Id(6)))!.Rank);
        Assert.Equal(2, (await store.EntryAsync("best", Id(100)))!.Rank);
        await store.RecordAsync(new VerifiedScore("best", Id(100), "new", 60, new string('f', 64), [1]));
        // With 60 the new player leaves the tie at 40 and leads: 60, 50, then three at 40 sharing
        // rank 3.
        Assert.Equal([1L, 2, 3, 3, 3], (await store.PageAsync("best", null, 5, 0)).Top.Select(e => e.Rank));
    }

    [Theory, SqliteData, PostgresData]
    public async Task A_ticket_is_closed_once_and_every_later_outcome_of_it_changes_nothing(string database)
    {
        await using var db = await TestDatabase.CreateAsync(database);
        await using var store = await db.OpenStoreAsync();
        await store.CreatePlayerAsync(Id(1), [1]);
        // Each round closes a new ticket in one of the three ways, then tries the other ways on
        // it.
        foreach (var first in new[] { TicketState.Recorded, TicketState.Held, TicketState.Rejected })
        {
            var ticket = await store.IssueTicketAsync("best", Id(1), 5, TimeSpan.FromHours(1));
            var found = (await store.FindTicketAsync(ticket.Id, Id(1), "best")).Ticket!;
            // The ticket's id doubles as the replay hash, which gives each round's battle a hash
            // of its own.
            var battle = Battle(1, 10, ticket.Id) with { Ticket = found };
            Task Close(TicketState state) => state switch
            {
                TicketState.Recorded => store.RecordAsync(battle),
                TicketState.Held => store.HoldAsync(battle, "late", null),
                _ => store.RejectTicketAsync(found, "wrong"),
            };
            await Close(first);
            // A different hash makes this a new battle, so the refusal comes from the ticket and
            // not from the duplicate check.
            Assert.Equal(RecordOutcome.TicketTaken, await store.RecordAsync(battle with { ReplayHash = new string('9', 64) }));
            Assert.False(await store.HoldAsync(battle, "late", null));
            await store.RejectTicketAsync(found, "wrong");
            await store.ReleaseTicketAsync(found, counted: true);
            var closed = (await store.TicketAsync(ticket.Id))!;
            // The first outcome stands, and the counted release above has not raised the attempts
            // from 0.
            Assert.Equal((first, 0, found.FirstAttempt), (closed.State, closed.Attempts, closed.FirstAttempt));
            Assert.Equal(TicketClaimOutcome.Used, (await store.FindTicketAsync(ticket.Id, Id(1), "best")).Outcome);
        }
        // only the recorded one's submission is remembered
        Assert.Equal(1, (await store.CountsAsync()).Submissions);
    }

    [Theory, SqliteData, PostgresData]
    public async Task Migrating_again_or_from_two_instances_at_once_changes_nothing(string database)
    {
        await using var db = await TestDatabase.CreateAsync(database);
        await using var first = await db.OpenStoreAsync();
        await first.CreatePlayerAsync(Id(1), [1]);
        await using var second = await db.OpenStoreAsync();
        await using var third = await db.OpenStoreAsync();
        // Opening a store already migrates it, so the schema is in place here and both calls race
        // over a database that holds a player.
        await Task.WhenAll(second.MigrateAsync(), third.MigrateAsync());
        Assert.Equal(new StoreCounts(1, 0, 0, 0), await first.CountsAsync());
    }
}
